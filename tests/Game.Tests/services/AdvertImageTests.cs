/*
 * Checks how NetImageUtil downloads images by id into a cache folder, with its rules for ids and
 * links, and how ServiceLog cleans text from outside. A local HTTPS server and a headless host are
 * set up before each test. GET returns a routine that advances while Pump runs frames, so a
 * download test sets server.Reply, pumps, and then reads the cached file. Refused input gives null
 * from GET instead of a routine.
 */
using System.Diagnostics;
using Engine;
using Game;

namespace Game.Tests.Services;

public sealed class AdvertImageTests : IAsyncLifetime
{
    LocalHttpsServer server;
    HeadlessHost host;
    NetImageUtil images;
    /// <summary>
    /// xUnit builds a new instance for each test, so this list starts empty every time.
    /// </summary>
    readonly List<string> changed = new();

    public Task InitializeAsync()
    {
        server = new LocalHttpsServer();
        host = new HeadlessHost();
        HttpActionMgr.TrustedCertificate = server.Certificate;
        images = new GameObject("Images").AddComponent<NetImageUtil>();
        NetImageUtil.OnImageChanged += id => changed.Add(id);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        host.Dispose();
        await server.DisposeAsync();
    }

    void Pump(Routine r)
    {
        // The ten seconds keep a stalled download from hanging the run, and the sleep leaves the
        // network time between frames. IsDone tells only that the routine ended: a 404 passes here
        // as well.
        var watch = Stopwatch.StartNew();
        while (!r.IsDone && watch.Elapsed.TotalSeconds < 10) { host.RunFrame(); Thread.Sleep(10); }
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// A dot may not come first, and separators, a drive colon, spaces and non-ASCII letters are
    /// refused. The row with a trailing newline matters because a .NET regex ending in $ also
    /// matches before a final newline.
    /// </summary>
    [Theory]
    [InlineData("ad_01.gif", true)]
    [InlineData("A-b.c", true)]
    [InlineData("-x", true)]
    [InlineData("", false)]
    [InlineData(".hidden", false)]
    [InlineData("..", false)]
    [InlineData("../x.gif", false)]
    [InlineData("a/b.gif", false)]
    [InlineData("a\\b.gif", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:x.gif", false)]
    [InlineData("名字.gif", false)]
    [InlineData("a b.gif", false)]
    [InlineData("ad.gif\n", false)]
    public void Only_plain_ids_get_a_file_in_the_cache_folder(string id, bool accepted)
    {
        Assert.Equal(accepted, NetImageUtil.IsPlainId(id));
        var path = NetImageUtil.GetIconPath(id);
        Assert.Equal(accepted, path != "");
        if (accepted) Assert.Equal(Path.GetFullPath(NetImageUtil.CacheFolder), Path.GetDirectoryName(Path.GetFullPath(path)));
        if (!accepted) Assert.Null(images.GET(server.Address + "/x", id));
    }

    [Fact]
    public void Ids_longer_than_64_characters_are_refused()
    {
        Assert.True(NetImageUtil.IsPlainId(new string('a', 64)));
        Assert.False(NetImageUtil.IsPlainId(new string('a', 65)));
    }

    /// <summary>
    /// The two flags differ for plain http, which may be opened but not downloaded. A user name and
    /// password in the address rule out both, even over https.
    /// </summary>
    [Theory]
    [InlineData("https://ads.example.net/x?y=1", true, true)]
    [InlineData("http://ads.example.net/", true, false)]
    [InlineData("javascript:alert(1)", false, false)]
    [InlineData("file:///etc/passwd", false, false)]
    [InlineData("ads.example.net/x", false, false)]
    [InlineData("https://user:pw@ads.example.net/", false, false)]
    [InlineData("", false, false)]
    public void Links_open_only_as_absolute_web_addresses_and_images_come_only_over_https(string url, bool opens, bool downloads)
    {
        Assert.Equal(opens, NetImageUtil.IsSafeLink(url));
        Assert.Equal(downloads, NetImageUtil.IsSafeDownload(url));
        if (!downloads) Assert.Null(images.GET(url, "ad.gif"));
    }

    [Fact]
    public void Text_from_the_server_cannot_fake_or_disguise_log_lines()
    {
        using var log = new LogCapture();
        Assert.Null(images.GET(server.Address + "/x\n[Error] 存档已损坏", "ad.gif\r\n[Info] 保存icon=evil\u202e"));
        var lines = log.Texts.ToList();
        Assert.NotEmpty(lines);
        // U+202E turns the display direction of the text after it but is no control character for
        // char.IsControl, so it is checked by itself.
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c) || c == '\u202e'));
        // Each unwanted character becomes one question mark, so the length is kept. A text that is
        // too long comes back one character longer than MaxCleanLength.
        Assert.Equal("a?b?c?d", ServiceLog.Clean("a\nb\u2028c\u202ed"));
        Assert.Equal(ServiceLog.MaxCleanLength + 1, ServiceLog.Clean(new string('x', 5000)).Length);
    }

    [Fact]
    public void A_download_is_stored_replaced_by_the_next_and_kept_when_one_fails()
    {
        server.Reply = _ => (200, "GIF89a-first", 0);
        Pump(images.GET(server.Address + "/a.gif", "ad1.gif"));
        Assert.Equal("GIF89a-first", File.ReadAllText(NetImageUtil.GetIconPath("ad1.gif")));

        server.Reply = _ => (200, "GIF89a-second", 0);
        Pump(images.GET(server.Address + "/a.gif", "ad1.gif"));
        Assert.Equal("GIF89a-second", File.ReadAllText(NetImageUtil.GetIconPath("ad1.gif")));
        Assert.Equal(new[] { "ad1.gif", "ad1.gif" }, changed);

        server.Reply = _ => (404, "", 0);
        Pump(images.GET(server.Address + "/a.gif", "ad1.gif"));
        // One byte over the limit, since each x is a single byte. Neither this reply nor the 404
        // may touch the stored file or raise the event, so the count stays at 2.
        server.Reply = _ => (200, new string('x', NetImageUtil.MaxImageBytes + 1), 0);
        Pump(images.GET(server.Address + "/a.gif", "ad1.gif"));
        Assert.Equal("GIF89a-second", File.ReadAllText(NetImageUtil.GetIconPath("ad1.gif")));
        Assert.Equal(2, changed.Count);
    }
}
