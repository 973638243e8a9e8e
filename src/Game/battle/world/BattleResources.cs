using Engine;

namespace Game;

/// <summary>Loads battle templates whose names come from table cells. Only plain relative names are accepted:
/// a cell that is empty, rooted or climbs out of the content folder is refused with a log line.</summary>
public static class BattleResources
{
    public static bool IsSafeName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        var n = name.Replace('\\', '/');
        if (n.StartsWith('/') || n.Contains(':') || Path.IsPathRooted(name)) return false;
        foreach (var part in n.Split('/'))
            if (part == ".." || part == "." || part.Length == 0) return false;
        return true;
    }

    /// <summary>The template folder + "/" + a name from a table cell, or null (logged) when the name is unsafe.</summary>
    public static string PathOf(string folder, string name)
    {
        if (!IsSafeName(name))
        {
            Log.Error("资源名称无效！" + folder + "/" + name);
            return null;
        }
        return folder + "/" + name;
    }

    public static Template LoadTemplate(string folder, string name)
    {
        var path = PathOf(folder, name);
        return path == null ? null : Resources.Load<Template>(path);
    }
}
