/*
 * Runs one weapon trial per battle: a combo opens the offer, a click starts the loan and a
 * countdown ends it. EnterShow checks the level's settings and the combo, shows the tip and wires
 * the button. The click leads to TryWeapon, which swaps the weapon and sets tryLeft; Update counts
 * that down and calls OnTryWeaponDone. isTrying spans offer and loan, and isTryDone then shuts out
 * later offers.
 */
using Engine;

namespace Game;

/// <summary>Offers the level's stronger weapon after a combo, lends it for its seconds and gives the normal weapon
/// back; at most once a battle. The lending runs in scaled time, so pauses and slow motion stretch it.</summary>
public class PanelTryWeapon : MonoBehaviour
{
    public GameObject goTryWeaponTip;
    public UISprite gunSprite;
    public GameObject startTryBtn;
    public GameObject goTryingTip;
    [NonSerialized] bool isTrying, isTryDone;
    [NonSerialized] public WeaponControlPlayer weaponController;
    /// <summary>
    /// Seconds left of the loan; a negative value means none is running, so Update returns at once.
    /// </summary>
    [NonSerialized] float tryLeft = -1;

    public bool IsTrying => isTrying;
    public bool IsTryDone => isTryDone;

    static LevelData Level => DataCenter.instance.GetDefaultLevelData();

    public void EnterShow(int comboCount)
    {
        if (comboCount < 2) return;
        var level = Level;
        if (level == null || ExtensionHelper.IsEmptyString(level.TryWeaponID) || level.TryWeaponLastSec <= 0) return;
        if (isTryDone || isTrying || comboCount < level.TryWeaponAfterCombo) return;
        // Goes up with the offer, not with the loan, so a longer combo cannot open the tip again
        // while it waits for the click.
        isTrying = true;
        goTryWeaponTip?.SetActive(true);
        if (gunSprite != null && level.TryWeaponID.Length >= 5) gunSprite.spriteName = level.TryWeaponID.Substring(0, 5);
        if (startTryBtn != null) UIEventListener.Get(startTryBtn).onClick = _ => OnStartTryBtnClick();
    }

    public void OnStartTryBtnClick()
    {
        goTryWeaponTip?.SetActive(false);
        TryWeapon();
    }

    public void TryWeapon()
    {
        var level = Level;
        goTryingTip?.SetActive(true);
        weaponController = BattleUIController.instance?.GetRolePlayer()?.GetComponent<WeaponControlPlayer>();
        weaponController?.ChangeTryWeapon(level?.TryWeaponID, level?.TryWeaponLevel ?? 1);
        // Held at 0 or above, so a zero length still ends through OnTryWeaponDone on the next
        // Update instead of reading as "no loan".
        tryLeft = MathF.Max(0f, level?.TryWeaponLastSec ?? 0);
    }

    protected override void Update()
    {
        if (tryLeft < 0) return;
        tryLeft -= Time.deltaTime;
        if (tryLeft <= 0)
        {
            tryLeft = -1;
            OnTryWeaponDone();
        }
    }

    public void OnTryWeaponDone()
    {
        isTrying = false;
        isTryDone = true;
        goTryingTip?.SetActive(false);
        if (weaponController != null) weaponController.ChangeWeapon(weaponController.DefaultWeapon);
    }
}
