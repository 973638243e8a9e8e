using System.Reflection;
using Engine;

namespace Game;

/// <summary>
/// Reaches the text of a label component of the UI toolkit without depending on its type: any component with a
/// public string property or field named "text" serves.
/// </summary>
public static class UiBridge
{
    public static void SetText(Component label, string text)
    {
        if (Engine.Object.IsNull(label)) return;
        var t = label.GetType();
        var p = t.GetProperty("text", BindingFlags.Instance | BindingFlags.Public);
        if (p != null && p.PropertyType == typeof(string) && p.CanWrite) { p.SetValue(label, text); return; }
        var f = t.GetField("text", BindingFlags.Instance | BindingFlags.Public);
        if (f != null && f.FieldType == typeof(string)) f.SetValue(label, text);
    }

    public static string GetText(Component label)
    {
        if (Engine.Object.IsNull(label)) return null;
        var t = label.GetType();
        var p = t.GetProperty("text", BindingFlags.Instance | BindingFlags.Public);
        if (p != null && p.PropertyType == typeof(string)) return (string)p.GetValue(label);
        var f = t.GetField("text", BindingFlags.Instance | BindingFlags.Public);
        return f != null && f.FieldType == typeof(string) ? (string)f.GetValue(label) : null;
    }

    /// <summary>Connects a button object's click to an action: the first component with a public
    /// <c>event Action onClick</c> (or <c>Action onClick</c> field) on the object is used.</summary>
    public static bool OnClick(GameObject button, Action action)
    {
        if (Engine.Object.IsNull(button) || action == null) return false;
        foreach (var c in button.GetComponents<Component>())
        {
            var t = c.GetType();
            var ev = t.GetEvent("onClick", BindingFlags.Instance | BindingFlags.Public) ?? t.GetEvent("OnClick", BindingFlags.Instance | BindingFlags.Public);
            if (ev != null && ev.EventHandlerType == typeof(Action)) { ev.AddEventHandler(c, action); return true; }
            var f = t.GetField("onClick", BindingFlags.Instance | BindingFlags.Public);
            if (f != null && f.FieldType == typeof(Action)) { f.SetValue(c, (Action)f.GetValue(c) + action); return true; }
        }
        return false;
    }
}
