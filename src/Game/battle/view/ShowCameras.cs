/*
 * Drives the main camera for two battle close-ups, each switched on by StartEffect and off by
 * StopEffect. KillCamera moves in LateUpdate towards destPoint plus offsetPoint and raises
 * OnTimeOut itself once it has held there. EnemyPoseCamera sets its pose once in StartEffect and
 * has no clock, so its OnTimeOut fires when a caller invokes TimeOut. Callers fill in the target
 * fields before StartEffect.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Frames the victim of a final kill (or a killed hostage): glides to a point above and behind it while
/// looking at it, and reports once it has arrived and held for <see cref="durationTime"/>.</summary>
public class KillCamera : MonoBehaviour
{
    public delegate void CameraTimeOutDelegate();

    public const float ArriveDistance = 0.01f;

    [NonSerialized] public CameraTimeOutDelegate OnTimeOut;
    [NonSerialized] public Vector3 destPoint;
    [NonSerialized] public float durationTime;
    [NonSerialized] public float durationTimed;
    [NonSerialized] public bool isTimeOut;
    /// <summary>
    /// Added along the world axes, whatever way the victim faces: 1.7 up and 3 towards negative Z.
    /// </summary>
    [NonSerialized] public Vector3 offsetPoint = new(0, 1.7f, -3f);
    [NonSerialized] public float fovDefault = 40f;
    public float smoothCameraForward = 5f;
    [NonSerialized] public float smoothCameraFOV = 10f;
    [NonSerialized] public Camera mainCamera;

    protected override void Start()
    {
        mainCamera = Camera.main ?? GetComponent<Camera>();
        if (mainCamera == null) Log.Info("未指定主相机错误！");
        enabled = false;
    }

    public void StartEffect()
    {
        Log.Info("显示胜利击杀镜头！");
        isTimeOut = false;
        durationTimed = 0;
        mainCamera ??= Camera.main ?? GetComponent<Camera>();
        enabled = true;
    }

    public void StopEffect()
    {
        Log.Info("停止胜利击杀镜头！");
        enabled = false;
    }

    /// <summary>
    /// Sets isTimeOut before the callback, so LateUpdate reports once per StartEffect. The
    /// component stays enabled and keeps framing destPoint until StopEffect.
    /// </summary>
    public void TimeOut()
    {
        isTimeOut = true;
        durationTimed = durationTime;
        OnTimeOut?.Invoke();
    }

    protected override void LateUpdate()
    {
        if (mainCamera == null) return;
        float dt = Time.deltaTime;
        var t = mainCamera.transform;
        // Closes a share of the gap each frame: at speed 10 and a 0.02 s frame the share is 0.2,
        // so 60 degrees goes to 56 on the way to 40. The clamp keeps a long frame from
        // overshooting.
        mainCamera.fieldOfView += (fovDefault - mainCamera.fieldOfView) * Math.Clamp(smoothCameraFOV * dt, 0f, 1f);
        var target = destPoint + offsetPoint;
        t.position = Vector3.Lerp(t.position, target, Math.Clamp(smoothCameraForward * dt, 0f, 1f));
        t.LookAt(destPoint);
        if (isTimeOut) return;
        // The easing only nears its target, so arrival needs a tolerance. From 3 units away, at
        // speed 5 and 0.02 s frames, it takes about 55 frames to get within 0.01; the hold time
        // counts from then on.
        if (Vector3.Distance(t.position, target) < ArriveDistance)
        {
            durationTimed += dt;
            if (durationTime <= durationTimed) TimeOut();
        }
    }
}

/// <summary>The boss or VIP close-up: the camera takes the pose of the enemy's navigation point until the enemy
/// reports that its entrance has ended.</summary>
public class EnemyPoseCamera : MonoBehaviour
{
    public delegate void CameraTimeOutDelegate();

    [NonSerialized] public CameraTimeOutDelegate OnTimeOut;
    [NonSerialized] public NavPoseCamera NavPoseInfo;
    [NonSerialized] public Camera mainCamera;

    protected override void Start()
    {
        mainCamera = Camera.main ?? GetComponent<Camera>();
        if (mainCamera == null) Log.Info("未指定主相机错误！");
        enabled = false;
    }

    public void StartEffect()
    {
        Log.Info("显示BOSS特写镜头！");
        // Without pose data the effect stays disabled and OnTimeOut is not raised here.
        if (NavPoseInfo == null)
        {
            Log.Info("未设定敌人特效镜头相关信息错误！");
            return;
        }
        mainCamera ??= Camera.main ?? GetComponent<Camera>();
        if (mainCamera != null)
        {
            mainCamera.fieldOfView = NavPoseInfo.cameraFov;
            if (NavPoseInfo.cameraTransform != null)
                mainCamera.transform.SetPositionAndRotation(NavPoseInfo.cameraTransform.position, NavPoseInfo.cameraTransform.rotation);
        }
        enabled = true;
    }

    public void StopEffect()
    {
        Log.Info("停止BOSS特写镜头！");
        enabled = false;
    }

    public void TimeOut() => OnTimeOut?.Invoke();
}
