namespace Game;

/// <summary>Names the game makes file names of (a cached picture's id, a cloud save's name, the player's id): 1 to 64
/// ASCII letters, digits, '_', '-' and '.', never starting with a dot, so never a path, a hidden file or "..".</summary>
public static class PlainName
{
    public const int MaxLength = 64;

    /// <summary>Whether <paramref name="s"/> is a plain name; <paramref name="dashFirst"/>: whether it may start with '-'.</summary>
    public static bool Is(string s, bool dashFirst)
    {
        if (string.IsNullOrEmpty(s) || s.Length > MaxLength) return false;
        char first = s[0];
        if (first == '.' || (first == '-' && !dashFirst)) return false;
        foreach (char c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }
}
