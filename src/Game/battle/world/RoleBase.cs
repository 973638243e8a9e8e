/*
 * Holds what battle actors and destructible objects share: links to hit points, skin, navigation
 * and animator, two effect prefabs, and empty birth, preload and camera hooks for subclasses to
 * override. Awake loads the effect templates from the names set by then, so a subclass that
 * supplies default names must do so before calling base.Awake. ShowEfxRespawn and ShowExfFirstAid
 * then draw on those templates through ShowEfx, while PlaceAt moves an actor and its nav agent
 * together.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The base of every battle actor and destructible fixed object.</summary>
public class RoleBase : MonoBehaviour
{
    public static int HashAnimUnset = -999;

    [NonSerialized] HpDamage roleHp;
    [NonSerialized] RoleSkinData skinData;
    [NonSerialized] protected RoleNavBase roleNav;
    [NonSerialized] Animator roleAnimator;
    public List<Transform> damagePoints = new();
    public string prebNameEfxFirstAid = "";
    public string prebNameEfxRespawn = "";
    [NonSerialized] public Template GoPrefabEfxFirstAid;
    [NonSerialized] public Template GoPrefabEfxRespawn;
    [NonSerialized] public GameObject GoEfxFirstAid;
    [NonSerialized] public GameObject GoEfxRespawn;

    public HpDamage RoleHp { get => roleHp; set => roleHp = value; }
    public virtual RoleSkinData SkinData { get => skinData; set => skinData = value; }
    public RoleNavBase RoleNav { get => roleNav; set => roleNav = value; }
    public Animator RoleAnimator { get => roleAnimator; set => roleAnimator = value; }

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(prebNameEfxFirstAid)) GoPrefabEfxFirstAid = Resources.Load<Template>(prebNameEfxFirstAid);
        if (!string.IsNullOrEmpty(prebNameEfxRespawn)) GoPrefabEfxRespawn = Resources.Load<Template>(prebNameEfxRespawn);
    }

    public virtual void PreLoadObj() { }
    public virtual void Birth() { }
    public virtual void PlayEnterCamera() { }
    public virtual Vector3 GetRandomDamagePoint() => transform.position;

    public bool IsRoleAlive => roleHp != null && !roleHp.IsDeath;

    public void ShowEfxRespawn(Vector3 position) => ShowEfx(GoPrefabEfxRespawn, ref GoEfxRespawn, position);
    public void ShowExfFirstAid(Vector3 position) => ShowEfx(GoPrefabEfxFirstAid, ref GoEfxFirstAid, position);

    /// <summary>
    /// Without a template nothing is shown. The instance is kept in the caller's field through ref,
    /// and a later call restarts its particle systems instead of making another, unless the old one
    /// was destroyed.
    /// </summary>
    void ShowEfx(Template template, ref GameObject instance, Vector3 position)
    {
        if (template == null) return;
        if (instance == null || instance.IsDestroyed) instance = Object.Instantiate(template);
        else
            foreach (var ps in instance.GetComponentsInChildren<ParticleSystem>(true)) { ps.Stop(); ps.Play(); }
        instance.transform.SetParent(transform, true);
        instance.transform.position = position;
        instance.SetActive(true);
    }

    /// <summary>Places the actor on a point of its path (the agent warped there when it has one).</summary>
    protected void PlaceAt(NavPointBase point)
    {
        if (point == null) return;
        // The agent is warped before the transform is written, so both end on the point; a
        // disabled agent is skipped.
        var agent = roleNav?.NavAgent;
        if (agent != null && agent.enabled) agent.Warp(point.transform.position);
        transform.position = point.transform.position;
        transform.rotation = point.transform.rotation;
    }

    public override string ToString() => name + " " + skinData;
}
