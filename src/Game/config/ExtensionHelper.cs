using System.Numerics;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>Small shared helpers: JSON field reads with defaults, timers, countdown texts, re-parenting, UI placement.</summary>
public static class ExtensionHelper
{
    /// <summary>True for none, "", "null" and "0" (exactly; letter case counts).</summary>
    public static bool IsEmptyString(string text) => text == null || text == "" || text == "null" || text == "0";

    public static string GetJsonString(JsonObject obj, string key, string defaultValue)
    {
        var text = TableCell.RawText(obj, key);
        return IsEmptyString(text) ? defaultValue : text;
    }

    public static int GetJsonInt(JsonObject obj, string key, int defaultValue)
    {
        var text = TableCell.RawText(obj, key);
        return string.IsNullOrEmpty(text) ? defaultValue : TableCell.ParseInt(text);
    }

    public static bool GetJsonBool(JsonObject obj, string key, bool defaultValue)
    {
        var text = TableCell.RawText(obj, key);
        return string.IsNullOrEmpty(text) ? defaultValue : TableCell.ParseBool(text);
    }

    static TriggerTimer TimerOf(GameObject go) => go.GetComponent<TriggerTimer>() ?? go.AddComponent<TriggerTimer>();

    public static TriggerTimer AddDeadTimer(GameObject prefab, GameObject go, float seconds)
    {
        var t = TimerOf(go);
        t.RunTrigger(prefab, seconds);
        return t;
    }

    public static TriggerTimer AddDeadTimer(GameObject go, float seconds) => AddDeadTimer(null, go, seconds);

    public static TriggerTimer AddTimer(GameObject go, float seconds)
    {
        var t = TimerOf(go);
        t.triggerTime = seconds;
        return t;
    }

    public static string FormatSecondsHMS(int seconds)
        => string.Format(Num.Inv, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds % 3600 / 60, seconds % 60);

    public static string FormatSecondsMS(int seconds)
        => string.Format(Num.Inv, "{0:00}:{1:00}", seconds % 3600 / 60, seconds % 60);

    public static void AddChildToTarget(Transform target, Transform child, bool reset)
    {
        if (child == null) return;
        child.SetParent(target, true);
        if (!reset) return;
        child.localScale = Vector3.One;
        child.localPosition = Vector3.Zero;
        child.localEulerAngles = Vector3.Zero;
    }

    /// <summary>Where a UI element must stand to appear over a 3D position: through the game camera to the screen,
    /// then back into the world of the UI (drawn by its UI root, which stands in for the UI camera).</summary>
    public static Vector3 ConvertWorldPosToUI(Camera gameCamera, UIRoot uiRoot, Vector3 worldPos)
    {
        var screen = gameCamera.WorldToScreenPoint(worldPos);
        return uiRoot.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
    }
}

/// <summary>Scene-object search and angle helpers.</summary>
public static class Extensions
{
    /// <summary>The first descendant with exactly this name, depth first (each child, then its descendants, then
    /// the next child); the transform itself is not compared.</summary>
    public static Transform FindInChildren(this Transform transform, string name)
    {
        if (transform == null) return null;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.gameObject.name == name) return child;
            var found = FindInChildren(child, name);
            if (found != null) return found;
        }
        return null;
    }

    public static GameObject FindInChildren(this GameObject go, string name) => go == null ? null : FindInChildren(go.transform, name)?.gameObject;

    /// <summary>The angle brought into [-360, 360] by whole turns (725 becomes 5, 720 becomes 360), then clamped.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // Whole turns are taken off with one exact remainder: stepping 360 at a time never ends on an infinite
        // angle, nor on one so large that subtracting 360 no longer changes it. An infinite angle clamps to a limit.
        if (float.IsFinite(angle))
        {
            if (angle > 360f)
            {
                angle %= 360f;
                if (angle == 0f) angle = 360f;
            }
            else if (angle < -360f)
            {
                angle %= 360f;
                if (angle == 0f) angle = -360f;
            }
        }
        // Limits given the wrong way round must not throw (Math.Clamp would): the lower one is tested first.
        if (angle < min) return min;
        if (angle > max) return max;
        return angle;
    }

    public static Vector3 NormalizeAngle(float x, float y, float z)
    {
        static float One(float a)
        {
            if (a > 180f) a -= 360f;
            else if (a < -180f) a += 360f;
            return MathF.Truncate(a);
        }
        return new Vector3(One(x), One(y), One(z));
    }
}
