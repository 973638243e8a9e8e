using System.Reflection;

namespace Desktop;

/// <summary>
/// The render layers the window draws. Every non-abstract <see cref="IRenderLayer"/> in this assembly with a
/// parameterless constructor is created once at start-up and drawn in ascending <see cref="IRenderLayer.Order"/>.
/// </summary>
public static class RenderLayers
{
    public static IEnumerable<Func<IRenderLayer>> All()
    {
        foreach (var t in typeof(RenderLayers).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IRenderLayer).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) continue;
            var type = t;
            yield return () => (IRenderLayer)Activator.CreateInstance(type, nonPublic: true);
        }
    }
}

/// <summary>The sky behind everything: a soft vertical gradient (left out under a camera or a UI picture that paints
/// the whole window anyway).</summary>
sealed class BackdropLayer : IRenderLayer
{
    public static readonly Raylib_cs.Color Top = new((byte)46, (byte)64, (byte)92, (byte)255), Bottom = new((byte)14, (byte)18, (byte)26, (byte)255);

    public int Order => -1000;
    public void Draw(int w, int h)
    {
        if (WorldLayer.MainCameraCoversScreen() || UiLayer.CoversScreen) return;
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, w, h, Top, Bottom);
    }
    public void Dispose() { }
}
