/*
 * Runs the menu with and without configured servers and watches what reaches the network.
 * ConnectionCounter counts TCP connections to a loopback port, while LocalTimeServer counts time
 * requests. The tests click through the screens of a ShopWorld and use PumpWhile to let frames and
 * real time pass together, because replies arrive on background threads. Stored settings are
 * written in the callback handed to the ShopWorld constructor.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Game;
using Game.Tests.Shop;

namespace Game.Tests.Services;

/// <summary>A loopback port that counts every connection made to it (and serves nothing).</summary>
public sealed class ConnectionCounter : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so parallel runs do not collide.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Written by the accept task and read by the test thread, hence the Interlocked and Volatile
    /// access.
    /// </summary>
    int connections;

    public ConnectionCounter()
    {
        listener.Start();
        // Accepts until Stop makes the pending accept throw, which ends the task. A client is
        // closed at once and then counted, so a connection counts even though no TLS handshake can
        // succeed.
        Task.Run(async () =>
        {
            while (true)
            {
                try { (await listener.AcceptTcpClientAsync()).Dispose(); }
                catch (Exception) { return; }
                Interlocked.Increment(ref connections);
            }
        });
    }

    /// <summary>
    /// The real port is known only once the constructor has started the listener.
    /// </summary>
    public string Https => "https://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
    public int Connections => Volatile.Read(ref connections);
    public void Dispose() => listener.Stop();
}

public class MenuServicesTests
{
    [Fact]
    public void The_menu_starts_its_services_and_with_no_settings_sends_nothing_and_offers_no_cloud()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.True(host.LoadScene("Scene_Entry"));
        host.RunFrames(30);
        // Each service logs a line when it is created, so these texts prove that loading the scene
        // built all five.
        foreach (var line in new[] { "实例化 VeskAppUtil", "实例化 GlobalHttpUtil", "实例化 NetActionUtil", "实例化 GlobalCloudArchive", "实例化 NetImageUtil" })
            Assert.Contains(line, log.Texts);
        Assert.NotNull(HttpActionMgr.Instance);
        var checker = Engine.Object.FindObjectOfType<NetTimeChecker>();
        Assert.NotNull(checker);
        Assert.NotNull(checker.entryController);
        // The shipped scene does not trust the device clock by itself: only having no servers set does.
        Assert.False(GlobalSetting.Instance.CheckByPhoneTime);
        Assert.True(checker.IsCheckTimePass());
        Assert.False(GlobalCloudArchive.IsAvailable);
        Assert.Equal("", HttpActionMgr.GetServerUrl());
        Assert.False(DataCenter.IsAppStorePrice);
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("发送POST数据"));
        Assert.DoesNotContain(log.Errors, e => e.Contains("Exception"));
    }

    /// <summary>
    /// Runs frames until the condition clears or the time limit passes. The sleep gives background
    /// threads real time to answer. Running out of time raises nothing, so the assertions after the
    /// call have to expose a missing answer.
    /// </summary>
    static void PumpWhile(ShopWorld s, Func<bool> waiting, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (waiting() && watch.Elapsed.TotalSeconds < seconds) { s.Frames(); Thread.Sleep(10); }
    }

    [Fact]
    public void With_a_time_server_set_its_date_decides_the_sign_in_not_the_pc_clock()
    {
        using var time = new LocalTimeServer();
        // The Answer lambda captures this variable, not its value, so assigning it later changes
        // what the server replies.
        var told = new DateTime(2026, 2, 20, 12, 0, 0, DateTimeKind.Utc);
        time.Answer = req => LocalTimeServer.Reply(req, LocalTimeServer.Stamp(told));
        using var s = new ShopWorld(_ => Prefs.SetString(ServiceSettings.TimeServerKey, time.Address));
        PumpWhile(s, () => !s.W.Log.Contains("网络时间同步背景运行结果="), 3);     // the hub's own check, if it made one
        s.Hub.PhoneCachedNetTime = new DateTime(2026, 2, 1);
        // The hub may already have asked by itself, so the later counts are taken relative to this
        // number.
        int asked = time.Requests;
        var daily = s.W.Find<PanelDaily>();
        s.Click(s.Main.goDailyBtn);
        var dlg = daily.dailyGiftDialog;
        s.Click(dlg.goOkBtn);
        PumpWhile(s, () => !s.Confirm.IsShown);
        Assert.Equal(asked + 1, time.Requests);
        Assert.Equal(NetTimeChecker.InGameKind(told).Date, s.Hub.PhoneCachedNetTime);
        Assert.Null(DailyGiftDialog.TodayDrawData());                 // another day than the PC's: nothing drawn
        Assert.Equal(0, s.Archive.RoleData.LoginDays);

        // From here the server reports the PC's own day, so the sync click stores a date that lets
        // the sign-in go through.
        told = s.W.UtcNow;
        s.CloseConfirm();
        s.Click(dlg.goSyncTimeBtn);
        PumpWhile(s, () => !s.Confirm.IsShown);
        s.CloseConfirm();
        s.Click(dlg.goOkBtn);
        Assert.NotNull(DailyGiftDialog.TodayDrawData());
        // One request came from the first OK and one from the sync click; the second OK found the
        // date already settled and asked nothing.
        Assert.Equal(asked + 2, time.Requests);
    }

    [Fact]
    public void With_no_settings_no_screen_makes_a_network_request_whatever_is_stored()
    {
        using var port = new ConnectionCounter();
        using var time = new LocalTimeServer();
        using var s = new ShopWorld(_ =>
        {
            // Everything a game server could have left behind names the loopback port.
            WidgetGifADBtn.SaveServerADs(Enumerable.Range(0, 4).Select(place => new HttpServerADData
            {
                place = place, imgId = "ad" + place + ".gif", imgURL = port.Https + "/ad" + place + ".gif", downloadURL = port.Https,
            }).ToList());
            Prefs.SetString(WidgetGifADBtn.SERVER_AD_TIME_PREFS_KEY, "0");
            NetActionUtil.SaveRank(new List<HttpRankingData> { new() { rankType = 1, sectionType = 1, userNum = 5 } });
            Prefs.SetInt(NetActionUtil.CHANNEL_COUNT_PREFS_KEY, 0);
        });
        var ui = s.Ui;
        s.Hub.PhoneCachedNetTime = new DateTime(2026, 2, 1);
        // Opens each menu panel, lets it run three frames and backs out, so a request made on
        // showing or on leaving is caught.
        foreach (var panel in EntryUIController.PanelTable.Keys)
        {
            // The loading screen and the pre-level dialogue go on into a battle; the story and the battle are no menu screens.
            if (panel is PanelStack.OpenStory or PanelStack.InBattle or PanelStack.Loading or PanelStack.Dailogue) continue;
            ui.ShowNextPanel(panel);
            s.Frames(3);
            ui.BackPrevPanel();
            s.Frames(3);
            Assert.True(s.Main != null, "the menu is gone after " + panel);
        }
        // The screens that ask a server when one is set: the hub's advert and install count, the sign-in, the free
        // draw, redeem codes and the leaderboard.
        ui.ShowNextPanel(PanelStack.Main);
        s.Frames(3);
        s.W.DismissPosters();
        s.Click(s.Main.goDailyBtn);
        s.Click(s.W.Find<PanelDaily>().dailyGiftDialog.goSyncTimeBtn);
        s.CloseConfirm();
        s.Click(s.W.Find<PanelDaily>().dailyGiftDialog.goOkBtn);
        s.CloseConfirm();
        s.W.Find<PanelLottery>().DrawSingle();
        var redeem = s.W.Find<PanelRedeem>();
        redeem.ShowDialog();
        redeem.redeemDialog.inputLabel.value = "ABC123";
        redeem.OnOkBtnClick();
        ui.ShowNextPanel(PanelStack.Leaderboard);
        // A condition that stays true turns this into a fixed wait of 1.5 seconds, so that a
        // request started late in the background is still counted.
        PumpWhile(s, () => true, 1.5);

        Assert.Equal(0, port.Connections);
        Assert.Equal(0, time.Requests);
        Assert.DoesNotContain(s.W.Log.Texts, t => t.StartsWith("发送POST数据") || t.StartsWith("请求icon="));
        // The advert button stays hidden although four adverts were stored for it.
        Assert.False(s.Main.gifADBtn.goADGifBtn.activeSelf);
    }
}
