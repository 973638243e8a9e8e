using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>Where a JSON reading error is, in the words an editor uses: line and position counted from 1.</summary>
public static class JsonPosition
{
    /// <summary>"line 3, position 7" (the reader counts from 0), or null when the error carries no place.</summary>
    public static string Where(JsonException e)
    {
        if (e?.LineNumber is not long line) return null;
        var s = "line " + (line + 1).ToString(CultureInfo.InvariantCulture);
        if (e.BytePositionInLine is long pos) s += ", position " + (pos + 1).ToString(CultureInfo.InvariantCulture);
        return s;
    }

    /// <summary>The reader's message without its own 0-based place, prefixed with <see cref="Where"/>.</summary>
    public static string Describe(JsonException e)
    {
        var msg = e.Message;
        int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = msg.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0) msg = msg.Substring(0, cut).TrimEnd();
        var where = Where(e);
        return where == null ? msg : where + ": " + msg;
    }
}
