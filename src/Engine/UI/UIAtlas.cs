using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>One named picture of an atlas: its pixel rectangle in the atlas image and its slice borders.</summary>
public sealed class UISpriteData
{
    public string name;
    public int x, y, width, height;
    /// <summary>Slice borders in pixels: left, bottom, right, top.</summary>
    public int borderLeft, borderBottom, borderRight, borderTop;
    public bool HasBorder => borderLeft > 0 || borderBottom > 0 || borderRight > 0 || borderTop > 0;
}

/// <summary>
/// A sprite sheet: "Atlases/Name" is content/Atlases/Name.json, which names its image and its sprites:
/// <code>{ "image": "Name.png", "width": 1024, "height": 1024,
///   "sprites": { "ButtonGreen": { "x": 0, "y": 0, "w": 96, "h": 48, "border": [16, 16, 16, 16] } } }</code>
/// (border: left, bottom, right, top; pixel rectangles with the origin at the image's top-left).
/// </summary>
public sealed class UIAtlas : Asset
{
    readonly Dictionary<string, UISpriteData> _sprites = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The image file, a path under the content folder.</summary>
    public string ImagePath { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Set by the host that uploaded the image (a GPU texture); the engine never reads it.</summary>
    public object NativeTexture;

    public IReadOnlyCollection<string> SpriteNames => _sprites.Keys;
    public int SpriteCount => _sprites.Count;

    public bool HasSprite(string name) => name != null && _sprites.ContainsKey(name);

    /// <summary>The sprite of that name, or null (logged once per name).</summary>
    public UISpriteData GetSprite(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_sprites.TryGetValue(name, out var s)) return s;
        if (_reported.Add(name)) Log.Warning("Atlas " + ResourcePath + " has no sprite '" + name + "'");
        return null;
    }

    public static UIAtlas Parse(string text, string file)
    {
        JsonObject root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject; }
        catch (JsonException e) { throw new ContentException(file, null, null, "bad JSON: " + e.Message); }
        if (root == null || root["sprites"] is not JsonObject sprites) throw new ContentException(file, null, "sprites", "an atlas needs a \"sprites\" object");
        var atlas = new UIAtlas();
        var image = root["image"]?.GetValue<string>() ?? throw new ContentException(file, null, "image", "an atlas needs its \"image\" file");
        var dir = Path.GetDirectoryName(file)?.Replace('\\', '/');
        atlas.ImagePath = string.IsNullOrEmpty(dir) ? image : dir + "/" + image;
        atlas.Width = root["width"]?.GetValue<int>() ?? 0;
        atlas.Height = root["height"]?.GetValue<int>() ?? 0;
        foreach (var (name, node) in sprites)
        {
            if (node is not JsonObject o) throw new ContentException(file, null, name, "a sprite is an object { x, y, w, h }");
            int I(string k) => o[k] is JsonValue v && v.TryGetValue<int>(out var i) ? i : throw new ContentException(file, null, name + "." + k, "must be a whole number");
            var s = new UISpriteData { name = name, x = I("x"), y = I("y"), width = I("w"), height = I("h") };
            if (o["border"] is JsonArray b)
            {
                if (b.Count != 4) throw new ContentException(file, null, name + ".border", "a border is [left, bottom, right, top]");
                s.borderLeft = b[0].GetValue<int>(); s.borderBottom = b[1].GetValue<int>(); s.borderRight = b[2].GetValue<int>(); s.borderTop = b[3].GetValue<int>();
            }
            atlas._sprites[name] = s;
        }
        return atlas;
    }

    internal static UIAtlas Load(string path) => UIContentFile.Load(path, Parse);
}

/// <summary>Something a <see cref="UITexture"/> shows: an image file, a render target or the frames of an animation.
/// Hosts upload <see cref="Pixels"/> (RGBA, rows from the top) whenever <see cref="Version"/> changes, or draw
/// <see cref="NativeTexture"/> when a host system (such as a 3D preview) filled it.</summary>
public abstract class UITextureSource : Asset
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    /// <summary>An image file (full path) the host loads itself, or null.</summary>
    public string ImageFile { get; protected set; }
    /// <summary>RGBA bytes, Width x Height x 4, or null when the host supplies the texture itself.</summary>
    public byte[] Pixels { get; protected set; }
    /// <summary>Bumped whenever <see cref="Pixels"/> changes.</summary>
    public int Version { get; protected set; }
    /// <summary>The host's texture for this source (set and used by the host only).</summary>
    public object NativeTexture;
    /// <summary>The host's copy of <see cref="Version"/> when it last uploaded.</summary>
    public int NativeVersion = -1;
}

/// <summary>What a camera drew into a <see cref="RenderTexture"/> (a 3D preview of a weapon or a character), as a texture source.</summary>
public sealed class UIRenderTextureSource : UITextureSource
{
    public RenderTexture RenderTexture { get; }
    public UIRenderTextureSource(RenderTexture rt) { RenderTexture = rt; Width = rt.width; Height = rt.height; }
}

/// <summary>A PNG image under the content folder ("Textures/Flag" is content/Textures/Flag.png).</summary>
public sealed class UIImage : UITextureSource
{
    public static UIImage FromFile(string file)
    {
        // Only the size is read here (from the PNG header); hosts decode the file.
        var head = new byte[24];
        using (var fs = File.OpenRead(file))
            if (fs.Read(head, 0, 24) != 24) return null;
        if (head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H') return null;
        int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        return new UIImage { Width = w, Height = h, ImageFile = file };
    }

    internal static UIImage Load(string path)
    {
        var f = Resources.FindFile(path, ".png");
        return f == null ? null : FromFile(f);
    }
}
