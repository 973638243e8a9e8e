/*
 * Moves the battle's main camera behind the player. ConnectPlayer must succeed first: it builds
 * the root, pivot and camera points and parents the camera to the pivot, and without a pivot
 * LateUpdate does nothing. Input and recoil only change the target angles mouseX and mouseY;
 * LateUpdate then runs UpdateCameraConfig, which eases position and field of view, and
 * UpdateCameraPivot, which turns the pivot towards those angles. SavePoint and RestorePoint hold
 * one pose to come back to, and StartEffect and StopEffect switch the component on and off.
 */
using System.Numerics;
using Engine;

namespace Game;

public enum BattleCameraTypes { Identity = 0, Default = 1, Aim = 2 }

/// <summary>
/// The follow rig: a root (which carries the explosion shake), a pivot over the player's head that turns with the
/// look input, and four camera points (normal and aim, for each screen side). After all updates it picks point,
/// field of view and look factor from the player's state and eases the camera there.
/// The look angles are kept relative to the heading the player had when the rig connected, in (-180, 180], so a
/// level that faces any direction turns the view the short way and the limits sit around that heading.
/// </summary>
public class BattleCamera : MonoBehaviour
{
    [NonSerializedField] public BattleCameraTypes currentCameraType;
    [NonSerializedField] public PlayerStates currentPlayerState;
    [NonSerializedField] public GameObject cameraRoot;
    [NonSerializedField] public Transform cameraPivot;
    public Vector3 cameraPivotOffset = new(0, 1, 0);
    public Vector3 fixedCameraOffsetLeft = new(0.5f, 1.7f, -3f);
    [NonSerializedField] public Transform cameraPointDefaultLeft, cameraPointAimLeft;
    public Vector3 fixedCameraOffsetRight = new(-0.8f, 1.7f, -3f);
    [NonSerializedField] public Transform cameraPointDefaultRight, cameraPointAimRight;
    /// <summary>
    /// Distance from a normal point to its aim point along the heading: with the default offsets
    /// the normal points sit at -3 on the forward axis and the aim points at -2.
    /// </summary>
    public float forwardOffset = 1f;
    [NonSerializedField] public bool cameraChanging;
    [NonSerializedField] public Transform cameraPointDest;
    [NonSerializedField] public Camera mainCamera;
    [NonSerializedField] public bool shakeByShot;
    [NonSerializedField] public float mouseX, mouseY;
    public float xMouseSensitivity = 0.1f, yMouseSensitivity = 0.08f;
    public float mouseSenNormal = 1f, mouseSenAim1 = 0.8f, mouseSenAim2 = 0.4f;
    public float additionMouseSen = 1f;
    [NonSerializedField] public float screenSizeSen = 1f;
    public float xMinLimit = -60f, xMaxLimit = 60f, yMinLimit = -30f, yMaxLimit = 30f;
    public float smoothCameraRotation = 15f, smoothCameraForward = 15f, smoothCameraSide = 2f, smoothCameraFOV = 10f;
    public float fovDefault = 60f, fovNormalAttack = 30f, fovSnipeAttack = 10f;
    [NonSerializedField] public bool forceChangeConfig;
    [NonSerializedField] public bool cameraSaved;
    [NonSerializedField] public Vector3 prevPoint;
    [NonSerializedField] public Quaternion prevRotation = Quaternion.Identity;
    /// <summary>The player's heading when the rig connected; the yaw limits are around it.</summary>
    [NonSerializedField] public float headingYaw;

    RolePlayer _player;

    public GameObject CameraRoot => cameraRoot;

    protected override void Start()
    {
        // Larger screens scale look input up in proportion, e.g. twice the base size gives 2; at
        // or below the base the factor stays 1.
        if (DataCenter.ScreenInches > DataCenter.opSenBaseInches) screenSizeSen = DataCenter.ScreenInches / DataCenter.opSenBaseInches;
    }

    /// <summary>(-180, 180].</summary>
    public static float NormalizeAngle(float a)
    {
        // NaN and infinity become 0. The remainder keeps the sign of a, so one correction of 360
        // is enough: 270 gives -90, -190 gives 170, -180 gives 180.
        if (!float.IsFinite(a)) return 0;
        a %= 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }

