using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>One laid-out glyph: its codepoint, the left edge and line top (own units, Y down from the text's top-left) and colour.</summary>
public struct UIGlyph
{
    public int Codepoint;
    public float X, Y, Advance;
    public int Line;
    public Color Color;
    /// <summary>The colour comes from a colour tag (it replaces the label's colour; the label's alpha still applies).</summary>
    public bool Tagged;
}

/// <summary>Colour tags and text layout. Tags: "[RRGGBB]" and "[RRGGBBAA]" start a colour, "[-]" returns to the one before;
/// tags nest. Anything else in brackets is plain text.</summary>
public static class UIText
{
    /// <summary>Reads a tag at <paramref name="i"/>: a colour (push) or "[-]" (pop). False when the text there is not a tag.</summary>
    public static bool TryReadTag(string s, int i, out int length, out bool pop, out Color color)
    {
        length = 0; pop = false; color = default;
        if (i >= s.Length || s[i] != '[') return false;
        if (i + 2 < s.Length && s[i + 1] == '-' && s[i + 2] == ']') { length = 3; pop = true; return true; }
        int n = 0;
        while (i + 1 + n < s.Length && n <= 8 && IsHex(s[i + 1 + n])) n++;
        if ((n == 6 || n == 8) && i + 1 + n < s.Length && s[i + 1 + n] == ']')
        {
            uint v = uint.Parse(s.AsSpan(i + 1, n), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (n == 6) v = (v << 8) | 0xFF;
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            length = n + 2;
            return true;
        }
        return false;
    }

    static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';

    /// <summary>Splits text into runs of one colour (null: the label's own colour).</summary>
    public static List<(string Text, Color? Color)> ParseRuns(string text)
    {
        var runs = new List<(string, Color?)>();
        var stack = new List<Color>();
        var sb = new StringBuilder();
        for (int i = 0; i < text.Length;)
        {
            if (TryReadTag(text, i, out var len, out var pop, out var c))
            {
                if (sb.Length > 0) { runs.Add((sb.ToString(), stack.Count > 0 ? stack[^1] : null)); sb.Clear(); }
                if (pop) { if (stack.Count > 0) stack.RemoveAt(stack.Count - 1); }
                else stack.Add(c);
                i += len;
                continue;
            }
            sb.Append(text[i++]);
        }
        if (sb.Length > 0) runs.Add((sb.ToString(), stack.Count > 0 ? stack[^1] : null));
        return runs;
    }

    /// <summary>The text with its colour tags removed.</summary>
    public static string StripTags(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('[') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        foreach (var (t, _) in ParseRuns(text)) sb.Append(t);
        return sb.ToString();
    }

    static bool IsCjk(int cp) => cp >= 0x2E80 && cp <= 0xFFEF || cp >= 0x20000;

    /// <summary>Lays text out in lines. Returns the number of glyphs written to <paramref name="glyphs"/>.</summary>
    /// <param name="maxWidth">Wrap width in own units; 0 or less wraps only at line breaks.</param>
    /// <param name="lineWidths">Receives each line's width (trailing blanks excluded).</param>
    public static int Layout(string text, bool encoding, UIFont font, float size, float spacingX, float spacingY, float maxWidth,
        Color baseColor, ref UIGlyph[] glyphs, List<float> lineWidths, out float width, out float height, int maxLines = 0)
    {
        lineWidths.Clear();
        width = 0; height = 0;
        if (string.IsNullOrEmpty(text)) return 0;
        Span<Color> stack = stackalloc Color[16];
        int depth = 0, overflowed = 0;   // pushes past the stack's room, undone first by their pops
        int count = 0, line = 0, lineStart = 0, breakAt = -1;
        float x = 0, lineH = size + spacingY;
        Color cur = baseColor;
        bool wrap = maxWidth > 0;
        for (int i = 0; i < text.Length;)
        {
            char ch = text[i];
            if (encoding && ch == '[' && TryReadTag(text, i, out var len, out var pop, out var tc))
            {
                if (pop) { if (overflowed > 0) overflowed--; else if (depth > 0) depth--; }
                else if (depth < stack.Length) stack[depth++] = tc;
                else overflowed++;
                cur = depth > 0 ? new Color(stack[depth - 1].r, stack[depth - 1].g, stack[depth - 1].b, stack[depth - 1].a * baseColor.a) : baseColor;
                i += len;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); i += 2; }
            else i++;
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                lineWidths.Add(LineWidth(glyphs, lineStart, count));
                if (maxLines > 0 && line + 1 >= maxLines) return Finish(glyphs, count, lineWidths, lineH, spacingY, out width, out height);
                line++; x = 0; lineStart = count; breakAt = -1;
                continue;
            }
            float adv = font.Advance(cp) * size;
            if (wrap && x + adv > maxWidth && count > lineStart && cp != ' ')
            {
                // Break at the last opportunity on this line, or before this character.
                int from = breakAt > lineStart ? breakAt : count;
                lineWidths.Add(LineWidth(glyphs, lineStart, from));
                if (maxLines > 0 && line + 1 >= maxLines) { count = from; return Finish(glyphs, count, lineWidths, lineH, spacingY, out width, out height); }
                line++;
                // Drop blanks at the start of the new line.
                int keep = from;
                while (keep < count && glyphs[keep].Codepoint == ' ') keep++;
                float shift = keep < count ? glyphs[keep].X : 0;
                int w = from;
                for (int k = keep; k < count; k++)
                {
                    var g = glyphs[k];
                    g.X -= shift; g.Line = line; g.Y = line * lineH;
                    glyphs[w++] = g;
                }
                count = w;
                x = count > from ? glyphs[count - 1].X + glyphs[count - 1].Advance + spacingX : 0;
                lineStart = from; breakAt = -1;
            }
            if (count == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
            if (cp == ' ' || IsCjk(cp)) breakAt = cp == ' ' ? count + 1 : count;
            glyphs[count++] = new UIGlyph { Codepoint = cp, X = x, Y = line * lineH, Advance = adv, Line = line, Color = cur, Tagged = depth > 0 };
            // A path too long for the line breaks after a '/' rather than inside a name.
            if (IsCjk(cp) || cp == '/') breakAt = count;
            x += adv + spacingX;
        }
        lineWidths.Add(LineWidth(glyphs, lineStart, count));
        return Finish(glyphs, count, lineWidths, lineH, spacingY, out width, out height);
    }

    static int Finish(UIGlyph[] glyphs, int count, List<float> lineWidths, float lineH, float spacingY, out float width, out float height)
    {
        width = 0;
        foreach (var w in lineWidths) width = MathF.Max(width, w);
        height = lineWidths.Count * lineH - spacingY;
        return count;
    }

    static float LineWidth(UIGlyph[] glyphs, int start, int end)
    {
        int e = end;
        while (e > start && glyphs[e - 1].Codepoint == ' ') e--;
        return e > start ? glyphs[e - 1].X + glyphs[e - 1].Advance : 0;
    }
}
