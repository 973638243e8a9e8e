/*
 * Runs the game's server client end to end against a loopback HTTPS server. InitializeAsync loads
 * a headless world, stores the server's address and certificate for the client, and creates the
 * network components plus a sending object that carries a recorder. A test then sets the server's
 * Reply, starts a request through NetActionUtil and runs frames until the recorder hears a
 * callback. Expected results are the exact callback texts, the requests the server saw and the
 * state of the save. Network delays pass in real time while the client's time-out counts game
 * time, so waiting tests mix frames with sleeps.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Game;
using Game.Tests.Data;

namespace Game.Tests.Services;

/// <summary>Records what the redeem popup, the leaderboard screen and the date check would hear.</summary>
public sealed class NetRecorder : MonoBehaviour, INetRedeemHandler, INetTimeHandler, INetRankingHandler
{
    /// <summary>
    /// One text per callback, in order of arrival. Tests compare the whole list, so a callback that
    /// comes twice or through the wrong interface fails them too.
    /// </summary>
    public readonly List<string> Heard = new();
    /// <summary>
    /// Stays null until a redeem reaches OnHttpDone; the error path leaves it untouched.
    /// </summary>
    public List<RewardData> Rewards;
    public List<HttpRankingData> Sections;
    public void OnHttpDone(bool ok, string message, List<RewardData> rewards) { Heard.Add("redeem " + ok + " " + message); Rewards = rewards; }
    /// <summary>
    /// The three handler interfaces declare OnHttpError with the same signature. Explicit
    /// implementations keep them apart, so the text shows which one was called; a single public
    /// method would serve all three. The OnHttpDone overloads differ in their parameters and need
    /// no such split.
    /// </summary>
    void INetRedeemHandler.OnHttpError(int errorCode) => Heard.Add("redeem error " + errorCode);
    public void OnHttpDone(int serverSecond) => Heard.Add("time " + serverSecond);
    void INetTimeHandler.OnHttpError(int errorCode) => Heard.Add("time error " + errorCode);
    public void OnHttpDone(bool succ, int code, List<HttpRankingData> sections) { Heard.Add("rank " + succ + " " + code); Sections = sections; }
    void INetRankingHandler.OnHttpError(int errorCode) => Heard.Add("rank error " + errorCode);
}

public sealed class GameServerClientTests : IAsyncLifetime
{
    LocalHttpsServer server;
    DataWorld world;
    NetRecorder sender;

    /// <summary>
    /// xUnit calls this before each test, on a fresh instance of the class. Address and certificate
    /// stored here can still be replaced inside a test, because the client goes by the values in
    /// force when it sends; the certificate and address tests rely on that.
    /// </summary>
    public Task InitializeAsync()
    {
        ShippedScenes.AssertCarries("Scene_Entry", null, typeof(HttpActionMgr), typeof(NetActionUtil), typeof(GlobalCloudArchive), typeof(VeskAppUtil));
        server = new LocalHttpsServer();
        world = new DataWorld().Loaded();
        Prefs.SetString(ServiceSettings.GameServerKey, server.Address);
        HttpActionMgr.TrustedCertificate = server.Certificate;
        var net = new GameObject("Net");
        net.AddComponent<HttpActionMgr>();
        net.AddComponent<NetActionUtil>();
        // Requests are given this game object rather than the recorder, so the client has to reach
        // the handler through the component on it.
        sender = new GameObject("Sender").AddComponent<NetRecorder>();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        world.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>Runs frames (with real time passing, for the network) until the sender heard something.</summary>
    void PumpUntilHeard(int count = 1, double seconds = 15)
    {
        // The count is the total heard since the test began, so a second request waits with 2, not
        // 1. The sleep gives the socket real time between frames. When the time runs out, the
        // assert fails with the last eight log texts.
        var watch = Stopwatch.StartNew();
        while (sender.Heard.Count < count && watch.Elapsed.TotalSeconds < seconds)
        {
            world.Host.RunFrame();
            Thread.Sleep(10);
        }
        Assert.True(sender.Heard.Count >= count, "no reply within " + seconds + " s; log: " + string.Join(" | ", world.Log.Texts.TakeLast(8)));
    }

    /// <summary>
    /// Puts the goods in the first numbered slot (pId1, pNum1) and writes numbers as texts. The
    /// amount is a string so that a test can pass values the client should refuse.
    /// </summary>
    static string RedeemReply(string code, string goods, string amount, string action = "5001")
        => "{\"action\":\"" + action + "\",\"code\":\"200\",\"msg\":[{\"code\":\"" + code + "\",\"type\":\"0\",\"status\":\"0\",\"pId1\":\""
           + goods + "\",\"pNum1\":\"" + amount + "\"}]}";

    [Fact]
    public void A_redeem_sends_the_envelope_and_a_matching_reply_grants_and_records_the_code()
    {
        // The request goes out as action 5000 and its answer comes back as 5001, the default of
        // RedeemReply.
        server.Reply = _ => (200, RedeemReply("ABC123", "63002", "100"), 0);
        Assert.True(NetActionUtil.GetRedeem(sender.gameObject, "ABC123"));
        PumpUntilHeard();

        Assert.Equal(new[] { "redeem True " + DataMsg.GetLang("TIP_REDEEM_OK") }, sender.Heard);
        Assert.Equal(new[] { ("63002", 100) }, sender.Rewards.Select(r => (r.goodsID, r.amount)));
        Assert.True(world.Archive.GetRedeemArchive("ABC123").IsDrawDone);

        // Single also proves that exactly one request was sent.
        var (path, body) = server.Requests.Single();
        Assert.Equal(HttpActionMgr.VESK_REDEEM_PATH, path);
        var envelope = (JsonObject)JsonNode.Parse(body);
        // The order of the keys is asserted along with their names, here and for the inner msg.
        Assert.Equal(new[] { "action", "isTest", "msg" }, envelope.Select(kv => kv.Key));
        Assert.Equal(("5000", "False"), ((string)envelope["action"], (string)envelope["isTest"]));
        Assert.Equal(new[] { "code", "userVersion", "userId", "skipCheckPub" }, ((JsonObject)envelope["msg"]).Select(kv => kv.Key));
        Assert.Equal("ABC123", (string)envelope["msg"]["code"]);
        // The code must stay out of the log even when the redeem succeeds.
        Assert.DoesNotContain(world.Log.Texts, t => t.Contains("ABC123"));
    }

    /// <summary>
    /// Covers a reply with another action, a foreign code, too large an amount, an unusual goods
    /// id, text that is not JSON, an array at the top and a msg that is an object instead of a
    /// list.
    /// </summary>
    [Theory]
    [InlineData("{\"action\":\"5003\",\"code\":\"200\",\"msg\":\"1767225600\"}")]
    [InlineData("OTHER")]
    [InlineData("63002|2000000")]
    [InlineData("99999|5")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"action\":\"5001\",\"code\":\"200\",\"msg\":{\"code\":\"ABC123\"}}")]
    public void A_reply_that_does_not_answer_the_request_or_grants_beyond_the_rules_is_error_0_and_records_nothing(string reply)
    {
        // Attribute arguments must be constants, so short markers stand for the replies
        // RedeemReply has to build. "63002|2000000", for instance, differs from the reply granted
        // in the test above only in its amount, 2000000 instead of 100.
        var text = reply switch
        {
            "OTHER" => RedeemReply("XYZ999", "63002", "100"),
            "63002|2000000" => RedeemReply("ABC123", "63002", "2000000"),
            "99999|5" => RedeemReply("ABC123", "99999", "5"),
            _ => reply,
        };
        server.Reply = _ => (200, text, 0);
        // Read before the request, so that the last assert shows nothing was granted.
        int coin = world.Archive.Coin;
        Assert.True(NetActionUtil.GetRedeem(sender.gameObject, "ABC123"));
        PumpUntilHeard();
        Assert.Equal(new[] { "redeem error 0" }, sender.Heard);
        Assert.Null(world.Archive.GetRedeemArchive("ABC123"));
        // The foreign code is looked up as well, since a record could also be made under the code
        // in the reply.
        Assert.Null(world.Archive.GetRedeemArchive("XYZ999"));
        Assert.Equal(coin, world.Archive.Coin);
    }

    [Fact]
    public void A_redeem_is_recorded_under_the_code_the_player_asked_for_not_the_servers_spelling()
    {
        // The reply's code differs in case and has a trailing space, yet still counts as an answer
        // to ABC123.
        server.Reply = _ => (200, RedeemReply("abc123 ", "63002", "100"), 0);
        Assert.True(NetActionUtil.GetRedeem(sender.gameObject, "ABC123"));
        PumpUntilHeard();
        Assert.Equal(new[] { "redeem True " + DataMsg.GetLang("TIP_REDEEM_OK") }, sender.Heard);
        Assert.True(world.Archive.GetRedeemArchive("ABC123").IsDrawDone);
        Assert.Null(world.Archive.GetRedeemArchive("abc123 "));

        // The same code again is refused as already drawn.
        NetActionUtil.GetRedeem(sender.gameObject, "ABC123");
        // Reply is unchanged and would still grant the goods, so the -1999 comes from the record
        // in the save and not from the server.
        PumpUntilHeard(2);
        Assert.Equal("redeem False " + DataMsg.GetLang("TIP_REDEEM_ERROR") + " code: -1999", sender.Heard[1]);
    }

    [Fact]
    public void A_redeem_failure_code_and_a_second_use_are_reported_as_the_server_says()
    {
        // A failure reply needs no msg; its code is appended to the error text.
        server.Reply = _ => (200, "{\"action\":\"5001\",\"code\":\"1302\"}", 0);
        NetActionUtil.GetRedeem(sender.gameObject, "ABC123");
        PumpUntilHeard();
        Assert.Equal("redeem False " + DataMsg.GetLang("TIP_REDEEM_ERROR") + " code: 1302", sender.Heard[0]);

        // Planted straight in the save as already drawn, which tests a second use without a first
        // redeem. The server's reply to it is a success.
        world.Archive.RedeemDatas.Add("USED", new RedeemDataArchive { Code = "USED", IsDrawDone = true });
        server.Reply = _ => (200, RedeemReply("USED", "63002", "1"), 0);
        NetActionUtil.GetRedeem(sender.gameObject, "USED");
        PumpUntilHeard(2);
        Assert.Equal("redeem False " + DataMsg.GetLang("TIP_REDEEM_ERROR") + " code: -1999", sender.Heard[1]);
    }

    [Fact]
    public void No_answer_within_the_time_out_is_error_1_once_and_a_late_answer_changes_nothing()
    {
        // The client gives up after 0.5 s of game time, while the server holds its answer back for
        // 1500 ms.
        NetActionUtil.timeOutSec = 0.5f;
        server.Reply = _ => (200, RedeemReply("ABC123", "63002", "100"), 1500);
        Assert.True(NetActionUtil.GetRedeem(sender.gameObject, "ABC123"));
        // One sender can have only one request of an action under way, so the repeat returns false
        // and adds no callback.
        Assert.False(NetActionUtil.GetRedeem(sender.gameObject, "ABC123"));
        PumpUntilHeard();
        Assert.Equal(new[] { "redeem error 1" }, sender.Heard);
        // Outlasts the server's delay, so the late answer has time to arrive; the frames after it
        // would deliver it if it were still wanted.
        Thread.Sleep(1800);
        world.Host.RunFrames(10);
        Assert.Equal(new[] { "redeem error 1" }, sender.Heard);
        Assert.Null(world.Archive.GetRedeemArchive("ABC123"));
        // The item must be idle again after a time-out, or this sender's next redeem would be
        // turned away as still sending.
        Assert.False(HttpActionMgr.Instance.GetActionQuiet(sender.gameObject, 5000).IsDataSending);
    }

    [Fact]
    public void The_time_out_counts_game_time_and_stands_still_while_the_game_is_paused()
    {
        NetActionUtil.timeOutSec = 0.5f;
        // The long delay keeps the reply from arriving before the time-out does.
        server.Reply = _ => (200, "{}", 2000);
        Assert.True(NetActionUtil.GetServerTime(sender.gameObject));
        // With a time scale of 0 the 120 frames add no game time. The 40 frames after it must then
        // cover 0.5 s, at least 12.5 ms each on average.
        Time.timeScale = 0f;
        world.Host.RunFrames(120);
        Assert.Empty(sender.Heard);
        Time.timeScale = 1f;
        world.Host.RunFrames(40);
        Assert.Equal(new[] { "time error 1" }, sender.Heard);
    }

    /// <summary>
    /// A failure code inside a 200 response, a text that is no number and a 503 status all end as
    /// error 0. So do two values that fit an int: the lowest one, and 1700000000, which is refused
    /// while 1767225600 passes.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"action\":\"5003\",\"code\":\"500\",\"msg\":\"1767225600\"}", "time error 0")]
    [InlineData(200, "{\"action\":\"5003\",\"code\":\"200\",\"msg\":\"soon\"}", "time error 0")]
    [InlineData(503, "", "time error 0")]
    [InlineData(200, "{\"action\":\"5003\",\"code\":\"200\",\"msg\":\"-2147483648\"}", "time error 0")]
    [InlineData(200, "{\"action\":\"5003\",\"code\":\"200\",\"msg\":\"1700000000\"}", "time error 0")]
    [InlineData(200, "{\"action\":\"5003\",\"code\":\"200\",\"msg\":\"1767225600\"}", "time 1767225600")]
    public void Server_time_replies_end_in_a_time_or_the_error_path(int status, string reply, string heard)
    {
        server.Reply = _ => (status, reply, 0);
        Assert.True(NetActionUtil.GetServerTime(sender.gameObject));
        PumpUntilHeard();
        Assert.Equal(new[] { heard }, sender.Heard);
    }

    [Fact]
    public void A_certificate_other_than_the_trusted_one_is_refused()
    {
        // The new certificate carries the same names as the server's and differs in its key, so
        // matching names alone must not be enough.
        HttpActionMgr.TrustedCertificate = LocalHttpsServer.MakeCertificate();
        server.Reply = _ => (200, "{\"action\":\"5003\",\"code\":\"200\",\"msg\":\"1\"}", 0);
        NetActionUtil.GetServerTime(sender.gameObject);
        PumpUntilHeard();
        Assert.Equal(new[] { "time error 0" }, sender.Heard);
        // The refusal falls in the handshake, before any body is sent, so the server's handler
        // never runs.
        Assert.Equal(0, server.RequestCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://127.0.0.1:1")]
    [InlineData("ftp://127.0.0.1")]
    public void Without_an_https_address_every_request_fails_on_the_next_frame_without_traffic(string address)
    {
        Prefs.SetString(ServiceSettings.GameServerKey, address);
        // The call still returns true: the failure is reported through the callback on a later
        // frame, which is why nothing is heard directly after it.
        Assert.True(NetActionUtil.GetServerTime(sender.gameObject));
        Assert.Empty(sender.Heard);
        world.Host.RunFrames(2);
        Assert.Equal(new[] { "time error 0" }, sender.Heard);
        // The failed request left its item idle: the next one is sent (and fails) too.
        Assert.False(NetActionUtil.IsSendingAction(5002));
        Assert.True(NetActionUtil.GetServerTime(sender.gameObject));
        world.Host.RunFrames(2);
        Assert.Equal(new[] { "time error 0", "time error 0" }, sender.Heard);
        Assert.DoesNotContain(world.Log.Texts, t => t.StartsWith("跳过处理"));
        Assert.Equal(0, server.RequestCount);
    }

    /// <summary>
    /// Requests are kept apart by sender as well as by action. A repeat from the same sender would
    /// be refused, but here both calls return true.
    /// </summary>
    [Fact]
    public void The_same_action_from_two_senders_travels_as_two_requests_each_answer_to_its_own_sender()
    {
        var other = new GameObject("Other").AddComponent<NetRecorder>();
        server.Reply = body => (200, "{\"action\":\"5003\",\"code\":\"200\",\"msg\":\"1767225607\"}", 0);
        Assert.True(NetActionUtil.GetServerTime(sender.gameObject));
        Assert.True(NetActionUtil.GetServerTime(other.gameObject));
        PumpUntilHeard();
        var watch = Stopwatch.StartNew();
        // PumpUntilHeard watches only the first sender, so the other one is waited for here.
        while (other.Heard.Count == 0 && watch.Elapsed.TotalSeconds < 10) { world.Host.RunFrame(); Thread.Sleep(10); }
        Assert.Equal(new[] { "time 1767225607" }, sender.Heard);
        Assert.Equal(new[] { "time 1767225607" }, other.Heard);
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public void A_closed_screen_drops_its_pending_request_without_a_callback()
    {
        server.Reply = _ => (200, "{\"action\":\"5003\",\"code\":\"200\",\"msg\":\"7\"}", 300);
        NetActionUtil.GetServerTime(sender.gameObject);
        // Removed while the answer is still 300 ms away. The sleep and the frames below give it
        // every chance to arrive, and it must find nobody to call.
        NetActionUtil.RemoveAction(sender.gameObject);
        Thread.Sleep(600);
        world.Host.RunFrames(5);
        Assert.Empty(sender.Heard);
        Assert.False(NetActionUtil.IsSendingAction(5002));
    }

    [Fact]
    public void A_successful_payment_is_reported_to_the_server_with_the_catalogue_price()
    {
        new GameObject("Bridge").AddComponent<VeskAppUtil>();
        AnalyseUtil.AccountID = "acc-9";
        server.Reply = _ => (200, "{\"action\":\"5009\",\"code\":\"200\"}", 0);
        // The message names a price of 1, but the report must carry the 600 that belongs to payId
        // 2001. The order id is taken from the message, the device id from AccountID.
        VeskAppUtil.ChangeStatePay("{\"payId\":\"2001\",\"payResult\":\"0\",\"is3rd\":\"0\",\"orderId\":\"GPA.1\",\"price\":\"1\"}");
        var watch = Stopwatch.StartNew();
        // This report has no sender that could hear an answer, so the test waits for the server to
        // see the request.
        while (server.RequestCount == 0 && watch.Elapsed.TotalSeconds < 10) { world.Host.RunFrame(); Thread.Sleep(10); }
        var msg = (JsonObject)JsonNode.Parse(server.Requests.Single().Body)["msg"];
        Assert.Equal("""{"orderId":"GPA.1","deviceId":"acc-9","idfa":"","payId":"2001","ccCode":"CNY","price":"600","version":"100"}""", msg.ToJsonString());
    }

    [Fact]
    public void A_leaderboard_reply_replaces_cached_sections_in_place_and_appends_new_ones()
    {
        Prefs.SetString(ServiceSettings.CloudFolderKey, Path.Combine(world.Dir, "cloud"));
        var cloud = new GameObject("Cloud").AddComponent<GlobalCloudArchive>();
        // Signing in supplies the platform id that is sent as userAccount; without it the request
        // is refused, as the next test shows.
        cloud.Authenticate();
        NetActionUtil.SaveRank(new List<HttpRankingData>
        {
            new() { rankType = 1, sectionType = 1, userNum = 5 },
            new() { rankType = 9, sectionType = 0, userNum = 6 },
        });
        server.Reply = _ => (200, """
            {"action":"5102","code":"200","msg":[{"rankType":"1","sectionType":"0","userNum":"1"},{"rankType":"1","sectionType":"1","userNum":"2"}]}
            """, 0);
        Assert.True(NetActionUtil.GetRankingAll(sender.gameObject));
        PumpUntilHeard();
        Assert.Equal(new[] { "rank True 200" }, sender.Heard);
        // Sections match by rankType and sectionType together. The cached (1, 1) keeps its place
        // and goes from 5 to 2, (9, 0) is not in the reply and stays at 6, and (1, 0) is new and
        // goes to the end.
        Assert.Equal(new[] { (1, 1, 2), (9, 0, 6), (1, 0, 1) }, sender.Sections.Select(x => (x.rankType, x.sectionType, x.userNum)));
        // The merged list is also written back to the cache, in the same order.
        Assert.Equal(new[] { 2, 6, 1 }, NetActionUtil.ReadRank().Select(x => x.userNum));
        var body = (JsonObject)JsonNode.Parse(server.Requests.Single().Body)["msg"];
        Assert.Equal(cloud.GetPlatformId(), (string)body["userAccount"]);
    }

    [Fact]
    public void A_leaderboard_request_without_a_cloud_account_is_not_sent()
    {
        // Unlike a missing address, this is refused inside the call: it returns false and error 2
        // is heard without a single frame.
        Assert.False(NetActionUtil.GetRankingTop(sender.gameObject));
        Assert.Equal(new[] { "rank error 2" }, sender.Heard);
        Assert.Equal(0, server.RequestCount);
    }
}
