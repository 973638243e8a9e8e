using Engine;

namespace Game;

/// <summary>Opens web pages in the system browser. The window host sets <see cref="Opener"/>; without one the address
/// is only logged.</summary>
public static class SystemBrowser
{
    static readonly WorldStatic<Action<string>> _opener = WorldStatic.Of<Action<string>>(null);
    static readonly WorldStatic<string> _last = WorldStatic.Of<string>(null);

    public static Action<string> Opener { get => _opener.Value; set => _opener.Value = value; }
    public static string LastOpened { get => _last.Value; private set => _last.Value = value; }

    public static void Open(string url)
    {
        LastOpened = url;
        Log.Info("打开网页 " + url);
        Opener?.Invoke(url);
    }
}
