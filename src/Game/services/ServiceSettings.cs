using Engine;

namespace Game;

/// <summary>
/// The player's service settings, kept in the preferences file. Each is empty by default, and an empty setting
/// switches its service off: no game server, no time server, no cloud folder, no analytics key.
/// </summary>
public static class ServiceSettings
{
    public const string GameServerKey = "GameServerAddress";
    public const string TimeServerKey = "TimeServer";
    public const string CloudFolderKey = "CloudSaveFolder";
    public const string AnalyticsKeyKey = "AnalyticsAppKey";

    /// <summary>The game server's base address (https only), e.g. "https://game.example.net:8443".</summary>
    public static string GameServer => Prefs.GetString(GameServerKey, "").Trim();

    /// <summary>The public time server's host name (optionally "host:port").</summary>
    public static string TimeServer => Prefs.GetString(TimeServerKey, "").Trim();

    /// <summary>The folder that stands in for the saved-games service.</summary>
    public static string CloudFolder => Prefs.GetString(CloudFolderKey, "").Trim();

    public static string AnalyticsKey => Prefs.GetString(AnalyticsKeyKey, "");
}

/// <summary>Log forms of identifiers and codes (never written in full) and of text that came from the network.</summary>
public static class ServiceLog
{
    public const int MaxCleanLength = 200;

    /// <summary>Text from outside the game as one harmless log fragment: line breaks, other control characters and
    /// direction overrides become '?', so the text cannot start a line of its own or disguise one; long text is cut.</summary>
    public static string Clean(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, MaxCleanLength + 1));
        foreach (var c in text)
        {
            if (sb.Length >= MaxCleanLength) { sb.Append('…'); break; }
            var cat = char.GetUnicodeCategory(c);
            bool unsafeChar = char.IsControl(c) || cat is System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.Surrogate;
            sb.Append(unsafeChar ? '?' : c);
        }
        return sb.ToString();
    }

    /// <summary>The first two characters and the length, e.g. "AB…(12)"; "" stays "".</summary>
    public static string Short(string id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        var head = id.Length <= 2 ? id.Substring(0, 1) : id.Substring(0, 2);
        return head + "…(" + TableCell.Str(id.Length) + ")";
    }
}
