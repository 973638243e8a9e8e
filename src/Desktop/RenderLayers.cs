namespace Desktop;

/// <summary>The render layers the window draws, in order. The world and UI renderers add themselves here.</summary>
public static partial class RenderLayers
{
    public static IEnumerable<Func<IRenderLayer>> All()
    {
        yield return () => new BackdropLayer();
    }
}

/// <summary>The sky behind everything: a soft vertical gradient.</summary>
sealed class BackdropLayer : IRenderLayer
{
    public int Order => -1000;
    public void Draw(int w, int h)
    {
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, w, h,
            new Raylib_cs.Color((byte)46, (byte)64, (byte)92, (byte)255), new Raylib_cs.Color((byte)14, (byte)18, (byte)26, (byte)255));
        var scene = Engine.SceneManager.ActiveSceneName;
        Raylib_cs.Raylib.DrawText(scene, 24, h - 40, 20, new Raylib_cs.Color((byte)200, (byte)210, (byte)225, (byte)160));
    }
    public void Dispose() { }
}
