namespace Engine;

public enum UILabelOverflow
{
    /// <summary>The label takes the size of its text; lines break only at line breaks.</summary>
    ResizeFreely,
    /// <summary>Wraps at the label's width; the height follows the text.</summary>
    ResizeHeight,
    /// <summary>Wraps at the width and shrinks the font until the text fits the label's box.</summary>
    ShrinkContent,
    /// <summary>Wraps at the width and cuts the lines that do not fit the box.</summary>
    ClampContent,
}

public enum UITextAlignment { Left, Center, Right }
public enum UITextVerticalAlignment { Top, Middle, Bottom }
public enum UILabelEffect { None, Shadow, Outline }

/// <summary>
/// A text. With <see cref="key"/> set the text is the localised text of that key and follows language changes;
/// writing <see cref="text"/> from code replaces the key. Colour tags are read unless <see cref="supportEncoding"/>
/// is off (use <see cref="SetPlainText"/> for text that comes from outside, such as a player's nickname).
/// </summary>
public class UILabel : UIWidget
{
    [SerializeField, SerializeAs("text")] string _text = "";
    /// <summary>A localisation key; when set, the label shows its text in the current language.</summary>
    public string key;
    /// <summary>With a key: show the key's text in this language instead of the current one (language lists).</summary>
    public string language;
    /// <summary>With a key: fill its "{0}"-style arguments with these texts.</summary>
    public List<string> args;
    public UIFont font;
    public int fontSize = 24;
    public UILabelOverflow overflow = UILabelOverflow.ResizeFreely;
    public UITextAlignment alignment = UITextAlignment.Left;
    public UITextVerticalAlignment verticalAlignment = UITextVerticalAlignment.Middle;
    public float spacingX;
    public float spacingY;
    public int maxLineCount;
    /// <summary>Read colour tags in the text.</summary>
    public bool supportEncoding = true;
    public UILabelEffect effect = UILabelEffect.None;
    public Color effectColor = new(0, 0, 0, 0.8f);
    public float effectDistance = 1.5f;

    UIGlyph[] _glyphs = new UIGlyph[32];
    int _glyphCount;
    readonly List<float> _lineWidths = new();
    float _printedSize;
    LayoutKey _laidOut;

    public override bool IsGraphic => true;

    /// <summary>The shown text. Writing it drops the localisation key.</summary>
    public string text
    {
        get { ResolveKey(); return _text; }
        set { key = null; _resolvedKey = null; _text = value ?? ""; }
    }

    /// <summary>Shows text as it is, brackets included (for names and other text from outside).</summary>
    public void SetPlainText(string value)
    {
        supportEncoding = false;
        text = value;
    }

    /// <summary>The font size the text is drawn with after shrinking.</summary>
    public float printedFontSize { get { Relayout(); return _printedSize; } }
    /// <summary>The laid-out glyphs (own units, Y down from the label's top-left corner).</summary>
    public ReadOnlySpan<UIGlyph> glyphs { get { Relayout(); return new ReadOnlySpan<UIGlyph>(_glyphs, 0, _glyphCount); } }
    public int lineCount { get { Relayout(); return _lineWidths.Count; } }

    string _resolvedKey, _resolvedLang;
    string[] _resolvedArgs;

    // The key's text is looked up again whenever the key, the language or the arguments differ from the last lookup,
    // so a language switch shows at the next layout without any subscription.
    void ResolveKey()
    {
        if (string.IsNullOrEmpty(key)) return;
        var lang = string.IsNullOrEmpty(language) ? Localization.Language : language;
        if (key == _resolvedKey && lang == _resolvedLang && SameArgs()) return;
        _text = string.IsNullOrEmpty(language) ? Localization.Get(key) : Localization.GetIn(key, language) ?? Localization.Get(key);
        _resolvedArgs = args == null || args.Count == 0 ? null : args.ToArray();
        if (_resolvedArgs != null) _text = Localization.FormatText(_text, _resolvedArgs);
        _resolvedKey = key; _resolvedLang = lang;
    }

    bool SameArgs()
    {
        int n = args?.Count ?? 0;
        if (n != (_resolvedArgs?.Length ?? 0)) return false;
        for (int i = 0; i < n; i++)
            if (!string.Equals(args[i], _resolvedArgs[i], StringComparison.Ordinal)) return false;
        return true;
    }

    protected internal override void OnEnable() => ResolveKey();

    UIFont Font => font ?? UIFont.Default;

    readonly struct LayoutKey : IEquatable<LayoutKey>
    {
        readonly string Text; readonly UIFont Font; readonly int Size; readonly UILabelOverflow Overflow; readonly float W, H, Sx, Sy;
        readonly int MaxLines; readonly bool Enc; readonly UITextAlignment Align; readonly UITextVerticalAlignment VAlign;
        public LayoutKey(UILabel l)
        {
            Text = l._text; Font = l.Font; Size = l.fontSize; Overflow = l.overflow; W = l.size.X; H = l.size.Y; Sx = l.spacingX; Sy = l.spacingY;
            MaxLines = l.maxLineCount; Enc = l.supportEncoding; Align = l.alignment; VAlign = l.verticalAlignment;
            if (Overflow == UILabelOverflow.ResizeFreely) { W = 0; H = 0; }
            else if (Overflow == UILabelOverflow.ResizeHeight) H = 0;
        }
        public bool Equals(LayoutKey o) => ReferenceEquals(Text, o.Text) && Font == o.Font && Size == o.Size && Overflow == o.Overflow && W == o.W && H == o.H
            && Sx == o.Sx && Sy == o.Sy && MaxLines == o.MaxLines && Enc == o.Enc
            && Align == o.Align && VAlign == o.VAlign;
    }

