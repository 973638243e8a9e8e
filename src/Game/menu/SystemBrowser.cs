using Engine;

namespace Game;

/// <summary>Opens web pages in the system browser. The window host sets <see cref="Opener"/> (through
/// <see cref="GameApp.SetLinkOpener"/>); without one the address is only logged. Only an absolute http or https
/// address is opened.</summary>
public static class SystemBrowser
{
    static readonly WorldStatic<Action<string>> _opener = WorldStatic.Of<Action<string>>(null);
    static readonly WorldStatic<string> _last = WorldStatic.Of<string>(null);

    public static Action<string> Opener { get => _opener.Value; set => _opener.Value = value; }
    public static string LastOpened { get => _last.Value; private set => _last.Value = value; }

    /// <summary>The longest address handed on.</summary>
    public const int MaxLength = 2048;

    /// <summary>An absolute http or https address with a host, without spaces or control characters.</summary>
    public static bool IsOpenable(string url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        foreach (var c in url) if (c <= ' ' || c == '\u007f') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host != "";
    }

    public static void Open(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning("不打开非网页地址 " + SmartPosterItem.CapText(url, 200));
            return;
        }
        LastOpened = url;
        Log.Info("打开网页 " + url);
        Opener?.Invoke(url);
    }
}
