/*
 * Drives the leaderboard panel through the menu against a local HTTPS server that answers with
 * whatever a test puts in server.Reply. A test builds stored sections and answers as JSON text
 * with User, Section and Reply, starts a world with Menu and opens the panel with OpenBoard.
 * Opening the panel is what sends a request, so the stored text and server.Reply have to be ready
 * before it. Tests that await an answer then run frames with PumpUntil until it shows. The closing
 * tests need no menu and check the medal lookup and name cleaning of RankItem directly.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Game;
using Game.Tests.Services;

namespace Game.Tests.Menu;

/// <summary>
/// xUnit makes a new instance for each test case, so the server and both lists below belong to one
/// case alone.
/// </summary>
public sealed class LeaderboardTests : IAsyncLifetime
{
    LocalHttpsServer server;
    /// <summary>
    /// Menu fills this, and DisposeAsync disposes the worlds, so tests do not dispose them
    /// themselves.
    /// </summary>
    readonly List<MenuWorld> worlds = new();
    readonly List<string> cloudDirs = new();

    public Task InitializeAsync()
    {
        // Started for offline tests too, which lets them assert that not one request reached it.
        server = new LocalHttpsServer();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The worlds go first, so that no menu is still running when its cloud folder and the
        // server are taken away.
        foreach (var w in worlds) w.Dispose();
        // Menu only makes up a path and does not create the folder, and Directory.Delete throws on
        // a missing one, hence the check.
        foreach (var dir in cloudDirs)
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        await server.DisposeAsync();
    }

    /// <summary>
    /// Section times are given relative to this moment. The exact countdowns the tests expect, such
    /// as 00:09:00, hold only while the menu world's clock reads the same time.
    /// </summary>
    static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Whole seconds since the Unix epoch, about 1.77 billion here, which still fits in an int.
    /// </summary>
    static int NowSec => (int)(Now - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>The menu with a nickname, optionally a game server and cloud folder, and a stored ranking; the hub on show.</summary>
    MenuWorld Menu(bool online, string stored = null, string serverAddress = null)
    {
        var w = new MenuWorld(world =>
        {
            if (online)
            {
                // A test may pass an address of its own, for instance one where nothing listens;
                // otherwise the local server is used.
                Prefs.SetString(ServiceSettings.GameServerKey, serverAddress ?? server.Address);
                var cloud = Path.Combine(Path.GetTempPath(), "rank-cloud-" + Guid.NewGuid().ToString("N"));
                // Noted before the world uses it, so the folder is removed even if the test fails
                // later.
                cloudDirs.Add(cloud);
                Prefs.SetString(ServiceSettings.CloudFolderKey, cloud);
                // The client has to accept the local server's own certificate, or the HTTPS
                // requests would fail before any answer.
                HttpActionMgr.TrustedCertificate = server.Certificate;
            }
            if (stored != null) Prefs.SetString(NetActionUtil.RANK_PREFS_KEY, stored);
        }, skipStory: true);
        // Registered before the clicks below, so a world whose login fails is still disposed.
        worlds.Add(w);
        w.Archive.RoleData.NickName = "Tester";
        w.Click(w.Ui.panelLogin.loginBtn);
        w.DismissPosters();
        return w;
    }

    /// <summary>
    /// The click shows the stored copy at once and, when online, sends the request for expired or
    /// missing sections before this returns.
    /// </summary>
    static PanelRanking OpenBoard(MenuWorld w)
    {
        w.Click(w.Ui.panelMain.goRankBtn);
        Assert.Equal(PanelStack.Leaderboard, w.Current);
        return w.Find<PanelRanking>();
    }

    /// <summary>
    /// The answer comes over a real connection in real time, while the menu moves on only when a
    /// frame is run, so the loop alternates one frame with a 10 ms sleep. The condition is tested
    /// once more after the loop, so one that comes true in the last frame still passes.
    /// </summary>
    static void PumpUntil(MenuWorld w, Func<bool> done, string what, double seconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed.TotalSeconds < seconds)
        {
            w.Host.RunFrame();
            Thread.Sleep(10);
        }
        Assert.True(done(), "waited " + seconds + " s for " + what + "; log: " + string.Join(" | ", w.Log.Texts.TakeLast(8)));
    }

    /// <summary>
    /// One player as the server sends it, with numbers as quoted strings. The name goes through
    /// JsonValue, which escapes quotes and control characters and keeps the text valid JSON; it
    /// must not be null. Weapon slot 2 is "0" (empty) and there are no keys for a second mercenary,
    /// which the tests for hidden slots rely on.
    /// </summary>
    static string User(string name, int kill = 0, int head = 0, int zombie = 0, int country = 86, int vip = 0, string weapon1 = "1100301")
        => "{\"userAccount\":\"u\",\"nickName\":" + JsonValue.Create(name).ToJsonString() + ",\"power\":\"1234\",\"country\":\"" + country
           + "\",\"vip\":\"" + vip + "\",\"kill\":\"" + kill + "\",\"headShot\":\"" + head + "\",\"killZombie\":\"" + zombie
           + "\",\"roleLevel\":\"12\",\"roleWeaponId1\":\"" + weapon1 + "\",\"roleWeaponLevel1\":\"7\",\"roleWeaponId2\":\"0\",\"merc1Id\":\"7700101\",\"merc1Level\":\"3\"}";

    /// <summary>
    /// Type 0 is the top list and type 1 the player's own row. A section expires at updated +
    /// interval: with 600 s, one updated 60 s ago has 540 s left, one updated 3600 s ago is
    /// expired. For type 1, userNum counts from zero, so 41 is shown as rank 42.
    /// </summary>
    static string Section(int sectionType, int interval, int updated, int userNum, params string[] users)
        => "{\"rankType\":\"1\",\"sectionType\":\"" + sectionType + "\",\"intervalSec\":\"" + interval + "\",\"userNum\":\"" + userNum
           + "\",\"latestUpdateSec\":\"" + updated + "\",\"datas\":[" + string.Join(",", users) + "]}";

    /// <summary>
    /// The code in this body is separate from the HTTP status, which is the first item of the tuple
    /// server.Reply returns.
    /// </summary>
    static string Reply(string action, params string[] sections)
        => "{\"action\":\"" + action + "\",\"code\":\"200\",\"msg\":[" + string.Join(",", sections) + "]}";

    /// <summary>The leaderboard requests the server got (the hub's other requests left out).</summary>
    List<JsonObject> RankRequests()
    {
        // Requests are added while the server is answering, so the list is read under its lock,
        // and ToList finishes the query before the lock is let go.
        lock (server.Requests)
            return server.Requests.Select(r => JsonNode.Parse(r.Body) as JsonObject)
                .Where(o => o != null && ((string)o["action"] ?? "").StartsWith("510", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Rows the grid holds but does not show are skipped. The query runs anew each time it is
    /// enumerated, so it follows the board as it changes.
    /// </summary>
    static IEnumerable<RankItem> TopRows(PanelRanking board)
        => board.Grid.GridItems.Where(r => r.activeSelf).Select(r => r.GetComponent<RankItem>());

    static UIRect ListWindow(PanelRanking board) => board.topGrid.transform.parent.GetComponent<UIPanel>().screenRect;

    static System.Numerics.Vector2 OfflineTipCentre(PanelRanking board) => board.goOfflineTip.GetComponent<UIWidget>().screenRect.center;

    static RankItem OwnRow(PanelRanking board) => board.goRankItemUser.GetComponent<RankItem>();

    [Fact]
    public void Without_server_or_cloud_a_fresh_install_shows_empty_sections_and_says_why_and_asks_nothing()
    {
        var w = Menu(online: false);
        var board = OpenBoard(w);
        Assert.True(board.goDialogPanel.activeInHierarchy);
        Assert.True(board.goOfflineTip.activeInHierarchy);
        Assert.Equal(DataMsg.GetLang("TIP_RANK_OFFLINE_EMPTY"), board.goOfflineTip.GetComponentInChildren<UILabel>().text);
        // The line has two places: inside the list window when there are no rows, outside it when
        // stored rows are shown.
        Assert.True(ListWindow(board).Contains(OfflineTipCentre(board)), "the offline line stands where the empty list's rows would be");
        // With no section held there is no expiry to count down to, and with no server nothing to
        // refresh from.
        Assert.False(board.goRefreshTopBtn.activeSelf || board.refreshTopLabel.gameObject.activeSelf);
        Assert.False(board.goRefreshUserBtn.activeSelf || board.refreshUserLabel.gameObject.activeSelf);
        Assert.Empty(TopRows(board));
        Assert.False(board.goRankItemTopTemp.activeSelf);
        Assert.False(board.goRankItemUser.activeSelf);
        Assert.False(w.Ui.GetConfirmDialog().gameObject.activeInHierarchy);   // no sign-in attempted
        // This counts every request, not only the leaderboard's, so the hub must have stayed
        // silent as well.
        Assert.Equal(0, server.RequestCount);

        w.Click(board.goCloseBtn);
        Assert.Equal(PanelStack.Main, w.Current);
    }

    [Fact]
    public void Without_server_the_stored_copy_is_shown_at_once_with_an_expired_section_offering_refresh()
    {
        // The top section has 540 of its 600 seconds left, the user section ran out 50 minutes
        // ago. The kills 100 and 99 lie on either side of a medal threshold, which gives Medal_02
        // and Medal_01.
        var stored = "[" + Section(0, 600, NowSec - 60, 0, User("Alpha", kill: 100), User("Bravo", kill: 99))
                     + "," + Section(1, 600, NowSec - 3600, 41, User("Tester", kill: 5)) + "]";
        var w = Menu(online: false, stored: stored);
        var board = OpenBoard(w);

        Assert.Equal(new[] { ("1", "Alpha", "Medal_02"), ("2", "Bravo", "Medal_01") },
            TopRows(board).Select(r => (r.rankNumLabel.text, r.nickNameLabel.text, r.medal1Sprite.spriteName)));
        // the list opens at its top: the first row lies wholly inside the clipped window
        var window = board.topGrid.transform.parent.GetComponent<UIPanel>().screenRect;
        var first = TopRows(board).First().GetComponent<UIWidget>().screenRect;
        Assert.True(first.y >= window.y && first.yMax <= window.yMax, "first row " + first + " outside the list window " + window);
        Assert.True(board.refreshTopLabel.gameObject.activeSelf);   // Top: 9 minutes left
        Assert.False(board.goRefreshTopBtn.activeSelf);
        Assert.Equal(DataMsg.GetLang("TIP_LEADERBOARD_REFRESHTIME").Replace("{0}", "00:09:00"), board.refreshTopLabel.text);
        Assert.True(board.goRefreshUserBtn.activeSelf);              // User: expired, nothing sending
        Assert.False(board.refreshUserLabel.gameObject.activeSelf);
        Assert.Equal("42", OwnRow(board).rankNumLabel.text);
        Assert.True(board.goOfflineTip.activeInHierarchy);
        Assert.False(ListWindow(board).Contains(OfflineTipCentre(board)), "the offline line covers the stored rows");
        Assert.Equal(DataMsg.GetLang("TIP_RANK_OFFLINE"), board.goOfflineTip.GetComponentInChildren<UILabel>().text);

        // refreshing by hand still asks nobody and keeps the copy
        w.Click(board.goRefreshUserBtn);
        // The server is running but its address was never set for this world, so a request here
        // would mean the offline check was passed over.
        Assert.Empty(RankRequests());
        Assert.Equal(2, TopRows(board).Count());
    }

    [Fact]
    public void Signed_in_only_the_expired_section_is_asked_for_and_the_answer_is_merged_and_stored()
    {
        // Only the user section is expired, so the request must be 5105 for that section and not
        // 5101 for all.
        var stored = "[" + Section(0, 600, NowSec - 60, 0, User("Alpha")) + "," + Section(1, 600, NowSec - 3600, 41, User("Tester")) + "]";
        // The answer holds section 1 alone; the top section has to survive the merge from the
        // stored copy.
        server.Reply = _ => (200, Reply("5106", Section(1, 600, NowSec, 7, User("Tester", kill: 1000))), 600);
        var w = Menu(online: true, stored: stored);
        var board = OpenBoard(w);

        // the sign-in went through the cloud service at once: the done message, then only the User request
        Assert.Equal(DataMsg.GetLang("TIP_CLOUD_SAVE_LOGIN_DONE"), w.Ui.GetConfirmDialog().contentLabel.text);
        // Checked before another frame is run, while the request is still on its way.
        Assert.True(NetActionUtil.IsSendingAction(VeskProtocol.ACTION_GET_RANKING_USER_REQ));
        Assert.False(NetActionUtil.IsSendingAction(VeskProtocol.ACTION_GET_RANKING_TOP_REQ));
        Assert.False(board.goRefreshUserBtn.activeSelf);   // loading: cannot be sent twice
        Assert.Equal(DataMsg.GetLang("TIP_COMMON_LOADING"), board.refreshUserLabel.text);
        Assert.False(board.goOfflineTip.activeInHierarchy);

        // The stored row would read 42, so 8 (userNum 7 plus one) can only come from the answer.
        PumpUntil(w, () => OwnRow(board).rankNumLabel.text == "8", "the User answer");
        var envelope = RankRequests().Single();
        Assert.Equal("5105", (string)envelope["action"]);
        var msg = (JsonObject)envelope["msg"];
        // Compares the sequences, so the field names and their order must both match what
        // HttpUserData writes.
        Assert.Equal(new HttpUserData().JsonNode().Select(kv => kv.Key), msg.Select(kv => kv.Key));
        Assert.Matches("^[0-9a-f]{32}$", (string)msg["userAccount"]);
        Assert.Equal(GlobalCloudArchive.Instance.GetPlatformId(), (string)msg["userAccount"]);
        Assert.Equal("Tester", (string)msg["nickName"]);

        // 1000 kills reach the seventh medal; 999 would still give Medal_06.
        Assert.Equal("Medal_07", OwnRow(board).medal1Sprite.spriteName);
        Assert.Equal(new[] { "Alpha" }, TopRows(board).Select(r => r.nickNameLabel.text));
        // Read back from storage: section 0 is unchanged and section 1 now holds the 7 from the
        // answer.
        Assert.Equal(new[] { (0, 0), (1, 7) }, NetActionUtil.ReadRank().Select(s => (s.sectionType, s.userNum)));
        Assert.True(board.refreshUserLabel.gameObject.activeSelf);   // fresh again: a countdown
        Assert.Equal(DataMsg.GetLang("TIP_LEADERBOARD_REFRESHTIME").Replace("{0}", "00:10:00"), board.refreshUserLabel.text);
    }

    [Fact]
    public void With_nothing_stored_both_sections_are_asked_for_in_one_request_and_hostile_rows_are_shown_plainly()
    {
        // In turn: colour markup, a line break with a direction override and a bell character, an
        // overlong name, and an unknown country and weapon.
        var hostile = new[]
        {
            User("[FF0000]Red[-]K", vip: 5), User("Line\nbreak\u202Eevil\u0007"), User(new string('W', 40)),
            User("Ghost", country: -7, weapon1: "999999"),
        };
        // An interval of 86400 s updated just now must read 24:00:00, so the hours do not wrap to
        // zero at a full day.
        server.Reply = _ => (200, Reply("5102", Section(0, 86400, NowSec, 0, hostile), Section(1, 600, NowSec, 3, User("Tester"))), 0);
        var w = Menu(online: true);
        var board = OpenBoard(w);
        PumpUntil(w, () => TopRows(board).Count() == 4, "the all-sections answer");
        Assert.Equal("5101", (string)RankRequests().Single()["action"]);

        var rows = TopRows(board).ToList();
        // Markup stays as typed, the line break becomes a space, the two invisible characters
        // vanish and the 40 letters are cut to the nickname limit.
        Assert.Equal(new[] { "[FF0000]Red[-]K", "Line breakevil", new string('W', NickNameDialog.NICKNAME_MAX), "Ghost" },
            rows.Select(r => r.nickNameLabel.text));
        // With encoding on, the label would take [FF0000] as a colour instead of printing it.
        Assert.All(rows, r => Assert.False(r.nickNameLabel.supportEncoding));
        // The row objects are named by their index from zero, while the rank label counts from
        // one.
        Assert.Equal(new[] { "0", "1", "2", "3" }, board.Grid.GridItems.Take(4).Select(r => r.name));
        Assert.True(rows[0].vipLevelLabel.gameObject.activeSelf && rows[0].vipMedalSprite.gameObject.activeSelf);
        Assert.False(rows[1].vipLevelLabel.gameObject.activeSelf || rows[1].vipMedalSprite.gameObject.activeSelf);
        // Country 86 is padded to three digits; the invalid -7 falls back to 000.
        Assert.Equal(("086", "000"), (rows[0].regionSprite.spriteName, rows[3].regionSprite.spriteName));
        // a known weapon shows its picture, an unknown one the unknown picture, an empty slot is hidden
        Assert.Equal("11003", rows[0].weapon1Sprite.spriteName);
        Assert.Equal((RankItem.UnknownSprite, RankItem.RankAtlasPath), (rows[3].weapon1Sprite.spriteName, rows[3].weapon1Sprite.atlas.ResourcePath));
        Assert.True(rows[3].weapon1Sprite.atlas.HasSprite(RankItem.UnknownSprite));
        Assert.False(rows[0].goWeapon2.activeSelf);
        Assert.Equal(("77001", "LV.3"), (rows[0].merc1Sprite.spriteName, rows[0].merc1LevelLabel.text));
        Assert.False(rows[0].goMerc2.activeSelf);
        Assert.Equal("4", OwnRow(board).rankNumLabel.text);
        Assert.True(board.refreshTopLabel.gameObject.activeSelf);
        Assert.Equal(DataMsg.GetLang("TIP_LEADERBOARD_REFRESHTIME").Replace("{0}", "24:00:00"), board.refreshTopLabel.text);
    }

    /// <summary>
    /// The 0 is no HTTP status; it tells the test to use a port where nothing listens.
    /// </summary>
    public static TheoryData<string, int> Failures => new()
    {
        { "refused answer", 200 },   // the server answers with a failure code: sections emptied for this showing
        { "server error", 500 },     // HTTP 500: a request error, the held data stays
        { "no server", 0 },          // nothing listens: a request error, the held data stays
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_or_refused_request_keeps_the_stored_copy(string what, int status)
    {
        // Both sections are expired, so opening the board sends the single request for all
        // sections that is awaited below.
        var stored = "[" + Section(0, 600, NowSec - 3600, 0, User("Alpha")) + "," + Section(1, 600, NowSec - 3600, 9, User("Tester")) + "]";
        server.Reply = _ => (status, "{\"action\":\"5102\",\"code\":\"1500\"}", 0);
        string address = status == 0 ? "https://127.0.0.1:" + FreePort() : null;
        var w = Menu(online: true, stored: stored, serverAddress: address);
        var board = OpenBoard(w);
        Assert.Single(TopRows(board));
        // The sending flag clears on an answer and on an error alike, so one wait serves all three
        // cases.
        PumpUntil(w, () => !NetActionUtil.IsSendingAction(VeskProtocol.ACTION_GET_RANKING_REQ), what);
        // One more frame, so the panel can show the outcome before it is checked.
        w.Host.RunFrame();

        if (status == 200)
        {
            Assert.Empty(board.RankingDatas);
            Assert.False(board.goRankItemUser.activeSelf);
            Assert.Contains(w.Log.Texts, t => t.Contains("排行榜数据返回 ret=False code=1500 数据条数=0"));
        }
        else
        {
            Assert.Single(TopRows(board));
            Assert.True(board.goRankItemUser.activeSelf);
            Assert.Contains(w.Log.Texts, t => t.Contains("排行榜请求错误=Network_error_unknown"));
        }
        Assert.True(board.goRefreshTopBtn.activeSelf || status == 200);
        Assert.Equal(2, NetActionUtil.ReadRank().Count);   // the stored copy itself is kept for the next showing
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. Stopping the listener leaves nobody on it, so a
    /// connection there is refused.
    /// </summary>
    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Thresholds are inclusive: 99 stays at the first medal and 100 gets the second. A score
    /// beyond the last threshold keeps the last medal, and one below the first finds none.
    /// </summary>
    [Theory]
    [InlineData(0, "Medal_01")]
    [InlineData(99, "Medal_01")]
    [InlineData(100, "Medal_02")]
    [InlineData(999, "Medal_06")]
    [InlineData(320000, "Medal_33")]
    [InlineData(5_000_000, "Medal_33")]
    [InlineData(-1, "")]
    public void The_medal_is_the_highest_threshold_the_score_reaches(long score, string medal)
    {
        // An empty expected medal stands for "not found", so the return value must be false and
        // the name empty, not null.
        Assert.Equal(medal != "", RankItem.QueryMedal(RankItem.MedalLevels, RankItem.MedalPrefix, score, out var name));
        Assert.Equal(medal, name);
    }

    [Fact]
    public void An_empty_medal_table_finds_nothing_and_logs_the_fault()
    {
        using var log = new LogCapture();
        Assert.False(RankItem.QueryMedal(Array.Empty<int>(), "Medal_", 5, out var name));
        Assert.Equal("", name);
        Assert.Contains(log.Texts, t => t.Contains("勋章级别设定错误！Medal_/5"));
    }

    [Fact]
    public void Other_players_names_lose_control_characters_and_are_cut_whole()
    {
        // Kept in an array because attribute arguments are stored as UTF-8, which cannot hold lone
        // surrogates. The limit counts a surrogate pair as one character: after 16 letters the
        // pair is cut off, after 15 it is the last one kept and only the Z goes.
        var cases = new (string Name, string Shown)[]
        {
            ("  Ann   Lee  ", "Ann Lee"),
            ("a\u200Bb\u202Ec\u0000d", "abcd"),
            ("王者\r\n归来", "王者 归来"),
            ("\uD83D\uDE00x\uD800y\uDC00", "\uD83D\uDE00xy"),            // lone surrogates dropped, a pair kept
            ("ABCDEFGHIJKLMNOP\uD83D\uDE00", "ABCDEFGHIJKLMNOP"),
            ("ABCDEFGHIJKLMNO\uD83D\uDE00Z", "ABCDEFGHIJKLMNO\uD83D\uDE00"),  // the 16th character is a pair: kept whole
            (null, ""),
        };
        foreach (var (name, shown) in cases) Assert.Equal(shown, RankItem.DisplayName(name));
    }
}