    public void ConnectPlayer()
    {
        _player = BattleUIController.instance?.GetRolePlayer();
        if (_player == null) { Log.Error("镜头未指定玩家错误！"); return; }
        // Makes the first UpdateCameraConfig see a state change, unless the player's own state is
        // Identity.
        currentPlayerState = PlayerStates.Identity;
        mainCamera = GetComponent<Camera>();
        if (mainCamera == null) { Log.Error("未指定主相机错误！"); return; }
        mainCamera.fieldOfView = fovDefault;
        if (cameraRoot == null)
        {
            cameraRoot = new GameObject("CameraRoot");
            cameraRoot.AddComponent<CameraShakeExplode>();
        }
        if (cameraPivot == null)
        {
            cameraPivot = new GameObject("CameraPivot").transform;
            cameraPivot.SetParent(cameraRoot.transform, false);
        }
        var pt = _player.transform;
        // A world position goes into a local one: this holds with the root at the origin, and an
        // offset the shake gives the root moves the whole rig.
        cameraPivot.localPosition = pt.position + cameraPivotOffset;
        var e = Mathf.ToEuler(pt.rotation);
        headingYaw = NormalizeAngle(e.Y);
        cameraPivot.localRotation = Mathf.Euler(0, headingYaw, 0);
        mouseX = 0;
        mouseY = Extensions.ClampAngle(NormalizeAngle(e.X), yMinLimit, yMaxLimit);
        transform.SetParent(cameraPivot, true);
        // The camera looks along the pivot's forward, with no roll.
        transform.localRotation = Quaternion.Identity;
        var heading = Mathf.Euler(0, headingYaw, 0);
        // Offsets are measured from the player's position, not from the raised pivot, and turned
        // by yaw alone so that pitch doesn't tilt the points.
        Vector3 Offset(Vector3 o) => pt.position + Vector3.Transform(o, heading);
        var fwd = Vector3.Transform(Vector3.UnitZ, heading);
        cameraPointDefaultLeft ??= MakePoint("CameraPointDefaultLeft", Offset(fixedCameraOffsetLeft));
        cameraPointAimLeft ??= MakePoint("CameraPointAimLeft", cameraPointDefaultLeft.position + fwd * forwardOffset);
        cameraPointDefaultRight ??= MakePoint("CameraPointDefaultRight", Offset(fixedCameraOffsetRight));
        cameraPointAimRight ??= MakePoint("CameraPointAimRight", cameraPointDefaultRight.position + fwd * forwardOffset);
        currentCameraType = BattleCameraTypes.Default;
        cameraPointDest = GetCameraPointDefault();
        if (cameraPointDest != null) transform.position = cameraPointDest.position;
        cameraChanging = false;
    }

    /// <summary>
    /// Parents before placing, so the world position is turned into a pivot-local one and the point
    /// then swings with the pivot.
    /// </summary>
    Transform MakePoint(string name, Vector3 world)
    {
        var t = new GameObject(name).transform;
        t.SetParent(cameraPivot, false);
        t.position = world;
        return t;
    }

    /// <summary>
    /// Returns the cached player while it is alive, else asks the hub again, so a replaced player
    /// is picked up; it may be null.
    /// </summary>
    RolePlayer Player => Object.IsAlive(_player) ? _player : (_player = BattleUIController.instance?.GetRolePlayer());

    public Transform GetCameraPointDefault() => Player?.InScreenSide switch
    {
        RolePoseSide.Right => cameraPointDefaultRight,
        RolePoseSide.Left => cameraPointDefaultLeft,
        _ => null,
    };

    public Transform GetCameraPointAim() => Player?.InScreenSide switch
    {
        RolePoseSide.Right => cameraPointAimRight,
        RolePoseSide.Left => cameraPointAimLeft,
        _ => null,
    };

    /// <summary>Camera type, field of view, look factor and position easing rate of a player state.</summary>
    public (BattleCameraTypes type, float fov, float look, float rate) ConfigOf(PlayerStates s) => s switch
    {
        PlayerStates.AttackIdle1 or PlayerStates.AttackIdle3 or PlayerStates.AttackIdle4 or PlayerStates.Attack1
            or PlayerStates.Attack3 or PlayerStates.Attack4 or PlayerStates.StandChangeWeapon
            => (BattleCameraTypes.Aim, fovNormalAttack, mouseSenAim1, smoothCameraForward),
        PlayerStates.AttackIdle2 or PlayerStates.Attack2 => (BattleCameraTypes.Aim, fovSnipeAttack, mouseSenAim2, smoothCameraForward),
        PlayerStates.Run => (BattleCameraTypes.Default, fovDefault, mouseSenNormal, smoothCameraSide),
        _ => (BattleCameraTypes.Default, fovDefault, mouseSenNormal, smoothCameraForward),
    };

    protected override void LateUpdate()
    {
        // Reading Player also refreshes _player, which both calls below use without a check.
        if (cameraPivot == null || Player == null) return;
        UpdateCameraConfig();
        UpdateCameraPivot();
    }

