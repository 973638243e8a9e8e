namespace Engine;

public enum UIDrawKind : byte { Sprite, Glyph, Texture, SolidRect }

/// <summary>One thing to draw, in screen pixels (top-left origin), in drawing order. Hosts turn these into draw calls.</summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public UIRect Rect;
    public Color Color;
    /// <summary>Clip rectangle in screen pixels; only used when <see cref="Clipped"/>.</summary>
    public UIRect Clip;
    public bool Clipped;

    // Sprites
    public UIAtlas Atlas;
    public UISpriteData Sprite;
    public UISpriteType SpriteType;
    public UIFillDirection FillDirection;
    public float FillAmount;
    public bool FillInvert;
    /// <summary>Screen pixels per atlas pixel for sliced borders.</summary>
    public float BorderScale;

    // Glyphs
    public UIFont Font;
    public int Codepoint;
    /// <summary>Glyph line height in screen pixels.</summary>
    public float FontSize;

    // Textures
    public UITextureSource Texture;
    /// <summary>Source rectangle in texture pixels (width 0 means the whole texture).</summary>
    public UIRect Source;
}

/// <summary>The draw commands of every UI root, rebuilt by each layout pass.</summary>
public sealed class UIDrawList
{
    UIDrawCommand[] _items = new UIDrawCommand[256];
    public int Count { get; private set; }
    public ReadOnlySpan<UIDrawCommand> Items => new(_items, 0, Count);
    public ref UIDrawCommand this[int i] => ref _items[i];

    public void Clear() => Count = 0;

    public ref UIDrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        return ref c;
    }
}
