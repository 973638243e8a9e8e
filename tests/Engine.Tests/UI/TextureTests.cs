/*
 * Checks the pictures that UI widgets show: GIF decoding and playback, widgets placed over world
 * points, and camera views drawn into a widget. The GIF tests decode either the shipped Radar file
 * or tiny files made by Gif, and read single pixels through Pixel. The placement tests turn a
 * world point into a UI position, run a frame so that the layout follows, and compare the result
 * in screen pixels, where Y counts downwards. The render view test follows a camera's target from
 * loading the scene until its view is destroyed.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class TextureTests
{
    /// <summary>
    /// Reads four bytes per pixel, row by row from the top-left, with w as the full row width. At
    /// 64 wide, pixel (50, 20) starts at (20 * 64 + 50) * 4 = 5320. A wrong w would still give a
    /// pixel, but from another place.
    /// </summary>
    static (byte, byte, byte, byte) Pixel(byte[] rgba, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void An_animated_gif_decodes_to_its_frames()
    {
        using var host = new HeadlessHost();
        var gif = Resources.Load<UIGifAnimation>("UI/SampleUI/Radar");
        Assert.NotNull(gif);
        Assert.Equal((64, 64, 16), (gif.Width, gif.Height, gif.FrameCount));
        Assert.All(gif.Delays, d => Assert.Equal(0.08f, d, 4));
        // Reference values read with another decoder.
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), Pixel(gif.GetFrame(0), 64, 0, 0));
        Assert.Equal(((byte)32, (byte)61, (byte)29, (byte)255), Pixel(gif.GetFrame(0), 64, 50, 20));
        Assert.Equal(((byte)60, (byte)111, (byte)50, (byte)255), Pixel(gif.GetFrame(5), 64, 50, 20));
    }

    [Fact]
    public void A_broken_gif_is_refused_with_a_warning()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var file = Path.Combine(AppPaths.ContentPath, "UI", "SampleUI", "Radar.gif");
        var bytes = File.ReadAllBytes(file);
        // The first 400 bytes keep a valid start, so this fails partway through the data, while
        // the next input fails at the signature. Each refusal gives null and one warning, which
        // makes the two counted below.
        Assert.Null(UIGifAnimation.Decode(bytes.AsSpan(0, 400).ToArray()));
        Assert.Null(UIGifAnimation.Decode("PNG not a gif"u8.ToArray()));
        Assert.Equal(2, log.Warnings.Count());
    }

    /// <summary>
    /// Makes a small GIF whose declared sizes have nothing to do with its length. A frame holds the
    /// data of one pixel whatever size it claims, so three frames take 19 + 3 * 15 + 1 = 65 bytes
    /// even when the picture claims 4096x4096. That lets the memory limits be tested without large
    /// files.
    /// </summary>
    static byte[] Gif(int width, int height, int frameWidth, int frameHeight, int frames)
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        // Sizes are written low byte first in two bytes, so 4096 becomes 0, 16, and 65535 is the
        // largest size that fits.
        b.AddRange(new byte[] { (byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0x80, 0, 0, 0, 0, 0, 255, 255, 255 });
        for (int i = 0; i < frames; i++)
        {
            b.AddRange(new byte[] { 0x2C, 0, 0, 0, 0, (byte)frameWidth, (byte)(frameWidth >> 8), (byte)frameHeight, (byte)(frameHeight >> 8), 0 });
            b.AddRange(new byte[] { 2, 2, 0x4C, 0x01, 0 });   // LZW: clear, one white pixel, end
        }
        b.Add(0x3B);
        return b.ToArray();
    }

    [Fact]
    public void A_downloaded_gif_cannot_ask_for_more_memory_than_allowed()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // A sound file from the same builder must decode first; otherwise the refusals below could
        // come from a fault in Gif.
        Assert.NotNull(UIGifAnimation.Decode(Gif(2, 2, 1, 1, 3)));
        // A frame far larger than the picture (its pixel count overflows a 32-bit size).
        Assert.Null(UIGifAnimation.Decode(Gif(10, 10, 65535, 65535, 1)));
        // Full-size frames: only as many as fit the memory budget are kept.
        var big = UIGifAnimation.Decode(Gif(4096, 4096, 1, 1, 3));
        Assert.NotNull(big);
        // A kept frame takes the whole picture, 4096 * 4096 * 4 = 67,108,864 bytes, though its own
        // area is 1x1. The file has three frames, so raising MaxDecodedBytes to four such pictures
        // or more would make this expect frames that do not exist.
        Assert.Equal((int)(UIGifAnimation.MaxDecodedBytes / (4096L * 4096 * 4)), big.FrameCount);
        Assert.Contains(log.Warnings, w => w.Contains("MB"));
    }

    [Fact]
    public void The_player_steps_frames_on_unscaled_time()
    {
        using var host = new HeadlessHost(frameTime: 0.04f);
        var go = UiTestKit.Build(host, """
            { "name": "Radar", "components": [ { "type": "UITexture", "fields": { "size": [64, 64] } },
              { "type": "UIGifPlayer", "fields": { "gif": "UI/SampleUI/Radar" } } ] }
            """);
        var gif = go.GetComponent<UIGifPlayer>().gif;
        // The player hands its animation to the UITexture on the same object. The draw list must
        // later hold that same instance, so Version has to rise with new pixels for the change to
        // be noticed.
        Assert.Same(gif, go.GetComponent<UITexture>().mainTexture);
        Time.timeScale = 0;
        int v = gif.Version;
        host.RunFrames(10);                     // 0.4 s at 0.08 s a frame
        // Build has already run one frame of 0.04 s. Even with that counted, 0.44 s is 5.5 GIF
        // frames, so the answer is still 5 and not near a boundary.
        Assert.Equal(5, gif.CurrentFrame);
        Assert.True(gif.Version > v);
        Assert.Contains(UISystem.Current.DrawList.Items.ToArray(), c => c.Kind == UIDrawKind.Texture && c.Texture == gif);
    }

    [Fact]
    public void A_widget_placed_from_a_world_point_appears_over_it()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        var ui = UiTestKit.Build(host, """
            { "name": "Hud", "children": [ { "name": "Marker", "components": [ { "type": "UISprite", "fields": { "spriteName": "Crosshair", "size": [20, 20] } } ] } ] }
            """);
        var root = UIRoot.Find(ui);
        var marker = UiTestKit.Find(ui, "Marker");
        var world = new Vector3(2, 1, 10);
        // The camera's own projection gives the expected pixel, so the test compares two routes to
        // the same point: directly, and through the UI position and the layout.
        var expected = Camera.main.WorldToScreenPoint(world);
        Assert.True(UIProjection.WorldToUI(root, world, out var uiPos));
        marker.transform.position = uiPos;
        host.RunFrame();
        var centre = marker.GetComponent<UISprite>().screenRect.center;
        Assert.Equal(expected.X, centre.X, 2);
        Assert.Equal(expected.Y, centre.Y, 2);
        Assert.False(UIProjection.WorldToUI(root, new Vector3(0, 0, -5), out _));   // behind the camera
    }

    [Fact]
    public void Widgets_under_edge_anchored_parents_are_placed_where_the_point_shows()
    {
        using var host = new HeadlessHost();
        // The purse hangs from the top-right corner; the number layer is a scaled box hanging from the bottom-left.
        var ui = UiTestKit.Build(host, """
            { "name": "Hud", "children": [
              { "name": "Bar", "components": [ { "type": "UIWidget", "fields": { "anchor": "TopRight", "size": [300, 60] } } ],
                "children": [ { "name": "Purse", "position": [-50, -30, 0], "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [40, 40] } } ] } ] },
              { "name": "Layer", "position": [20, 10, 0], "scale": [2, 2, 1], "components": [ { "type": "UIWidget", "fields": { "anchor": "BottomLeft", "size": [100, 100] } } ],
                "children": [ { "name": "Number", "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [10, 10] } } ] } ] } ] }
            """);
        UIProjection.WorldToScreen = w => new Vector3(w.X, w.Y, 5);     // a camera that maps world x, y to pixels
        var number = UiTestKit.Find(ui, "Layer/Number").GetComponent<UIWidget>();
        // The parent has its own anchor and a scale of 2, so Place must undo both to find the
        // local position. It returns true because the depth of 5 is in front of the camera.
        Assert.True(UIProjection.Place(number, new Vector3(300, 200, 0)));
        host.RunFrame();
        Assert.Equal(new Vector2(300, 200), number.screenPosition);
        Assert.Equal(new Vector2(300, 200), number.screenRect.center);

        var purse = UiTestKit.Find(ui, "Bar/Purse").GetComponent<UIWidget>();
        // The bar is 300x60 in the top-right corner, so its centre is at (1130, 30). The purse's
        // offset of (-50, -30) has Y up, which gives (1080, 60) on the screen.
        Assert.Equal(new Vector2(1280 - 150 - 50, 30 + 30), purse.screenPosition);   // from the centre of the bar
        // Takes a screen point measured under one parent and turns it into a local position under
        // another, the step needed to fly something from the layer to the purse.
        number.transform.localPosition = number.ScreenToParentLocal(purse.screenPosition);
        host.RunFrame();
        Assert.Equal(purse.screenPosition, number.screenPosition);
        UIProjection.WorldToScreen = w => new Vector3(w.X, w.Y, -1);    // behind the camera: the widget stays
        Assert.False(UIProjection.Place(number, new Vector3(10, 10, 0)));
        host.RunFrame();
        Assert.Equal(purse.screenPosition, number.screenPosition);
    }
}

public class RenderViewTests
{
    [Fact]
    public void A_render_view_gives_its_camera_a_target_and_shows_it()
    {
        using var host = new HeadlessHost();
        Assert.True(host.LoadScene("Sample_UI"));
        host.RunFrame();
        var view = Object.FindObjectOfType<UIRenderView>();
        var cam = GameObject.Find("Preview Stage").transform.Find("Camera").GetComponent<Camera>();
        // The view and the camera must share one texture object, and the draw list must show that
        // same one; equal sizes alone would not prove it.
        Assert.Same(view.target, cam.targetTexture);
        Assert.Equal((136, 164), (view.target.width, view.target.height));
        Assert.Contains(UISystem.Current.DrawList.Items.ToArray(),
            c => c.Kind == UIDrawKind.Texture && c.Texture is UIRenderTextureSource s && s.RenderTexture == view.target);
        // the camera draws only while its view is shown
        view.gameObject.SetActive(false);
        Assert.False(cam.enabled);
        view.gameObject.SetActive(true);
        Assert.True(cam.enabled);
        // DestroyImmediate acts at once, so the camera can be checked without another frame. It
        // must let go of the target, which belonged to the view.
        Object.DestroyImmediate(view.gameObject);
        Assert.Null(cam.targetTexture);
    }
}
