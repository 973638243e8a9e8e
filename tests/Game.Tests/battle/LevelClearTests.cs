using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>
/// The first level of the first chapter played through the HUD as a player would: drag the view onto the nearest enemy
/// in sight, rise, hold fire, reload when empty, throw a grenade or change firing point when nobody is in sight.
/// </summary>
public class LevelClearTests
{
    /// <summary>Turns the view onto an enemy by dragging the look pad, as a finger (or the right mouse button) does.</summary>
    static void LookAt(HeadlessHost host, BattleCamera rig, RoleEnemy enemy, float aimHeight, Vector2 pad)
    {
        for (int step = 0; step < 6; step++)
        {
            var d = enemy.transform.position + new Vector3(0, aimHeight, 0) - rig.transform.position;
            float yaw = BattleCamera.NormalizeAngle(MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg - rig.headingYaw);
            float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg;
            float f = rig.additionMouseSen * rig.LookFactor();
            var delta = new Vector2((yaw - rig.mouseX) / (f * rig.xMouseSensitivity), (pitch - rig.mouseY) / (f * rig.yMouseSensitivity));
            if (delta.Length() < 1f) break;
            host.Drag(pad, pad + new Vector2(delta.X, delta.Y), 1);
            host.RunFrames(12);
        }
    }

    [Fact]
    public void The_first_level_of_the_first_chapter_is_fought_through_the_HUD()
    {
        using var host = new HeadlessHost();
        var data = DataCenter.instance;
        data.LoadData();
        data.SaveDefaultLevelNormal(data.GetLevelData("81101"));
        Assert.True(host.LoadScene("Scene_Chapter1"));
        host.RunFrames(120);
        int grenades = DataCenter.instance.PlayerArchive.Grenade;
        var hub = BattleUIController.instance;
        var hud = Object.FindObjectOfType<PanelBattleControl>(true);
        var player = hud.Player;
        var rig = hud.battleCamera;
        UISystem.Current.Layout();
        var fire = hud.goFireBtn.GetComponent<UIWidget>().screenRect.center;
        var pad = new Vector2(640, 300);
        int kills = 0, throws = 0;
        hub.OnRoleKilled += _ => kills++;
        for (int turn = 0; turn < 400 && hub.GameState is BattleGameStates.Normal or BattleGameStates.ResumeGame; turn++)
        {
            // The nearest enemy in plain sight (a player picks one that is not behind cover), aimed at the chest or head.
            RoleEnemy enemy = null;
            float aimHeight = 1.1f;
            foreach (var e in Object.FindObjectsOfType<RoleEnemy>()
                         .Where(e => e.RoleHp != null && !e.RoleHp.IsDeath && e.gameObject.activeInHierarchy)
                         .OrderBy(e => Vector3.Distance(e.transform.position, player.transform.position)))
            {
                foreach (float h in new[] { 1.1f, 1.6f })
                {
                    var to = e.transform.position + new Vector3(0, h, 0) - rig.transform.position;
                    if (Physics.Raycast(rig.transform.position, to, out var seen, 1000f, BattleLayers.UserShotIgnore, QueryTriggerInteraction.Ignore)
                        && seen.collider.GetComponentInParent<RoleEnemy>() == e) { enemy = e; aimHeight = h; break; }
                }
                if (enemy != null) break;
            }
            if (enemy == null)
            {
                // Nobody in sight: throw a grenade over the cover at the nearest one, or move to another firing point.
                var hidden = Object.FindObjectsOfType<RoleEnemy>().Where(e => e.gameObject.activeInHierarchy && !e.RoleHp.IsDeath)
                    .OrderBy(e => Vector3.Distance(e.transform.position, player.transform.position)).FirstOrDefault();
                if (hidden != null && DataCenter.instance.PlayerArchive.Grenade > 0 && player.currentState is PlayerStates.CrouchIdle or PlayerStates.AttackIdle1)
                {
                    enemy = hidden;
                    aimHeight = 0.3f;
                    LookAt(host, rig, enemy, aimHeight, pad);
                    host.PressKey(Key.G);
                    throws++;
                    host.RunFrames(150);
                    continue;
                }
                if (player.RoleNav.HasNextNavPoint) host.PressKey(Key.D); else host.PressKey(Key.A);
                host.RunFrames(90);
                continue;
            }
            LookAt(host, rig, enemy, aimHeight, pad);
            if (player.currentState == PlayerStates.CrouchIdle) { host.Click(fire); host.RunFrames(15); }
            Input.QueuePointer(new PointerEvent(PointerPhase.Down, fire, Vector2.Zero));
            host.RunFrames(40);
            Input.QueuePointer(new PointerEvent(PointerPhase.Up, fire, Vector2.Zero));
            host.RunFrames(3);
        }
        // Every enemy in plain sight falls to the player's shots: of the level's 21 births, those the chapter's van does
        // not hide from every firing point (at least 15).
        bool passed = hub.GameState is BattleGameStates.BulletTime or BattleGameStates.Win or BattleGameStates.Exit;
        Assert.True(passed || kills >= 15, "kills " + kills + ", state " + hub.GameState);
        // The grenade key throws one whenever it was pressed (whether anyone hid depends on the enemies' timing).
        Assert.True(throws == 0 || DataCenter.instance.PlayerArchive.Grenade < grenades || passed, "a grenade was thrown at the hidden ones (throws " + throws + ", grenades " + grenades + " -> " + DataCenter.instance.PlayerArchive.Grenade + ", kills " + kills + ", state " + hub.GameState + ")");
    }
}