    public void UpdateCameraConfig()
    {
        var state = _player.currentState;
        var cfg = ConfigOf(state);
        additionMouseSen = cfg.look;
        // A change of screen side alone doesn't pick a new point; set forceChangeConfig for that.
        if (state != currentPlayerState || forceChangeConfig)
        {
            currentCameraType = cfg.type;
            currentPlayerState = state;
            cameraPointDest = cfg.type == BattleCameraTypes.Aim ? GetCameraPointAim() : GetCameraPointDefault();
            cameraChanging = true;
            forceChangeConfig = false;
        }
        if (!cameraChanging || mainCamera == null) return;
        float dt = Time.deltaTime;
        // Covers a share of the remaining gap each frame: at 0.02 s the share is 10 * 0.02 = 0.2,
        // so 60 moves to 54 on the way to 30.
        mainCamera.fieldOfView = Mathf.Lerp(mainCamera.fieldOfView, cfg.fov, smoothCameraFOV * dt);
        if (cameraPointDest == null) { cameraChanging = false; return; }
        var dest = cameraPointDest.position;
        transform.position = SlerpPosition(transform.position, dest, Mathf.Clamp01(cfg.rate * dt));
        if ((transform.position - dest).LengthSquared() < 1e-10f && mainCamera.fieldOfView == cfg.fov) cameraChanging = false;
    }

    /// <summary>Positions as vectors from the world origin: the direction turns by t of the angle, the length moves by t.</summary>
    public static Vector3 SlerpPosition(Vector3 a, Vector3 b, float t)
    {
        // Example: a = (2, 0, 0), b = (0, 0, 4), t = 0.5. The angle is 90 degrees and the length
        // 3, giving about (2.12, 0, 2.12), while a straight blend would give (1, 0, 2) and pass
        // nearer the origin. A vector of almost no length has no direction, so that case blends
        // straight.
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        // Rounding can push the product just past 1, where Acos gives NaN.
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float theta = MathF.Acos(dot);
        float len = la + (lb - la) * t;
        // Nearly parallel vectors would divide by a sine close to 0.
        if (theta < 1e-5f) return Vector3.Lerp(a, b, t);
        float s = MathF.Sin(theta);
        var dir = da * (MathF.Sin((1 - t) * theta) / s) + db * (MathF.Sin(t * theta) / s);
        var r = Mathf.Normalized(dir) * len;
        return t >= 1 ? b : r;
    }

    public void UpdateCameraPivot()
    {
        cameraPivot.localPosition = _player.transform.position + cameraPivotOffset;
        var target = Mathf.Euler(mouseY, headingYaw + mouseX, 0);
        // A shot doubles the turn for one update: at 0.02 s, 15 * 0.02 = 0.3 becomes 0.6.
        float k = smoothCameraRotation * Time.deltaTime * (shakeByShot ? 2f : 1f);
        shakeByShot = false;
        cameraPivot.localRotation = Mathf.Slerp(cameraPivot.localRotation, target, k);
    }

    /// <summary>The look factor of the sensitivity option (0.5 gives exactly 1) times the screen-size factor.</summary>
    public float LookFactor()
    {
        float s = DataCenter.instance.PlayerArchive?.RoleData?.OpSensitive ?? 0.5f;
        // The middle setting returns plain 1 without the screen factor. Others go through the
        // product: 0 gives 0.75 and 1 gives 2.25, each times screenSizeSen.
        return s + 0.5f == 1f ? 1f : (s + 0.5f) * 1.5f * screenSizeSen;
    }

    public void RotatePivotByTouch(Vector2 lookAxis)
    {
        float f = LookFactor();
        // With a look factor of 1, an axis of 100 turns 0.1 * 100 = 10 degrees in a normal state
        // and 4 in the snipe states.
        mouseX += additionMouseSen * f * xMouseSensitivity * lookAxis.X;
        mouseY -= additionMouseSen * f * yMouseSensitivity * lookAxis.Y;
        ClampLook();
    }

    /// <summary>
    /// Recoil is added in degrees, untouched by sensitivity, and shares the limits of look input.
    /// </summary>
    public void RotatePivotByShot(float x, float y)
    {
        mouseX += x;
        mouseY -= y;
        ClampLook();
        shakeByShot = true;
    }

    void ClampLook()
    {
        // Both angles are relative to the heading at connection and never leave their limits, so no wrap is needed.
        mouseX = Extensions.ClampAngle(mouseX, xMinLimit, xMaxLimit);
        mouseY = Extensions.ClampAngle(mouseY, yMinLimit, yMaxLimit);
    }

    public void SavePoint()
    {
        cameraSaved = true;
        prevPoint = transform.position;
        prevRotation = transform.rotation;
    }

    public void RestorePoint()
    {
        if (!cameraSaved) return;
        transform.position = prevPoint;
        transform.rotation = prevRotation;
        // Makes the next UpdateCameraConfig choose a point again and ease from the restored pose.
        forceChangeConfig = true;
        cameraSaved = false;
    }

    public void StartEffect()
    {
        Log.Info("显示战斗镜头！");
        enabled = true;
    }

    public void StopEffect()
    {
        Log.Info("停止战斗镜头！");
        enabled = false;
    }
}
