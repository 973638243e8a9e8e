using System.Numerics;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>What a person sees on the screen now, for a host that writes it out (the window tests read it and act
/// with real mouse and key events). Describing changes nothing in the game.</summary>
public interface IScreenDescription
{
    /// <summary>Writes the description as members of the JSON object the caller has open: the scene, the screen's size,
    /// the menu screen on show, the controls that a tap would reach now (their screen rectangles, names and texts), the
    /// guided tutorial's step on show and where a player taps it, and
    /// in a battle what the HUD shows (hit points, stocks, clock, the firing-point arrows) and the enemies and hostages
    /// in plain sight (their screen rectangles and aim points).</summary>
    void WriteTo(Utf8JsonWriter json);
}

/// <summary>The game's <see cref="IScreenDescription"/>, read from the running world on the thread that runs it.</summary>
sealed class ScreenDescription : IScreenDescription
{
    // Kept from frame to frame: the report is written after every frame and should not feed the collector.
    readonly List<UIWidget> _widgets = new();
    readonly List<UILabel> _labels = new();
    readonly List<string> _names = new();
    readonly List<RoleEnemy> _enemies = new();
    readonly List<RoleHostage> _hostages = new();
    char[] _path = new char[256];

    public void WriteTo(Utf8JsonWriter j)
    {
        j.WriteString("scene", SceneManager.ActiveSceneName);
        j.WriteNumber("width", Input.ScreenSize.X);
        j.WriteNumber("height", Input.ScreenSize.Y);
        // The menu screen on show (its title and layout tell a person which one it is).
        var menu = SceneManager.ActiveSceneName == GameApp.EntryScene ? Object.FindObjectOfType<EntryUIController>() : null;
        j.WriteString("screen", menu?.CurrentPanel is { } panel ? Enum.GetName(panel) ?? panel.ToString() : "");
        WriteControls(j);
        WriteTutorial(j);
        WriteBattle(j);
        // Only their room is kept: what they held would keep a scene that has gone (its objects, its templates).
        _widgets.Clear();
        _labels.Clear();
        _enemies.Clear();
        _hostages.Clear();
    }

    /// <summary>The guided tutorial's step while it is on show: its number and kind, and the point a player taps (for a
    /// pointing step the finger's: the control under it is covered by the tutorial's overlay, so it is not among the
    /// controls).</summary>
    static void WriteTutorial(Utf8JsonWriter j)
    {
        var archive = DataCenter.instance.PlayerArchive;
        var overlay = TutorialCenter.instance.TutorialPlayer;
        if (archive == null || !archive.IsTutorialHandling || overlay == null || !Object.IsAlive(overlay)) return;
        var marker = archive.GetTutorialArchive()?.TutorialEvent;
        var block = marker?.tutorialType switch
        {
            TutorialTypes.BtnClick => overlay.goClick,
            TutorialTypes.ScreenDrag => overlay.goDrag,
            TutorialTypes.PortraitClick => overlay.goPortait,
            _ => null,
        };
        if (block == null || !block.activeInHierarchy) return;
        j.WriteStartObject("tutorial");
        j.WriteNumber("step", archive.CurrentTutorialKey.Step);
        j.WriteString("kind", marker.tutorialType.ToString());
        var c = marker.tutorialType == TutorialTypes.BtnClick && overlay.finger != null ? overlay.finger.screenRect.center : block.GetComponent<UIWidget>()?.screenRect.center ?? default;
        j.WriteNumber("x", MathF.Round(c.X, 1));
        j.WriteNumber("y", MathF.Round(c.Y, 1));
        j.WriteEndObject();
    }

    /// <summary>Every control a tap at its middle reaches now (hidden or covered ones are left out).</summary>
    void WriteControls(Utf8JsonWriter j)
    {
        j.WriteStartArray("controls");
        var ui = UISystem.Existing;
        if (ui != null)
        {
            Object.FindObjectsOfType(_widgets);
            foreach (var w in _widgets)
            {
                if (!w.collider || !w.isActiveAndEnabled) continue;
                var r = w.screenRect;
                if (r.width < 2 || r.height < 2) continue;
                var hit = ui.HitTest(r.center);
                if (hit != w.gameObject) continue;
                j.WriteStartObject();
                j.WriteString("name", w.gameObject.name);
                j.WriteString("path", PathOf(w.transform));
                j.WriteString("text", TextOf(w.gameObject));
                WriteRect(j, r.x, r.y, r.width, r.height);
                j.WriteEndObject();
            }
        }
        j.WriteEndArray();
    }

    /// <summary>The names from the root down to the object, joined by '/' (in a buffer kept for the next).</summary>
    ReadOnlySpan<char> PathOf(Transform t)
    {
        _names.Clear();
        int length = 0;
        for (; t != null; t = t.parent)
        {
            _names.Add(t.gameObject.name);
            length += t.gameObject.name.Length + 1;
        }
        if (_path.Length < length) _path = new char[Math.Max(length, _path.Length * 2)];
        int at = 0;
        for (int i = _names.Count - 1; i >= 0; i--)
        {
            _names[i].CopyTo(_path.AsSpan(at));
            at += _names[i].Length;
            if (i > 0) _path[at++] = '/';
        }
        return _path.AsSpan(0, at);
    }

    string TextOf(GameObject go)
    {
        _labels.Clear();
        go.GetComponentsInChildren(_labels);
        foreach (var l in _labels)
            if (l.isActiveAndEnabled && !string.IsNullOrEmpty(l.text)) return l.text;
        return "";
    }

    static void WriteRect(Utf8JsonWriter j, float x, float y, float w, float h)
    {
        j.WriteNumber("x", MathF.Round(x, 1));
        j.WriteNumber("y", MathF.Round(y, 1));
        j.WriteNumber("w", MathF.Round(w, 1));
        j.WriteNumber("h", MathF.Round(h, 1));
    }

    void WriteBattle(Utf8JsonWriter j)
    {
        var hub = BattleUIController.instance;
        var hud = hub != null ? Object.FindObjectOfType<PanelBattleControl>(true) : null;
        var cam = Camera.main;
        if (hud == null || cam == null) return;
        j.WriteStartObject("battle");
        var player = hud.Player;
        bool hudShown = hud.goPanelBattleControl == null || hud.goPanelBattleControl.activeInHierarchy;
        j.WriteBoolean("running", hub.IsGameRunning() && hudShown);
        j.WriteBoolean("alive", player != null && player.IsRoleAlive);
        j.WriteNumber("hp", MathF.Round(hud.HpFill, 3));
        j.WriteString("hpText", hud.hpLabel?.text ?? "");
        j.WriteString("magazine", hud.bulletsGunLabel?.text ?? "");
        j.WriteString("grenades", hud.bulletsGrenadeLabel?.text ?? "");
        j.WriteString("rockets", hud.bulletsRpgLabel?.text ?? "");
        j.WriteString("aids", hud.aidLabel?.text ?? "");
        j.WriteString("clock", hud.timeLabel != null && hud.timeLabel.isActiveAndEnabled ? hud.timeLabel.text : "");
        j.WriteBoolean("reloading", hud.goChangeMagTime != null && hud.goChangeMagTime.activeInHierarchy);
        // A called-in power strike: its marker and tip are on screen until it has struck and cooled down.
        j.WriteBoolean("powerStrike", hud.panelSkillWeapon != null && !hud.panelSkillWeapon.IsDestroyed && hud.panelSkillWeapon.IsPlaying);
        // The view is lowered behind the cover, and the cross-hair changes with it.
        j.WriteBoolean("crouched", player != null && player.currentState is PlayerStates.CrouchIdle);
        // The arrows are greyed out where there is no firing point to run to.
        j.WriteBoolean("prevPoint", hud.goLeftBtn != null && hud.goLeftBtn.color.r > 0.9f);
        j.WriteBoolean("nextPoint", hud.goRightBtn != null && hud.goRightBtn.color.r > 0.9f);
        var aim = new Vector2(cam.pixelWidth * 0.5f, cam.pixelHeight * 0.5f);
        j.WriteNumber("aimX", aim.X);
        j.WriteNumber("aimY", aim.Y);
        j.WriteStartArray("enemies");
        var eye = cam.transform.position;
        Object.FindObjectsOfType(_enemies);
        foreach (var e in _enemies)
        {
            if (!e.gameObject.activeInHierarchy || e.RoleHp == null || e.RoleHp.IsDeath) continue;
            if (SeenPoint(e, eye) is not { } point) continue;
            var p = cam.WorldToScreenPoint(point);
            var feet = cam.WorldToScreenPoint(e.transform.position);
            var head = cam.WorldToScreenPoint(e.transform.position + new Vector3(0, 1.9f, 0));
            if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X > cam.pixelWidth || p.Y > cam.pixelHeight) continue;
            float h = MathF.Max(4f, feet.Y - head.Y);
            j.WriteStartObject();
            j.WriteNumber("id", e.GetHashCode());
            j.WriteString("name", e.name);
            WriteRect(j, head.X - h * 0.25f, head.Y, h * 0.5f, h);
            j.WriteNumber("aimX", MathF.Round(p.X, 1));
            j.WriteNumber("aimY", MathF.Round(p.Y, 1));
            j.WriteNumber("distance", MathF.Round(Vector3.Distance(e.transform.position, eye), 2));
            // The marks a person sees: focus fire over the enemy, and the VIP or boss kind mark (every enemy has a
            // kind tip; only those two marks single one out).
            j.WriteBoolean("focusFire", e.ShowsFocusFireMark);
            j.WriteBoolean("tagged", e.ShowsKindMark(RoundRoleType.EnemyVip) || e.ShowsKindMark(RoundRoleType.EnemyBoss));
            j.WriteBoolean("hpBar", e.goHpBar != null && e.goHpBar.activeInHierarchy);
            // Tanks, gunships and bosses look the part.
            j.WriteBoolean("heavy", LooksHeavy(e));
            j.WriteEndObject();
        }
        j.WriteEndArray();
        // Hostages in view: a person keeps the line of fire clear of them.
        j.WriteStartArray("hostages");
        Object.FindObjectsOfType(_hostages);
        foreach (var h in _hostages)
        {
            if (!h.gameObject.activeInHierarchy || h.RoleHp == null || h.RoleHp.IsDeath) continue;
            var p = cam.WorldToScreenPoint(h.transform.position + new Vector3(0, 1f, 0));
            if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X > cam.pixelWidth || p.Y > cam.pixelHeight) continue;
            j.WriteStartObject();
            j.WriteNumber("aimX", MathF.Round(p.X, 1));
            j.WriteNumber("aimY", MathF.Round(p.Y, 1));
            j.WriteNumber("distance", MathF.Round(Vector3.Distance(h.transform.position, eye), 2));
            j.WriteEndObject();
        }
        j.WriteEndArray();
        j.WriteEndObject();
    }

    /// <summary>A tank, a gunship or a boss, by the enemy's kind, or one with a great deal of hit points.</summary>
    static bool LooksHeavy(RoleEnemy e)
        => e.EnemySkin?.RoleType is RoundRoleType.EnemyTank or RoundRoleType.EnemyHelicopter or RoundRoleType.EnemyBoss
            || e.RoleHp.hpTotal >= 2000;

    /// <summary>A point of the enemy that the camera sees past every cover, or null when it is hidden.</summary>
    static Vector3? SeenPoint(RoleEnemy e, Vector3 eye)
    {
        foreach (float h in SightHeights)
        {
            var target = e.transform.position + new Vector3(0, h, 0);
            if (Physics.Raycast(eye, target - eye, out var seen, 1000f, BattleLayers.UserShotIgnore, QueryTriggerInteraction.Ignore)
                && seen.collider.GetComponentInParent<RoleEnemy>() == e)
                return target;
        }
        return null;
    }

    static readonly float[] SightHeights = { 1.1f, 1.6f, 0.7f, 0.3f };
}
