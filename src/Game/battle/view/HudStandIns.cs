/*
 * Runs a small battle view: a hub that hands the main camera to one of four behaviours, a rig that
 * follows the player, and a HUD panel with a battle clock. The hub has the rig save its pose
 * before a show camera starts and restore it when the player camera returns. Rig and panel each
 * fetch the player from BattleUIController in their ConnectPlayer; before that call the rig does
 * not follow and the clock stands still.
 */
using System.Numerics;
using Engine;

namespace Game;

// Least forms of the camera hub, the follow rig and the HUD: what the hub, the spawning and the pass rules call of
// them. The camera-and-HUD feature replaces this file with the real classes of the same names.

public enum CameraSwitchTypes { PlayerCamera = 0, BulletTimeCamera = 1, KillCamera = 2, EnemyPoseCamera = 3 }

/// <summary>The battle scene's camera hub: exactly one camera behaviour drives the main camera.</summary>
public class CameraManager : MonoBehaviour
{
    static readonly WorldStatic<CameraManager> _instance = WorldStatic.Of<CameraManager>(null);

    public BattleCamera battleCamera;
    public BulletTimeCamera bulletTimeCamera;
    public KillCamera killCamera;
    public EnemyPoseCamera enemyPoseCamera;
    /// <summary>
    /// Changed by SwitchCamera alone. It starts as PlayerCamera without StartEffect having been
    /// called.
    /// </summary>
    [NonSerialized] CameraSwitchTypes currentCamera = CameraSwitchTypes.PlayerCamera;

    /// <summary>
    /// The IsDestroyed test discards a hub whose scene is gone, and the next read searches again.
    /// </summary>
    public static CameraManager instance
    {
        get
        {
            var cached = _instance.Value;
            if (cached == null || cached.IsDestroyed) _instance.Value = cached = FindObjectOfType<CameraManager>(true);
            return cached;
        }
    }

    public CameraSwitchTypes CurrentCamera => currentCamera;
    public Vector3 KillCameraPoint { get; set; }
    public bool IsPlayingEnemyCamera => currentCamera == CameraSwitchTypes.EnemyPoseCamera;

    /// <summary>
    /// Keeps references that are already assigned and looks for the others on this object. One that
    /// stays null is skipped by its Change method.
    /// </summary>
    protected override void Awake()
    {
        battleCamera ??= GetComponent<BattleCamera>();
        bulletTimeCamera ??= GetComponent<BulletTimeCamera>();
        killCamera ??= GetComponent<KillCamera>();
        enemyPoseCamera ??= GetComponent<EnemyPoseCamera>();
    }

    /// <summary>
    /// The follow rig comes first in each case, so its pose is saved before a show camera can move
    /// the view.
    /// </summary>
    public void SwitchCamera(CameraSwitchTypes type)
    {
        currentCamera = type;
        Log.Info("切换镜头类型=" + type);
        switch (type)
        {
            case CameraSwitchTypes.PlayerCamera:
                ChangeBattleCamera(true); ChangeBulletTimeCamera(false); ChangeKillCamera(false); ChangeEnemyPoseCamera(false); break;
            case CameraSwitchTypes.BulletTimeCamera:
                ChangeBattleCamera(false); ChangeBulletTimeCamera(true); ChangeKillCamera(false); ChangeEnemyPoseCamera(false); break;
            case CameraSwitchTypes.KillCamera:
                ChangeBattleCamera(false); ChangeBulletTimeCamera(false); ChangeKillCamera(true); ChangeEnemyPoseCamera(false); break;
            case CameraSwitchTypes.EnemyPoseCamera:
                ChangeBattleCamera(false); ChangeBulletTimeCamera(false); ChangeKillCamera(false); ChangeEnemyPoseCamera(true); break;
        }
    }

    /// <summary>
    /// Saving comes before stopping and restoring before starting. RestorePoint does nothing
    /// without a saved pose, so a first switch to the player camera leaves the view where it is.
    /// </summary>
    public void ChangeBattleCamera(bool enable)
    {
        if (battleCamera == null) return;
        if (enable) { battleCamera.RestorePoint(); battleCamera.StartEffect(); }
        else { battleCamera.SavePoint(); battleCamera.StopEffect(); }
    }

    public void ChangeKillCamera(bool enable)
    {
        if (killCamera == null) return;
        // The target is copied before the start, so KillCameraPoint must be set before the switch.
        if (enable) { killCamera.destPoint = KillCameraPoint; killCamera.StartEffect(); }
        else killCamera.StopEffect();
    }

    public void ChangeBulletTimeCamera(bool enable)
    {
        if (bulletTimeCamera == null) return;
        if (enable) bulletTimeCamera.StartEffect(); else bulletTimeCamera.StopEffect();
    }

    public void ChangeEnemyPoseCamera(bool enable)
    {
        if (enemyPoseCamera == null) return;
        if (enable) enemyPoseCamera.StartEffect(); else enemyPoseCamera.StopEffect();
    }
}

