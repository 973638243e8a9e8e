/*
 * Checks the cameras that take over from the player's view, and the log lines written for counted
 * events. The camera tests start a level through BattleWorld, set the point or pose first and then
 * switch, because the switch is what starts a show. The analytics test needs only a bare host and
 * a log capture.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

public class ShowCameraTests
{
    [Fact]
    public void The_kill_camera_glides_to_its_world_offset_and_times_out_once_on_arrival()
    {
        using var w = new BattleWorld().StartFromMenu("81103");
        var cm = CameraManager.instance;
        var cam = Camera.main;
        // Ten units short of the goal at z = -3, which fixes the glide's length for the frame
        // range checked below.
        cam.transform.position = new Vector3(0, 1.7f, -13);
        var victim = new Vector3(0, 0, 0);
        int timeouts = 0;
        // Plain assignment replaces any handler already set, so the time-out only counts here.
        cm.killCamera.OnTimeOut = () => timeouts++;
        cm.KillCameraPoint = victim;
        cm.SwitchCamera(CameraSwitchTypes.KillCamera);
        int frames = w.Host.RunUntil(() => timeouts > 0, 300, "kill camera arrives");
        Assert.InRange(frames, 70, 95);
        Assert.True(Vector3.Distance(cam.transform.position, new Vector3(0, 1.7f, -3)) < 0.01f, "3 towards world -z and 1.7 up");
        Assert.True(cm.killCamera.isTimeOut);
        // Extra frames after arrival show that the time-out is not raised again while the camera
        // rests.
        w.Host.RunFrames(30);
        Assert.Equal(1, timeouts);

        // A second show starts afresh at its new point.
        cm.KillCameraPoint = new Vector3(5, 0, 5);
        cm.SwitchCamera(CameraSwitchTypes.KillCamera);
        // Read before any frame is run, so the switch itself must have cleared the first show's
        // state.
        Assert.False(cm.killCamera.isTimeOut);
        Assert.Equal(0f, cm.killCamera.durationTimed);
        w.Host.RunUntil(() => timeouts == 2, 300, "second show arrives");
        // The same offset from the new point: (5, 0, 5) plus (0, 1.7, -3).
        Assert.True(Vector3.Distance(cam.transform.position, new Vector3(5, 1.7f, 2)) < 0.01f);
    }

    [Fact]
    public void An_enemy_close_up_takes_the_point_pose_and_returns_to_play_when_the_entrance_ends()
    {
        using var w = new BattleWorld().StartFromMenu("81103");
        var enemy = (RoleEnemy)w.RoleOn("E1");
        var pose = new GameObject("Pose");
        pose.transform.position = new Vector3(3, 4, 5);
        var point = enemy.RoleNav.CurrentNavPoint;
        point.navPoseCamera.cameraTransform = pose.transform;
        point.navPoseCamera.cameraFov = 25;
        w.Battle.ShowEnemyPose(enemy);
        Assert.Equal(BattleGameStates.EnemyPose, w.Battle.GameState);
        Assert.True(CameraManager.instance.IsPlayingEnemyCamera);
        // No frame has run since ShowEnemyPose, so the pose and the field of view must be applied
        // at once.
        Assert.Equal(new Vector3(3, 4, 5), Camera.main.transform.position);
        Assert.Equal(25f, Camera.main.fieldOfView);
        BattleWorld.Hit(enemy, 5);
        // The hit of 5 during the close-up must cost the enemy nothing.
        Assert.Equal(enemy.RoleHp.hpTotal, enemy.RoleHp.hp);
        CameraManager.instance.enemyPoseCamera.TimeOut();
        Assert.Equal(BattleGameStates.Normal, w.Battle.GameState);
        Assert.Equal(CameraSwitchTypes.PlayerCamera, CameraManager.instance.CurrentCamera);
    }
}

public class AnalyticsTests
{
    [Fact]
    public void Counted_events_are_log_lines_and_demo_mode_writes_none()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        AnalyseUtil.CountEventPassStar(3, "81101");
        AnalyseUtil.CountEventExtPay("ch1", "2001", 6.5f);
        AnalyseUtil.CountEventRevive("复活币使用次数");
        AnalyseUtil.LevelBegin("81101");
        // Four calls give three lines, as LevelBegin writes none. The price is expected with a
        // decimal point.
        Assert.Equal(new[] { "统计:3星通关 81101", "统计:第三方计费购买 ch1 2001 6.5 购买次数", "统计:复活 复活币使用次数" }, log.Texts);
        DataCenter.DemoMode = true;
        AnalyseUtil.CountEventTask("x");
        // Still the three lines from before, so the event counted in demo mode added nothing.
        Assert.Equal(3, log.Texts.Count());
    }
}