    /// <summary>Lays the text out again when anything it depends on changed.</summary>
    public void Relayout()
    {
        ResolveKey();
        var k = new LayoutKey(this);
        if (k.Equals(_laidOut) && _glyphs != null && _printedSize > 0) return;
        _laidOut = k;
        LayoutNow();
    }

    /// <summary>Lays the text out unconditionally.</summary>
    public void LayoutNow()
    {
        var f = Font;
        float size = Math.Max(1, fontSize);
        float w, h;
        switch (overflow)
        {
            case UILabelOverflow.ResizeFreely:
                _glyphCount = UIText.Layout(_text, supportEncoding, f, size, spacingX, spacingY, 0, Color.white, ref _glyphs, _lineWidths, out w, out h, maxLineCount);
                size = Math.Max(1, fontSize);
                this.size = new System.Numerics.Vector2(MathF.Ceiling(w), MathF.Ceiling(Math.Max(h, size)));
                break;
            case UILabelOverflow.ResizeHeight:
                _glyphCount = UIText.Layout(_text, supportEncoding, f, size, spacingX, spacingY, this.size.X, Color.white, ref _glyphs, _lineWidths, out w, out h, maxLineCount);
                this.size = new System.Numerics.Vector2(this.size.X, MathF.Ceiling(Math.Max(h, size)));
                break;
            case UILabelOverflow.ShrinkContent:
                while (true)
                {
                    _glyphCount = UIText.Layout(_text, supportEncoding, f, size, spacingX, spacingY, this.size.X, Color.white, ref _glyphs, _lineWidths, out w, out h, maxLineCount);
                    if ((h <= this.size.Y + 0.01f && w <= this.size.X + 0.01f) || size <= 6) break;
                    // Jump close to the fitting size, then step down one unit at a time.
                    float ratio = MathF.Min(this.size.Y / MathF.Max(h, 1), this.size.X / MathF.Max(w, 1));
                    size = ratio < 0.9f ? MathF.Max(6, MathF.Floor(size * MathF.Sqrt(ratio))) : size - 1;
                }
                break;
            default:
                _glyphCount = UIText.Layout(_text, supportEncoding, f, size, spacingX, spacingY, this.size.X, Color.white, ref _glyphs, _lineWidths, out w, out h, maxLineCount);
                float lineH = size + spacingY;
                int fit = Math.Max(1, (int)((this.size.Y + spacingY + 0.01f) / lineH));
                if (_lineWidths.Count > fit)
                {
                    int n = 0;
                    while (n < _glyphCount && _glyphs[n].Line < fit) n++;
                    _glyphCount = n;
                    _lineWidths.RemoveRange(fit, _lineWidths.Count - fit);
                    h = fit * lineH - spacingY;
                }
                break;
        }
        _printedSize = size;
        // Alignment inside the box.
        float boxW = this.size.X, boxH = this.size.Y;
        float textH = _lineWidths.Count * (size + spacingY) - spacingY;
        float oy = verticalAlignment switch
        {
            UITextVerticalAlignment.Top => 0,
            UITextVerticalAlignment.Bottom => boxH - textH,
            _ => (boxH - textH) * 0.5f,
        };
        for (int i = 0; i < _glyphCount; i++)
        {
            ref var g = ref _glyphs[i];
            float lw = g.Line < _lineWidths.Count ? _lineWidths[g.Line] : 0;
            float ox = alignment switch { UITextAlignment.Center => (boxW - lw) * 0.5f, UITextAlignment.Right => boxW - lw, _ => 0 };
            g.X += ox; g.Y += oy;
        }
        _laidOut = new LayoutKey(this);
    }

    protected internal override void UpdateContentSize() => Relayout();

    internal override void Emit(UIDrawList list, in UIDrawContext ctx)
    {
        if (_glyphCount == 0) return;
        var baseCol = color * ctx.Tint;
        if (baseCol.a <= 0.001f) return;
        var f = Font;
        float sx = _unitToScreen.X, sy = _unitToScreen.Y;
        float left = _screenRect.x, top = _screenRect.y;
        float px = _printedSize * sy;
        if (effect != UILabelEffect.None)
        {
            var ec = effectColor; ec.a *= baseCol.a;
            float d = effectDistance * sy;
            if (effect == UILabelEffect.Shadow) EmitGlyphs(list, ctx, f, left + d, top + d, sx, sy, px, ec, true);
            else
            {
                EmitGlyphs(list, ctx, f, left - d, top, sx, sy, px, ec, true);
                EmitGlyphs(list, ctx, f, left + d, top, sx, sy, px, ec, true);
                EmitGlyphs(list, ctx, f, left, top - d, sx, sy, px, ec, true);
                EmitGlyphs(list, ctx, f, left, top + d, sx, sy, px, ec, true);
            }
        }
        EmitGlyphs(list, ctx, f, left, top, sx, sy, px, baseCol, false);
    }

    void EmitGlyphs(UIDrawList list, in UIDrawContext ctx, UIFont f, float left, float top, float sx, float sy, float px, Color col, bool flat)
    {
        for (int i = 0; i < _glyphCount; i++)
        {
            ref var g = ref _glyphs[i];
            if (g.Codepoint == ' ') continue;
            ref var c = ref list.Add();
            c.Kind = UIDrawKind.Glyph;
            c.Font = f;
            c.Codepoint = g.Codepoint;
            c.FontSize = px;
            c.Rect = new UIRect(left + g.X * sx, top + g.Y * sy, g.Advance * sx, px);
            c.Color = flat || !g.Tagged ? col : new Color(g.Color.r * ctx.Tint.r, g.Color.g * ctx.Tint.g, g.Color.b * ctx.Tint.b, g.Color.a * col.a);
            c.Clip = ctx.Clip; c.Clipped = ctx.Clipped;
        }
    }
}