/// <summary>The follow rig. The least form stands behind and above the player's firing point, looking down the
/// field, and keeps its pose while a show camera runs.</summary>
public class BattleCamera : MonoBehaviour
{
    /// <summary>
    /// Measured in the player's own axes, as Place turns it with the player: to the side, up, and
    /// backwards for a negative Z.
    /// </summary>
    public Vector3 fixedCameraOffsetLeft = new(0.5f, 1.7f, -3f);
    public Vector3 fixedCameraOffsetRight = new(-0.8f, 1.7f, -3f);
    public float fovDefault = 60f;
    /// <summary>
    /// Lets a saved pose be restored once; a second RestorePoint without a new save does nothing.
    /// </summary>
    [NonSerialized] bool cameraSaved;
    [NonSerialized] Vector3 prevPoint;
    [NonSerialized] Quaternion prevRotation = Quaternion.Identity;
    /// <summary>
    /// Stays null until ConnectPlayer succeeds, and LateUpdate takes null as the sign not to
    /// follow.
    /// </summary>
    [NonSerialized] Camera mainCamera;

    /// <summary>
    /// Needs the player and a Camera on this object; if either is missing it logs and returns
    /// before placing. On success it places the rig at once instead of waiting for the next
    /// LateUpdate.
    /// </summary>
    public void ConnectPlayer()
    {
        var player = BattleUIController.instance?.GetRolePlayer();
        if (player == null)
        {
            Log.Info("镜头未指定玩家错误！");
            return;
        }
        mainCamera = GetComponent<Camera>();
        if (mainCamera == null)
        {
            Log.Info("未指定主相机错误！");
            return;
        }
        mainCamera.fieldOfView = fovDefault;
        Place(player);
    }

    /// <summary>
    /// Runs after the frame's Update calls, so it sees where the player ended up. The player is
    /// asked for again each frame, and while there is none the last pose stays.
    /// </summary>
    protected override void LateUpdate()
    {
        if (mainCamera == null) return;
        var player = BattleUIController.instance?.GetRolePlayer();
        if (player != null) Place(player);
    }

    /// <summary>
    /// With the player at (10, 0, 5) facing along Z and the default offset, the camera stands at
    /// (10.5, 1.7, 2). It looks parallel to the player's forward direction, not at the player.
    /// </summary>
    void Place(RolePlayer player)
    {
        var t = player.transform;
        var offset = fixedCameraOffsetLeft;
        transform.position = t.position + t.TransformDirection(offset);
        transform.rotation = Mathf.LookRotation(t.forward);
    }

    /// <summary>
    /// Stores position and rotation but not the field of view, which RestorePoint sets to
    /// fovDefault instead.
    /// </summary>
    public void SavePoint()
    {
        cameraSaved = true;
        prevPoint = transform.position;
        prevRotation = transform.rotation;
    }

    public void RestorePoint()
    {
        if (!cameraSaved) return;
        cameraSaved = false;
        transform.position = prevPoint;
        transform.rotation = prevRotation;
        if (mainCamera != null) mainCamera.fieldOfView = fovDefault;
    }

    /// <summary>
    /// Enabling and disabling the component decides whether LateUpdate runs, so a stopped rig does
    /// not pull the camera away from a show camera.
    /// </summary>
    public void StartEffect() => enabled = true;
    public void StopEffect() => enabled = false;
}

/// <summary>The battle HUD. The least form keeps the battle clock, the round warning and the show/hide object.</summary>
public class PanelBattleControl : MonoBehaviour
{
    public GameObject goPanelBattleControl;
    public TriggerTimer roundWarningTimer;
    public float roundWarningTime = 3f;
    public UIProgressBar hpProgressBar;
    [NonSerialized] float passedTime;
    [NonSerialized] RolePlayer player;

    /// <summary>Seconds of battle time used.</summary>
    public float PassedTime => passedTime;

    /// <summary>The fill of the hit-point bar, 0 to 1.</summary>
    public float HpFill
    {
        // The bar's own value wins when a bar is assigned. Otherwise 30 of 120 points gives 0.25,
        // with the cast keeping the division fractional. Missing hit points or a total of zero or
        // less read as full, which also avoids dividing by zero.
        get
        {
            if (hpProgressBar != null) return hpProgressBar.value;
            var hp = player?.RoleHp;
            return hp == null || hp.hpTotal <= 0 ? 1f : Math.Clamp(hp.hp / (float)hp.hpTotal, 0f, 1f);
        }
    }

    /// <summary>
    /// Creates the timer under this panel on first use, so callers go through the property and not
    /// the field, which may be null.
    /// </summary>
    public TriggerTimer RoundWarningTimer
    {
        get
        {
            if (roundWarningTimer == null)
            {
                var go = new GameObject("RoundWarningTimer");
                go.transform.SetParent(transform, false);
                roundWarningTimer = go.AddComponent<TriggerTimer>();
            }
            return roundWarningTimer;
        }
    }

    protected override void Update()
    {
        var hub = BattleUIController.instance;
        // The clock needs a connected player and a running game, so it stands still while the game
        // is not running.
        if (player != null && hub != null && hub.IsGameRunning()) passedTime += Time.deltaTime;
    }

    /// <summary>
    /// Without a battle hub this sets the player to null, which stops the clock and makes HpFill
    /// read 1 when there is no bar.
    /// </summary>
    public void ConnectPlayer() => player = BattleUIController.instance?.GetRolePlayer();

    public void CheckComboKill(RoleKillInfo kill) { }

    public void ShowRoundWarning(int round)
    {
        Log.Info(DataMsg.GetLang("TIP_THE_ROUND") + " " + round);
        RoundWarningTimer.RunTrigger(roundWarningTime);
    }

    public void ChangeRound() { }
    public void ShowBossWarning() { }
    public void ShowVipWarning() { }

    public void Show(bool show) { if (goPanelBattleControl != null) goPanelBattleControl.SetActive(show); }
}
