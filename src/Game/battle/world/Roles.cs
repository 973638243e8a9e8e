/*
 * Sets up a mercenary from its components, gives it hit points from its archive and stands it on a
 * navigation point of a BattlePathMerc. Awake must run before Birth or BindPath, because both work
 * through the roleNav it finds. Birth starts the role, while BindPath only moves it and leaves its
 * hit points alone.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A mercenary. The least form: born on its path's birth point; takes no damage.
/// The mercenary feature replaces it.</summary>
public class RoleMerc : RoleBase
{
    [NonSerialized] MercDataArchive archiveData;

    public MercDataArchive ArchiveData { get => archiveData; set => archiveData = value; }

    protected override void Awake()
    {
        base.Awake();
        roleNav = GetComponent<RoleNavMerc>();
        if (roleNav == null) Log.Info("Missing RoleNav!");
        RoleHp = GetComponent<HpDamage>();
        var model = transform.Find("Fbx_Char");
        RoleAnimator = model != null ? model.GetComponent<Animator>() : null;
    }

    public override RoleSkinData SkinData
    {
        get => base.SkinData;
        set
        {
            // A value of the wrong type is logged and dropped, so the former skin data stays; null
            // passes through.
            if (value != null && value is not MercSkinData) Log.Error("佣兵数据类型错误！" + value);
            else base.SkinData = value;
        }
    }

    public override void Birth()
    {
        gameObject.SetActive(true);
        if (RoleHp != null)
        {
            int total = archiveData?.TotalData?.P10Hp ?? 0;
            // Set before RoleHp.Birth runs; a missing archive or a total of 0 keeps the
            // component's own hpTotal.
            if (total > 0) RoleHp.hpTotal = total;
            RoleHp.Birth();
        }
        var path = roleNav?.RolePath as BattlePathMerc;
        if (path == null || path.NavPoints.Count == 0) return;
        // With 4 points an index of 7 becomes 3 and -1 becomes 0. CurrentNavPoint is read only
        // after this.
        roleNav.NavPointIndex = Math.Clamp(path.birthPointIndex, 0, path.NavPoints.Count - 1);
        PlaceAt(roleNav.CurrentNavPoint);
        PlayAnim("CrouchIdle");
    }

    /// <summary>Moves the mercenary to another path's birth point without a re-birth (a level swap in one scene).</summary>
    public void BindPath(BattlePathMerc path)
    {
        if (roleNav == null) return;
        roleNav.RolePath = path;
        if (path == null || path.NavPoints.Count == 0) return;
        roleNav.NavPointIndex = Math.Clamp(path.birthPointIndex, 0, path.NavPoints.Count - 1);
        roleNav.StopNav();
        PlaceAt(roleNav.CurrentNavPoint);
    }
}
