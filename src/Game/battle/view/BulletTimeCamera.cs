/*
 * Plays a killing shot as a stepped camera show. SetData must come first: it creates the show
 * bullet if needed, takes the muzzle pose and hit point from the kill and ties each step to a
 * camera on the bullet. StartEffect enters step 0 and queues the shot. Then Update measures the
 * warhead's flight and marks the step finished, and LateUpdate moves the camera, enters the next
 * step or, after the last, waits and calls TimeOut, which restores the time scale and invokes
 * OnTimeOut. The bullet's arrival plays the victim's hit effect and death in between.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>One step of the bullet-time show: its time scale, camera point, field of view and way of moving, until
/// the warhead is <see cref="flyDistance"/> from the muzzle.</summary>
public class BulletTimeData
{
    /// <summary>
    /// True leaves the camera's position alone and makes isCameraInstPos irrelevant; rotation and
    /// field of view still change.
    /// </summary>
    public bool isCameraFixedPos = true;
    public bool isCameraInstPos;
    public bool isCameraLookAt;
    public float flyTimeScale = 1f;
    [NonSerialized] public Transform cameraOffset;
    public float fovDefault = 40f;
    public float smoothCameraFOV = 5f;
    /// <summary>
    /// Multiplied by scaled frame time and capped at 1: 120 * 0.02 jumps to the point, while at a
    /// time scale of 0.1 it covers 0.24 of the gap.
    /// </summary>
    public float smoothCameraForward = 120f;
    /// <summary>
    /// Counted from the muzzle, not from the step's start, so values should rise from step to step;
    /// a smaller one than its predecessor ends at its first check.
    /// </summary>
    public float flyDistance = 1f;
    [NonSerialized] public float FlyDistancePassed;
    [NonSerialized] public bool IsFinished;
}

/// <summary>The decisive shot replayed in slow motion: a show bullet flies from the muzzle to the hit point while the
/// camera follows it through the steps; a while after the last step the show times out and time runs at 1 again.</summary>
public class BulletTimeCamera : MonoBehaviour
{
    public delegate void CameraTimeOutDelegate();

    public const string RootName = "BulletTimeRoot";

    [NonSerialized] public CameraTimeOutDelegate OnTimeOut;
    public Template goBulletPrefab;
    [NonSerialized] public GameObject GoBullet;
    [NonSerialized] public RoleKillInfo KillInfo;
    [NonSerialized] public Vector3 BulletShotPos;
    [NonSerialized] public Quaternion BulletShotRotation = Quaternion.Identity;
    [NonSerialized] public GameObject BulletTargetPos;
    public List<BulletTimeData> bulletTimeSteps = new();
    [NonSerialized] public int BulletStepIndex;
    /// <summary>
    /// Counted in scaled time at the last step's scale: at 0.5, the 3 seconds last 6 real ones.
    /// </summary>
    public float waitKilledTime = 3f;
    [NonSerialized] public float waitedKilledTime;
    [NonSerialized] public bool isTimeOut = true;
    [NonSerialized] public Camera mainCamera;
    [NonSerialized] WeaponBulletBulletTime bullet;
    [NonSerialized] Action pendingAction;
    [NonSerialized] float pendingDelay;
    /// <summary>
    /// Tells Start that a show is already under way, so it doesn't disable the component.
    /// </summary>
    [NonSerialized] bool running;
    /// <summary>The bullet has reached the point it was shot at (the victim may have moved on since).</summary>
    [NonSerialized] bool bulletArrived;

    public WeaponBulletBulletTime Bullet => bullet;
    public BulletTimeData CurrentStep => BulletStepIndex >= 0 && BulletStepIndex < bulletTimeSteps.Count ? bulletTimeSteps[BulletStepIndex] : null;

    protected override void Start()
    {
        mainCamera = Camera.main ?? GetComponent<Camera>();
        if (mainCamera == null)
        {
            Log.Info("未指定主相机错误！");
            if (!running) enabled = false;
            return;
        }
        MakeRoot();
        if (!running) enabled = false;
    }

    void MakeRoot()
    {
        // Can be called repeatedly: a live bullet is kept, a destroyed one is made again. Without
        // a template there is no bullet.
        if (GoBullet != null && !GoBullet.IsDestroyed) return;
        if (goBulletPrefab == null) return;
        GoBullet = Object.Instantiate(goBulletPrefab);
        GoBullet.name = RootName;
        GoBullet.transform.SetParent(null, false);
        GoBullet.transform.localScale = Vector3.One;
        GoBullet.transform.position = Vector3.Zero;
        GoBullet.SetActive(false);
        bullet = GoBullet.GetComponent<WeaponBulletBulletTime>();
        // The show's own arrival handler, replacing any other.
        if (bullet != null) bullet.OnDead = OnBulletReachDest;
    }

    /// <summary>Prepares a show of <paramref name="killInfo"/>: the muzzle pose, the target marker on the victim and
    /// the camera point of every step.</summary>
    public void SetData(RoleKillInfo killInfo)
    {
        mainCamera ??= Camera.main ?? GetComponent<Camera>();
        MakeRoot();
        KillInfo = killInfo;
        var hit = killInfo?.RoleDamage;
        var muzzle = hit?.Weapon?.bulletBirthPoint ?? hit?.Weapon?.transform;
        if (muzzle != null)
        {
            BulletShotPos = muzzle.position;
            BulletShotRotation = muzzle.rotation;
        }
        // The marker hangs on the victim and may be destroyed with it, so it is made anew when
        // needed.
        if (BulletTargetPos == null || BulletTargetPos.IsDestroyed) BulletTargetPos = new GameObject("BulletTargetPos");
        BulletTargetPos.transform.SetParent(null, true);
        BulletTargetPos.transform.position = hit?.HitPoint ?? Vector3.Zero;
        if (hit?.GoVictim != null) BulletTargetPos.transform.SetParent(hit.GoVictim.transform, true);
        if (GoBullet == null || bullet == null) return;
        GoBullet.transform.SetPositionAndRotation(BulletShotPos, BulletShotRotation);
        if (bulletTimeSteps.Count != bullet.goCameras.Count)
            Log.Warning("子弹时间的镜头数量必须与子弹模板的相机数量一致！" + bulletTimeSteps.Count + "/" + bullet.goCameras.Count);
        // A count mismatch is only logged: a step without a camera gets null and leaves the
        // camera's position, and without isCameraLookAt its rotation too, as they are.
        for (int i = 0; i < bulletTimeSteps.Count; i++)
            bulletTimeSteps[i].cameraOffset = i < bullet.goCameras.Count && bullet.goCameras[i] != null ? bullet.goCameras[i].transform : null;
        // A copy of the hit point as it is now; it doesn't follow the marker when the victim
        // moves.
        bullet.DestPoint = BulletTargetPos.transform.position;
        bullet.BulletWarhead?.transform.SetPositionAndRotation(BulletShotPos, BulletShotRotation);
    }

    public void StartEffect()
    {
        Log.Info("显示子弹时间特效！");
        mainCamera ??= Camera.main ?? GetComponent<Camera>();
        if (GoBullet != null) GoBullet.SetActive(true);
        isTimeOut = false;
        waitedKilledTime = 0;
        running = true;
        bulletArrived = false;
        if (bulletTimeSteps.Count > 0)
        {
            ChangeStep(0);
            var point = bulletTimeSteps[0].cameraOffset;
            // The camera jumps to the first point even if step 0 has a fixed position, which then
            // holds it there.
            if (mainCamera != null && point != null) mainCamera.transform.position = point.position;
        }
        // Queued, so the bullet is fired from LateUpdate and not inside this call.
        if (bullet != null) DelayDoAction(bullet.Shot, 0f);
        enabled = true;
    }

    public void StopEffect()
    {
        Log.Info("停止子弹时间特效！");
        running = false;
        // A shot still waiting is dropped, so it can't fire into a later show.
        pendingAction = null;
        enabled = false;
    }

    public void ResetStepData(BulletTimeData step)
    {
        // Steps are reused by the next show; a finished flag left over would skip the step at
        // once.
        step.IsFinished = false;
        step.FlyDistancePassed = 0;
    }

    public void ChangeStep(int index)
    {
        BulletStepIndex = index;
        var step = bulletTimeSteps[index];
        ResetStepData(step);
        Time.timeScale = step.flyTimeScale;
        Log.Info("进入第" + (index + 1) + "个镜头，子弹飞行passed=" + F(Vector3.Distance(BulletShotPos, WarheadPos())) + "/" + F(TotalDistance()));
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    Vector3 WarheadPos() => bullet?.BulletWarhead != null ? bullet.BulletWarhead.transform.position : BulletShotPos;
    float TotalDistance() => BulletTargetPos != null ? Vector3.Distance(BulletShotPos, BulletTargetPos.transform.position) : 0f;

    public void TimeOut()
    {
        Time.timeScale = 1f;
        // State is settled before the callback, so a handler that starts another show isn't
        // overwritten.
        isTimeOut = true;
        waitedKilledTime = waitKilledTime;
        OnTimeOut?.Invoke();
    }

    /// <summary>The bullet's arrival: the victim's hit effect and its death.</summary>
    public void OnBulletReachDest()
    {
        Log.Info("子弹到达目标位置！");
        // Set before the checks below, so the flight ends even without kill data.
        bulletArrived = true;
        var hit = KillInfo?.RoleDamage;
        if (hit == null || hit.Weapon == null)
        {
            Log.Warning("击杀信息或武器属性为空错误！");
            return;
        }
        Log.Info("播放敌人暴血特效！");
        hit.Weapon.PlayHitEffect(hit.GoHitPrefab, hit.HitPoint, hit.HitDirection);
        Log.Info("播放敌人死亡动画！");
        if (KillInfo.RoleInfo is RoleEnemy enemy) enemy.ActionDeath();
    }

    /// <summary>Runs <paramref name="action"/> at the end of this frame (delay at most 0.0001) or after
    /// <paramref name="delayTime"/> scaled seconds.</summary>
    public void DelayDoAction(Action action, float delayTime)
    {
        pendingAction = action;
        pendingDelay = delayTime;
    }

    public void DoAction(Action action, float delayTime) => DelayDoAction(action, delayTime);

    protected override void Update()
    {
        if (isTimeOut) return;
        var step = CurrentStep;
        if (step == null) return;
        float total = TotalDistance();
        float passed = Vector3.Distance(BulletShotPos, WarheadPos());
        step.FlyDistancePassed = passed;
        // The marker rides on the victim, the bullet flies to where it was hit: once the bullet is there, the flight is over.
        bool arrived = bulletArrived || (BulletTargetPos != null && Vector3.Distance(WarheadPos(), BulletTargetPos.transform.position) < 0.01f);
        // Any one condition will do. With a total of 8, a step with flyDistance 10 ends at 8;
        // after arrival the steps left pass at one per frame.
        if (passed >= step.flyDistance || passed >= total || arrived) step.IsFinished = true;
    }

    protected override void LateUpdate()
    {
        RunPending();
        if (isTimeOut) return;
        var step = CurrentStep;
        if (step == null) return;
        float dt = Time.deltaTime;
        if (mainCamera != null)
        {
            var t = mainCamera.transform;
            mainCamera.fieldOfView += (step.fovDefault - mainCamera.fieldOfView) * Math.Clamp(step.smoothCameraFOV * dt, 0f, 1f);
            var point = step.cameraOffset;
            if (!step.isCameraFixedPos && point != null)
                t.position = step.isCameraInstPos ? point.position : Vector3.Lerp(t.position, point.position, Math.Clamp(step.smoothCameraForward * dt, 0f, 1f));
            if (step.isCameraLookAt) t.LookAt(WarheadPos());
            else if (point != null) t.rotation = point.rotation;
        }
        if (!step.IsFinished) return;
        if (BulletStepIndex + 1 < bulletTimeSteps.Count)
        {
            Log.Info("进入下一阶段相机特效" + (BulletStepIndex + 1) + "->" + (BulletStepIndex + 2));
            ChangeStep(BulletStepIndex + 1);
            return;
        }
        // Reached only in the last step, which stays finished; the camera keeps following
        // meanwhile.
        waitedKilledTime += dt;
        if (waitedKilledTime >= waitKilledTime)
        {
            Log.Info("子弹时间结束！" + BulletStepIndex + "/" + F(waitedKilledTime) + "/" + F(waitKilledTime));
            TimeOut();
        }
    }

    void RunPending()
    {
        if (pendingAction == null) return;
        if (pendingDelay > 0.0001f)
        {
            // A delay of 0.05 at 0.02 s per frame leaves 0.03, 0.01, then -0.01, and runs in the
            // third frame.
            pendingDelay -= Time.deltaTime;
            if (pendingDelay > 0) return;
        }
        var a = pendingAction;
        // Emptied before the call, so the action can queue another.
        pendingAction = null;
        a();
    }
}
