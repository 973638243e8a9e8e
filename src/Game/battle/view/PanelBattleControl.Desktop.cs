using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Desktop shortcuts: each key and mouse gesture calls the handler of the HUD control it stands for, so the
/// player's state machine sees exactly what a tap of that control sends.
/// A/D or Left/Right: previous/next firing point; Space or C: crouch/stand; R: reload; Q or the wheel: change weapon;
/// G: grenade; F: rocket; H: first aid; E: power strike; T: focus fire; B: supply; 1-4: the mercenaries' skills;
/// Escape: pause. The mouse turns the view while its right button is held.
/// </summary>
public partial class PanelBattleControl
{
    /// <summary>The HUD control a key stands for, or null.</summary>
    public GameObject ControlOfKey(Key k) => k switch
    {
        Key.A or Key.Left => goLeftBtn?.gameObject,
        Key.D or Key.Right => goRightBtn?.gameObject,
        Key.Space or Key.C => goCrouchBtn,
        Key.R => goChangeMagBtn,
        Key.Q => goChangeGunBtn,
        Key.G => goGrenadeBtn,
        Key.F => goRpgBtn,
        Key.H => goAidBtn,
        Key.E => goPowerBtn,
        Key.T => goConvergeFireBtn,
        Key.B => goShopBtn,
        Key.Alpha1 or Key.Alpha2 or Key.Alpha3 or Key.Alpha4 => MercSkillButton(k - Key.Alpha1),
        Key.Escape => pauseBtn?.gameObject,
        _ => null,
    };

    /// <summary>The skill button of the mercenary in a team slot (0 to 3), or null.</summary>
    GameObject MercSkillButton(int slot)
    {
        var items = Object.IsAlive(panelSkillMerc) ? panelSkillMerc.skillItems : null;
        return items != null && slot < items.Count && Object.IsAlive(items[slot]) ? items[slot].gameObject : null;
    }

    static readonly Key[] ShortcutKeys =
        { Key.A, Key.Left, Key.D, Key.Right, Key.Space, Key.C, Key.R, Key.Q, Key.G, Key.F, Key.H, Key.E, Key.T, Key.B,
          Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Escape };

    void PollKeys()
    {
        if (!IsTakingShortcuts()) return;
        foreach (var k in ShortcutKeys)
            if (Input.GetKeyDown(k)) ClickControl(ControlOfKey(k));
    }

    /// <summary>Shortcuts act only while the battle runs and the HUD is on screen (not under a panel or a show).</summary>
    bool IsTakingShortcuts()
    {
        var hub = Hub;
        if (hub != null && !hub.IsGameRunning()) return false;
        return goPanelBattleControl == null || goPanelBattleControl.activeInHierarchy;
    }

    /// <summary>Sends a tap to a control through its own listeners; a hidden control takes none.</summary>
    static void ClickControl(GameObject go)
    {
        if (go == null || !go.activeInHierarchy) return;
        UISystem.SendClick(go);
    }

    /// <summary>Right-button drags turn the view; the wheel changes weapon.</summary>
    void OnRawPointer(PointerEvent e)
    {
        if (!isActiveAndEnabled) return;
        if (e.Button == 1 && e.Phase == PointerPhase.Drag)
        {
            lookAxis = new Vector2(e.Delta.X, -e.Delta.Y);
            return;
        }
        if (e.Phase == PointerPhase.Scroll && e.Delta.Y != 0 && IsTakingShortcuts()) ClickControl(goChangeGunBtn);
    }
}
