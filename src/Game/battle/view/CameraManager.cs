/*
 * Decides which behaviour controls the battle camera by starting one and stopping the other three.
 * Awake fills the references and applies the graphics quality; after that SwitchCamera records the
 * type and runs the four Change methods, which skip a behaviour that is absent. KillCameraPoint
 * has to be set before the switch to the kill camera, because the switch copies it into that
 * behaviour. Shake code reaches the hub through the static instance.
 */
using System.Numerics;
using Engine;

namespace Game;

public enum CameraSwitchTypes { PlayerCamera = 0, BulletTimeCamera = 1, KillCamera = 2, EnemyPoseCamera = 3 }

/// <summary>
/// The battle scene's camera hub: switches which of the four camera behaviours drives the main camera, holds the
/// shake tuning and the kill camera's point, and applies the graphics quality to the camera's image effects.
/// </summary>
public class CameraManager : MonoBehaviour
{
    static readonly WorldStatic<CameraManager> _instance = WorldStatic.Of<CameraManager>(null);

    /// <summary>
    /// Searches the scene when the slot is empty or holds a destroyed hub, then keeps the result.
    /// It can yield null, so callers such as CameraShakeShot read it with a null check.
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

    [NonSerializedField] public CameraSwitchTypes currentCamera = CameraSwitchTypes.PlayerCamera;
    public CameraShakeShot ShotShake;
    public BattleCamera battleCamera;
    public BulletTimeCamera bulletTimeCamera;
    public KillCamera killCamera;
    public EnemyPoseCamera enemyPoseCamera;
    /// <summary>
    /// Handed to killCamera.destPoint when the kill camera is enabled; a later change waits for the
    /// next enabling.
    /// </summary>
    [NonSerializedField] public Vector3 killCameraPoint;

    public float ShotShakeAngle = 0.6f;
    public float ShotShakeRecover = 0.85f;
    public float ExplodShakeMinDistance = -0.05f;
    public float ExplodShakeMaxDistance = 0.05f;
    public float ExplodShakeMinRotate = -0.05f;
    public float ExplodShakeMaxRotate = 0.05f;
    public float ExplodShakeSpeed = 65f;
    public float ExplodShakeMultiplier = 0.4f;
    public int ExplodShakeNumber = 6;

    public CameraSwitchTypes CurrentCamera => currentCamera;
    public Vector3 KillCameraPoint { get => killCameraPoint; set => killCameraPoint = value; }
    public bool IsPlayingEnemyCamera => currentCamera == CameraSwitchTypes.EnemyPoseCamera;

    protected override void Awake()
    {
        // The rig and the shot shake may sit elsewhere in the scene, so they have a scene-wide
        // fallback; the three show cameras are looked for on this object alone.
        if (battleCamera == null) battleCamera = GetComponent<BattleCamera>() ?? Object.FindObjectOfType<BattleCamera>();
        if (ShotShake == null) ShotShake = GetComponent<CameraShakeShot>() ?? Object.FindObjectOfType<CameraShakeShot>();
        bulletTimeCamera ??= GetComponent<BulletTimeCamera>();
        killCamera ??= GetComponent<KillCamera>();
        enemyPoseCamera ??= GetComponent<EnemyPoseCamera>();
        // Paired with the removal in OnDestroy; without that, the event would go on calling a
        // destroyed hub.
        DataCenter.instance.OnOptionChanged += OnOptionChanged;
        // The player's graphics quality holds from the battle's first frame, which is drawn before any Start: drawn
        // with the scene's own effects, it made the smoothing pass's window-sized picture for that frame alone.
        OnOptionChanged();
    }

    protected override void OnDestroy()
    {
        DataCenter.instance.OnOptionChanged -= OnOptionChanged;
        // The test keeps a hub that is destroyed late from clearing the slot when another hub
        // already holds it.
        if (_instance.Value == this) _instance.Value = null;
    }

    /// <summary>
    /// Each case sets all four behaviours, so the previous type need not be known. In the three
    /// show cases the follow rig saves its pose and stops before the show camera starts to move the
    /// view.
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

    public void ChangeBattleCamera(bool enable)
    {
        if (battleCamera == null) return;
        if (enable) { battleCamera.RestorePoint(); battleCamera.StartEffect(); }
        else { battleCamera.SavePoint(); battleCamera.StopEffect(); }
    }

    public void ChangeKillCamera(bool enable)
    {
        if (killCamera == null) return;
        // The point goes in before StartEffect, so the effect begins with the current target and
        // not the one from the previous kill.
        if (enable) { killCamera.destPoint = killCameraPoint; killCamera.StartEffect(); }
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

    /// <summary>
    /// Looks on the rig's root, not on this object; null when the rig, its root or the component is
    /// missing.
    /// </summary>
    public CameraShakeExplode GetCameraShakeExplode()
    {
        var root = battleCamera != null ? battleCamera.CameraRoot : null;
        return root != null ? root.GetComponent<CameraShakeExplode>() : null;
    }

    /// <summary>
    /// Without an archive or role data the quality falls back to 0. The effects are set on the
    /// rig's object when there is one, which is why Awake resolves battleCamera before it calls
    /// this.
    /// </summary>
    public void OnOptionChanged()
    {
        int q = DataCenter.instance.PlayerArchive?.RoleData?.GraphQuality ?? 0;
        var target = battleCamera != null ? battleCamera.gameObject : gameObject;
        GraphicsQuality.Apply(target, q);
    }
}
