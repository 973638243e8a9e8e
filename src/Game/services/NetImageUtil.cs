using System.Collections;
using System.Net.Http;
using Engine;

namespace Game;

/// <summary>
/// Downloads advert images once and keeps them in a cache folder inside the data folder, named by their image id,
/// so the advert button can play them from the file on later runs. Only plain ids are used as names, downloads
/// have a size cap and a time-out.
/// </summary>
public sealed class NetImageUtil : SingletonBehaviour<NetImageUtil>
{
    public delegate void ChangeDelegate(string iconID);

    public const string CacheFolderName = "AdCache";
    public const int MaxImageBytes = 4 << 20;
    public const int MaxLinkLength = 2048;
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(30);

    static readonly WorldStatic<ChangeDelegate> _changed = WorldStatic.Of<ChangeDelegate>(null);

    /// <summary>Raised after an image file was written.</summary>
    public static event ChangeDelegate OnImageChanged { add => _changed.Value += value; remove => _changed.Value -= value; }

    /// <summary>Letters, digits, '_', '-' and '.', not starting with a dot, at most 64 characters.</summary>
    public static bool IsPlainId(string iconID) => PlainName.Is(iconID, dashFirst: true);

    /// <summary>An address the game opens in the browser: absolute http or https, of bounded length, without
    /// a user name or password in it.</summary>
    public static bool IsSafeLink(string url)
        => !string.IsNullOrEmpty(url) && url.Length <= MaxLinkLength && Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.Host != "" && string.IsNullOrEmpty(uri.UserInfo);

    /// <summary>An address the game downloads from: as <see cref="IsSafeLink"/>, and https only, like every other request.</summary>
    public static bool IsSafeDownload(string url)
        => IsSafeLink(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    public static string CacheFolder => Path.Combine(AppPaths.PersistentDataPath, CacheFolderName);

    /// <summary>The image's file, or "" when the id is not a plain name.</summary>
    public static string GetIconPath(string iconID) => IsPlainId(iconID) ? Path.Combine(CacheFolder, iconID) : "";

    /// <summary>Starts a download; null (nothing requested) for a refused id or address.</summary>
    public Routine GET(string iconUrl, string iconID)
    {
        // Both come from the game server: checked before they reach the log.
        Log.Info("请求icon=" + ServiceLog.Clean(iconID) + " iconUrl=" + ServiceLog.Clean(iconUrl));
        if (!IsPlainId(iconID) || !IsSafeDownload(iconUrl))
        {
            Log.Warning("广告图片请求被拒绝！" + ServiceLog.Clean(iconID));
            return null;
        }
        var task = Task.Run(() => Download(iconUrl));
        return StartCoroutine(WaitForRequest(task, iconUrl, iconID));
    }

    static async Task<(byte[] bytes, string error)> Download(string url)
    {
        using var cancel = new CancellationTokenSource(DownloadTimeout);
        try
        {
            using var response = await HttpActionMgr.Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, "HTTP " + TableCell.Str((int)response.StatusCode));
            if (response.Content.Headers.ContentLength is long declared && declared > MaxImageBytes) return (null, "too large");
            using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var memory = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (memory.Length + read > MaxImageBytes) return (null, "too large");
                memory.Write(buffer, 0, read);
            }
            return (memory.ToArray(), null);
        }
        catch (Exception e)
        {
            return (null, e.GetType().Name + ": " + e.Message);
        }
    }

    IEnumerator WaitForRequest(Task<(byte[] bytes, string error)> task, string url, string iconID)
    {
        while (!task.IsCompleted) yield return null;
        var (bytes, error) = task.Result;
        if (bytes == null)
        {
            Log.Error("数据请求错误！" + ServiceLog.Clean(url) + "/" + ServiceLog.Clean(error));
            yield break;
        }
        var path = GetIconPath(iconID);
        try
        {
            Directory.CreateDirectory(CacheFolder);
            FileUtil.WriteAllBytesAtomic(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("广告图片保存失败！" + iconID + " " + ServiceLog.Clean(e.Message));
            yield break;
        }
        Log.Info("保存icon=" + iconID + " iconPath=" + path);
        _changed.Value?.Invoke(iconID);
    }
}
