namespace Engine;

public enum UISpriteType
{
    Simple,
    /// <summary>Nine-slice: the atlas borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Shows a part of the picture by <see cref="UISprite.fillAmount"/> (bars, cool-downs).</summary>
    Filled,
}

public enum UIFillDirection { Horizontal, Vertical, Radial360 }

/// <summary>A picture from an atlas, set by name, tinted by its colour.</summary>
public class UISprite : UIWidget, IContentCheck
{
    public UIAtlas atlas;
    public string spriteName = "";
    public UISpriteType type = UISpriteType.Simple;
    public UIFillDirection fillDirection = UIFillDirection.Horizontal;
    [SerializeField, SerializeAs("fillAmount")] float _fillAmount = 1f;
    /// <summary>Fill from the other end (right to left, top to bottom, counter-clockwise).</summary>
    public bool invert;
    /// <summary>Scale of the slice borders relative to the atlas pixels.</summary>
    public float borderScale = 1f;

    static readonly WorldStatic<UIAtlas> _defaultAtlas = WorldStatic.Of<UIAtlas>(null);
    internal const string DefaultAtlasPath = "Atlases/Game";
    /// <summary>The atlas sprites use when they name none ("Atlases/Game").</summary>
    public static UIAtlas DefaultAtlas
    {
        get => _defaultAtlas.Value ??= Resources.TryLoad<UIAtlas>(DefaultAtlasPath);
        set => _defaultAtlas.Value = value;
    }

    public override bool IsGraphic => true;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    UIAtlas Atlas => atlas ?? DefaultAtlas;

    /// <summary>The current sprite's data, or null when the atlas lacks it (logged once per name).</summary>
    public UISpriteData GetSpriteData() => Atlas?.GetSprite(spriteName);

    /// <summary>Sets the size to the sprite's pixel size.</summary>
    public void MakePixelPerfect()
    {
        var s = GetSpriteData();
        if (s != null) size = new System.Numerics.Vector2(s.width, s.height);
    }

    public string CheckContent()
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        var a = Atlas;
        if (a == null) return "no atlas for sprite '" + spriteName + "' (set \"atlas\" or ship Atlases/Game)";
        if (!a.HasSprite(spriteName)) return "unknown sprite '" + spriteName + "' in atlas " + a.ResourcePath;
        return null;
    }

    internal override void Emit(UIDrawList list, in UIDrawContext ctx)
    {
        if (string.IsNullOrEmpty(spriteName)) return;
        var a = Atlas;
        var s = a?.GetSprite(spriteName);
        if (s == null) return;
        var col = color * ctx.Tint;
        if (col.a <= 0.001f) return;
        if (type == UISpriteType.Filled && _fillAmount <= 0) return;
        ref var c = ref list.Add();
        c.Kind = UIDrawKind.Sprite;
        c.Atlas = a;
        c.Sprite = s;
        c.SpriteType = type == UISpriteType.Sliced && !s.HasBorder ? UISpriteType.Simple : type;
        c.FillDirection = fillDirection;
        c.FillAmount = _fillAmount;
        c.FillInvert = invert;
        c.BorderScale = borderScale * MathF.Min(_unitToScreen.X, _unitToScreen.Y);
        c.Rect = _screenRect;
        c.Color = col;
        c.Clip = ctx.Clip; c.Clipped = ctx.Clipped;
    }
}

/// <summary>A texture on screen: an image file, a render target, or the current frame of an animated image.</summary>
public class UITexture : UIWidget
{
    /// <summary>An image under the content folder ("Textures/Name" for content/Textures/Name.png).</summary>
    public UIImage image;
    /// <summary>Set from code: a render target or an animation; wins over <see cref="image"/>.</summary>
    [NonSerializedField] public UITextureSource source;
    UIRenderTextureSource _rtSource;

    /// <summary>Shows what a camera draws into this render texture (a 3D preview).</summary>
    public RenderTexture renderTexture
    {
        get => (source as UIRenderTextureSource)?.RenderTexture;
        set
        {
            if (value == null) { if (source is UIRenderTextureSource) source = null; return; }
            if (_rtSource?.RenderTexture != value) _rtSource = new UIRenderTextureSource(value);
            source = _rtSource;
        }
    }
    /// <summary>The part of the texture shown, in 0..1 of its size (x, y from the top-left, width, height).</summary>
    public System.Numerics.Vector4 uvRect = new(0, 0, 1, 1);

    public override bool IsGraphic => true;

    public UITextureSource mainTexture
    {
        get => source ?? image;
        set { source = value; }
    }

    public void MakePixelPerfect()
    {
        var t = mainTexture;
        if (t != null) size = new System.Numerics.Vector2(t.Width, t.Height);
    }

    internal override void Emit(UIDrawList list, in UIDrawContext ctx)
    {
        var t = mainTexture;
        if (t == null) return;
        var col = color * ctx.Tint;
        if (col.a <= 0.001f) return;
        ref var c = ref list.Add();
        c.Kind = UIDrawKind.Texture;
        c.Texture = t;
        c.Source = new UIRect(uvRect.X * t.Width, uvRect.Y * t.Height, uvRect.Z * t.Width, uvRect.W * t.Height);
        c.Rect = _screenRect;
        c.Color = col;
        c.Clip = ctx.Clip; c.Clipped = ctx.Clipped;
    }
}
