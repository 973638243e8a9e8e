/*
 * Shakes the battle view in two independent ways. In CameraShakeExplode the start methods fill the
 * actual fields, and Begin cancels a running shake and starts the Shake coroutine, which swings
 * the component's own transform around a rest pose. CameraShakeShot moves no transform itself: it
 * asks the follow rig, found through CameraManager.instance, to turn its pivot up at once, and
 * Update asks for the partial return after intervalTime.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A decaying sine wobble of the rig's root after an explosion; the whole rig trembles with it.</summary>
public class CameraShakeExplode : MonoBehaviour
{
    public bool vibrateOnAwake;
    public Vector3 startingShakeDistance;
    /// <summary>
    /// Per-axis amplitudes rather than a rotation: Shake scales X, Y and Z by the sine and leaves W
    /// out of the pose. The zero default therefore gives no turning.
    /// </summary>
    public Quaternion startingRotationAmount = new(0, 0, 0, 0);
    public float shakeSpeed = 65f;
    public float decreaseMultiplier = 0.4f;
    public int numberOfShakes = 6;
    /// <summary>
    /// Keeps the loop alive after the count has run out. The swing still shrinks with each cycle,
    /// and clearing the flag then ends the shake.
    /// </summary>
    public bool shakeContinuous;
    [NonSerializedField] public Vector3 actualStartingShakeDistance;
    [NonSerializedField] public Quaternion actualStartingRotationAmount;
    [NonSerializedField] public float actualShakeSpeed, actualDecreaseMultiplier;
    [NonSerializedField] public int actualNumberOfShakes;
    /// <summary>
    /// The rest pose: taken in Awake, read again when a shake begins, and written back when it
    /// stops or ends.
    /// </summary>
    [NonSerializedField] public Vector3 originalPosition;
    [NonSerializedField] public Quaternion originalRotation = Quaternion.Identity;
    [NonSerializedField] public bool isShaking;
    Routine _routine;

    public bool IsShaking => isShaking;

    protected override void Awake()
    {
        originalPosition = transform.localPosition;
        originalRotation = transform.localRotation;
    }

    protected override void Start()
    {
        if (vibrateOnAwake) StartShaking();
    }

    /// <summary>
    /// Draws each axis separately, then varies speed and decay by up to a fifth: a speed of 65
    /// becomes 52 to 78, a multiplier of 0.4 becomes 0.32 to 0.48. The component's own settings
    /// stay untouched for a later plain StartShaking.
    /// </summary>
    public void StartShakingRandom(float minDistance, float maxDistance, float minRotationAmount, float maxRotationAmount,
        float inShakeSpeed, float inDecreaseMultiplier, int inShakeNum)
    {
        actualStartingShakeDistance = new Vector3(Rand.Range(minDistance, maxDistance), Rand.Range(minDistance, maxDistance), Rand.Range(minDistance, maxDistance));
        actualStartingRotationAmount = new Quaternion(Rand.Range(minRotationAmount, maxRotationAmount), Rand.Range(minRotationAmount, maxRotationAmount),
            Rand.Range(minRotationAmount, maxRotationAmount), 1);
        actualShakeSpeed = inShakeSpeed * Rand.Range(0.8f, 1.2f);
        actualDecreaseMultiplier = inDecreaseMultiplier * Rand.Range(0.8f, 1.2f);
        actualNumberOfShakes = inShakeNum + Rand.Range(-1, 1);
        Begin();
    }

    public void StartShaking()
    {
        actualStartingShakeDistance = startingShakeDistance;
        actualStartingRotationAmount = startingRotationAmount;
        actualShakeSpeed = shakeSpeed;
        actualDecreaseMultiplier = decreaseMultiplier;
        actualNumberOfShakes = numberOfShakes;
        Begin();
    }

    public void StartShaking(Vector3 shakeDistance, Quaternion rotationAmount, float speed, float diminish, int numOfShakes)
    {
        actualStartingShakeDistance = shakeDistance;
        actualStartingRotationAmount = rotationAmount;
        actualShakeSpeed = speed;
        actualDecreaseMultiplier = diminish;
        actualNumberOfShakes = numOfShakes;
        Begin();
    }

    void Begin()
    {
        // Stopping first puts the rest pose back, and Shake then reads its rest pose from the
        // transform. Without this, an explosion during a swing would take the displaced pose as
        // rest and the rig would drift.
        StopShaking();
        if (isActiveAndEnabled) _routine = StartCoroutine(Shake());
    }

    /// <summary>
    /// Writes the recorded rest pose even when no shake is running, so a move made to this
    /// transform in the meantime is undone.
    /// </summary>
    public void StopShaking()
    {
        if (_routine != null) { StopCoroutine(_routine); _routine = null; }
        isShaking = false;
        transform.localPosition = originalPosition;
        transform.localRotation = originalRotation;
    }

    /// <summary>
    /// With a multiplier of 0.4 the swing of successive cycles is 1, 0.4, 0.16, 0.064 and so on,
    /// times the starting distance. Speed 65 makes a full turn in about 0.097 seconds, so six
    /// cycles last a little over half a second.
    /// </summary>
    IEnumerator Shake()
    {
        isShaking = true;
        originalPosition = transform.localPosition;
        originalRotation = transform.localRotation;
        float start = Time.time;
        float remaining = actualNumberOfShakes;
        var dist = actualStartingShakeDistance;
        var rot = actualStartingRotationAmount;
        while (remaining > 0 || shakeContinuous)
        {
            float angle = (Time.time - start) * actualShakeSpeed;
            float s = MathF.Sin(angle);
            transform.localPosition = originalPosition + dist * s;
            transform.localRotation = new Quaternion(originalRotation.X + s * rot.X, originalRotation.Y + s * rot.Y, originalRotation.Z + s * rot.Z, 1);
            // A cycle ends on the first frame past a full turn, two pi. At 60 frames a second and
            // speed 65 the angle grows by about 1.08 a frame, so the sixth step, 6.5, ends it.
            if (angle > 6.2831855f)
            {
                start = Time.time;
                dist *= actualDecreaseMultiplier;
                rot = new Quaternion(rot.X * actualDecreaseMultiplier, rot.Y * actualDecreaseMultiplier, rot.Z * actualDecreaseMultiplier, rot.W);
                remaining -= 1;
            }
            yield return null;
        }
        isShaking = false;
        // The last frame can leave the sine off zero, so the exact rest pose is written back.
        transform.localPosition = originalPosition;
        transform.localRotation = originalRotation;
        _routine = null;
    }
}

/// <summary>The recoil of the player's own shots: the pitch kicks up and a tenth of a second later most of it returns.</summary>
public class CameraShakeShot : MonoBehaviour
{
    [NonSerializedField] public bool isShaking;
    [NonSerializedField] public Vector2 rotateAxisUp, rotateAxisDown;
    public float intervalTime = 0.1f;
    [NonSerializedField] public float elapsedTime;

    public bool IsShaking => isShaking;

    /// <summary>
    /// Looked up at each use, so a shot without a hub or rig turns nothing.
    /// </summary>
    BattleCamera Rig => CameraManager.instance?.battleCamera;

    /// <summary>
    /// A shot fired during the previous kick first applies that kick's return. With rotate 0.6 and
    /// recover 0.85 the pitch goes up 0.6 and back 0.51, a net 0.09 per shot; without the early
    /// return, rapid fire would climb the full 0.6 each time.
    /// </summary>
    public void StartShaking(float rotate, float recover)
    {
        if (isShaking) StopShake();
        Shake(rotate, recover);
    }

    public void Shake(float rotate, float recover)
    {
        rotateAxisUp.Y = rotate;
        rotateAxisDown.Y = -(rotate * recover);
        isShaking = true;
        elapsedTime = 0;
        Rig?.RotatePivotByShot(0, rotate);
    }

    protected override void Update()
    {
        if (!isShaking) return;
        elapsedTime += Time.deltaTime;
        if (elapsedTime >= intervalTime) StopShake();
    }

    /// <summary>
    /// Applies the return without testing isShaking, so callers check it first; a call while idle
    /// would turn the pivot down again.
    /// </summary>
    public void StopShake()
    {
        isShaking = false;
        Rig?.RotatePivotByShot(0, rotateAxisDown.Y);
    }
}
