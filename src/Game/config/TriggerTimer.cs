using Engine;

namespace Game;

/// <summary>A one-shot timer on scaled time: when it runs out it stops and calls <see cref="OnTriggerDone"/> once.
/// It never hides or destroys its object; that is the handler's business.</summary>
public sealed class TriggerTimer : MonoBehaviour
{
    public delegate void TriggerDelegate(GameObject prefab, GameObject self);

    public TriggerDelegate OnTriggerDone;
    public float triggerTime = 10f;
    public float triggerTimed;
    public bool triggerRunning;
    public GameObject triggerPrefab;

    public void RunTrigger(GameObject prefab, float seconds)
    {
        triggerPrefab = prefab;
        triggerTime = seconds;
        triggerTimed = 0;
        triggerRunning = true;
    }

    public void RunTrigger(float seconds)
    {
        triggerTime = seconds;
        triggerTimed = 0;
        triggerRunning = true;
    }

    public void RunTrigger()
    {
        triggerTimed = 0;
        triggerRunning = true;
    }

    public void StopTrigger()
    {
        triggerTimed = 0;
        triggerRunning = false;
    }

    protected override void Update()
    {
        if (!triggerRunning) return;
        triggerTimed += Time.deltaTime;
        if (triggerTimed >= triggerTime) TriggerDone();
    }

    public void TriggerDone()
    {
        triggerTimed = 0;
        triggerRunning = false;
        OnTriggerDone?.Invoke(triggerPrefab, gameObject);
    }
}
