namespace Engine;

/// <summary>Reads the JSON description files of atlases and fonts.</summary>
static class UIContentFile
{
    /// <summary>Parses the file of a resource path; bad content is logged as one error naming the file, and gives null.</summary>
    internal static T Load<T>(string path, Func<string, string, T> parse) where T : class
    {
        if (!Resources.ReadText(path, out var text)) return null;
        var file = path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json";
        try { return parse(text, file); }
        catch (ContentException e) { Log.Error(e.Message); return null; }
        // A value of the wrong kind (text where a number belongs) is bad content too, not a crash.
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            Log.Error(new ContentException(file, null, null, "a value has the wrong type: " + e.Message).Message);
            return null;
        }
    }
}
