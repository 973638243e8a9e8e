/*
 * Checks the bridge between the game and the native side of its platform: messages that come in
 * through VeskAppUtil.OnNativeMessage, answers fetched by native calls, and the desktop and
 * default versions of those answers. A message is a name with a text; a test first subscribes to
 * an event or passes a callback, then sends the message and compares what was heard. Native
 * answers are faked by putting a FakeNative into VeskAppUtil.Native. The monitor size in Display
 * is static, so tests that set it put the zeros back in a finally block.
 */
using System.Globalization;
using System.Text;
using Engine;
using Game;
using Game.Tests.Config;
using Game.Tests.Data;

namespace Game.Tests.Services;

public class BridgeTests
{
    /// <summary>
    /// The text is a verdict and then id:amount parts, all split at #. Parts without a numeric
    /// amount are dropped, so 1#61001:abc#63002:5#61002 leaves only 63002:5. A verdict other than 1
    /// gives no rewards even when parts follow; an unknown number such as 7 is added to the error,
    /// and a verdict that is no number counts as an empty result.
    /// </summary>
    [Theory]
    [InlineData("1#61001:2#63002:100#", true, "", "61001:2 63002:100")]
    [InlineData("1", true, "", "")]
    [InlineData("1#61001:abc#63002:5#61002", true, "", "63002:5")]
    [InlineData("0#61001:2", false, "兑换失败，兑换码已被使用！", "")]
    [InlineData("-1", false, "兑换失败，超时错误！", "")]
    [InlineData("7#61001:2", false, "兑换失败，未知错误！7", "")]
    [InlineData("ok#61001:2", false, "兑换失败，结果为空！", "")]
    [InlineData("", false, "兑换失败，结果为空！", "")]
    public void Redeem_verdicts_of_the_native_side_become_the_exchange_event(string text, bool ok, string error, string rewards)
    {
        using var host = new HeadlessHost();
        var heard = new List<(bool, string, string)>();
        VeskAppUtil.OnExchangeDone += (o, e, list) => heard.Add((o, e, string.Join(" ", list.Select(r => r.goodsID + ":" + r.amount))));
        VeskAppUtil.OnNativeMessage("ChangeStateVerifyExchangeCode", text);
        Assert.Equal(new[] { (ok, error, rewards) }, heard);
    }

    /// <summary>
    /// The ret field may be a JSON true or the string "true". Broken JSON, or an array where an
    /// object is expected, still completes the callback, as a failure with empty data.
    /// </summary>
    [Theory]
    [InlineData("ChangeVeskArchiveAuthenticate", "{\"ret\":true,\"data\":\"player-7\"}", true, "player-7")]
    [InlineData("ChangeVeskArchiveAuthenticate", "{\"ret\":false}", false, "")]
    [InlineData("ChangeVeskArchiveAuthenticate", "not json", false, "")]
    [InlineData("ChangeVeskArchiveSave", "{\"ret\":\"true\"}", true, "")]
    [InlineData("ChangeVeskArchiveSave", "[true]", false, "")]
    [InlineData("ChangeVeskArchiveLoad", "{\"ret\":true,\"data\":\"存档\"}", true, "存档")]
    [InlineData("ChangeVeskArchiveLoad", "{\"ret\":", false, "")]
    public void Cloud_archive_replies_complete_their_pending_callback_once(string message, string text, bool ok, string data)
    {
        using var host = new HeadlessHost();
        var heard = new List<(bool, string)>();
        // All three callbacks wait at the same time, so a reply that completed the wrong one would
        // show up in the list.
        VeskAppUtil.veskArchiveAuthenticate((o, d) => heard.Add((o, d)));
        VeskAppUtil.veskArchiveSave(new byte[] { 1 }, o => heard.Add((o, "")));
        // GetString throws on null, so a failed load has to hand over an array too, an empty one
        // in the failing row.
        VeskAppUtil.veskArchiveLoad((o, bytes) => heard.Add((o, Encoding.UTF8.GetString(bytes))));
        VeskAppUtil.OnNativeMessage(message, text);
        // The repeated message must find no callback waiting; the comparison below allows a single
        // entry.
        VeskAppUtil.OnNativeMessage(message, text);
        Assert.Equal(new[] { (ok, data) }, heard);
    }

    [Fact]
    public void Exit_and_pay_messages_reach_their_flows_and_unknown_ones_are_only_logged()
    {
        using var w = new DataWorld().Loaded();
        var exits = new List<string>();
        VeskAppUtil.ExitRequested += code => exits.Add(code);
        var pays = new List<(string, PayStates)>();
        VeskAppUtil.OnPayStateChanged += (id, s) => pays.Add((id, s));
        VeskAppUtil.OnNativeMessage("ChangeStateExit", "3");
        // The payment result arrives as a number in a string, and 2 has to come out as
        // PayStates.Cancel. The exit code above is passed on as the text it came as.
        VeskAppUtil.OnNativeMessage("ChangeStatePay", "{\"payId\":\"2001\",\"payResult\":\"2\"}");
        VeskAppUtil.OnNativeMessage("ChangeStateSomething", "x");
        Assert.Equal(new[] { "3" }, exits);
        Assert.Equal(new[] { ("2001", PayStates.Cancel) }, pays);
        Assert.Contains(w.Log.Warnings, t => t.Contains("ChangeStateSomething"));
    }

    /// <summary>
    /// The first row is a bare object instead of an array. The second has the amount 12x, and its
    /// readable price text of $1.00 must not be used in its place, so the 600 of the catalogue
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("{\"productId\":\"2001\"}")]
    [InlineData("[{\"productId\":\"2001\",\"price_amount_micros\":\"12x\",\"price\":\"$1.00\"}]")]
    public void A_store_message_that_is_no_array_or_has_no_numeric_amount_leaves_the_catalogue_price(string text)
    {
        using var w = new DataWorld().Loaded();
        VeskAppUtil.OnNativeMessage("ChangeStateAppStorePrice", text);
        Assert.Equal(600, w.Hub.GetPayData("2001").Price);
    }

    [Fact]
    public void The_desktop_bridge_reports_no_store_prices_and_a_second_bridge_stays_inert()
    {
        using var w = new DataWorld();
        // Set to true first, so that the false checked below can come only from the bridge and not
        // from a value that was there before.
        DataCenter.IsAppStorePrice = true;
        var first = new GameObject("Bridge").AddComponent<VeskAppUtil>();
        var second = new GameObject("Bridge").AddComponent<VeskAppUtil>();
        Assert.Same(first, VeskAppUtil.Instance);
        Assert.Contains("跳过二次实例化！VeskAppUtil", w.Log.Texts);
        Assert.IsType<UtilsDesktop>(VeskAppUtil.CrossPlatformUtil);
        Assert.False(DataCenter.IsAppStorePrice);
        Assert.Equal(("ALL", "1", 100), (DataCenter.channelID, DataCenter.operatorType, DataCenter.versionCode));
        Assert.Contains("运营商/第三方计费类型 type=1", w.Log.Texts);
        Assert.DoesNotContain(w.Log.Texts, t => t.Contains(DataCenter.AnalyticsAppKey) && DataCenter.AnalyticsAppKey != "");
        Assert.Equal("", DataCenter.AnalyticsAppKey);
    }

    [Theory]
    [InlineData("SP002", true)]
    [InlineData("sp002", false)]
    [InlineData("SP0021", false)]
    [InlineData("ALL", false)]
    public void Only_the_exact_channel_SP002_is_the_unicom_channel(string channel, bool unicom)
    {
        using var host = new HeadlessHost();
        var native = new FakeNative();
        native.Answers["CallGetChannelId"] = channel;
        VeskAppUtil.Native = native;
        Assert.Equal(unicom, VeskAppUtil.IsUnicomChannel());
    }

    /// <summary>
    /// A trailing dash keeps an empty last id. In the null row no answer is registered, and the
    /// list falls back to a single "0".
    /// </summary>
    [Theory]
    [InlineData("0-1", new[] { "0", "1" })]
    [InlineData("0-", new[] { "0", "" })]
    [InlineData(null, new[] { "0" })]
    public void Pay_sdk_ids_are_the_native_text_split_at_dashes(string text, string[] ids)
    {
        using var host = new HeadlessHost();
        var native = new FakeNative();
        if (text != null) native.Answers["CallGetSDKIDs"] = text;
        VeskAppUtil.Native = native;
        Assert.Equal(ids, VeskAppUtil.GetSDKIDs());
    }

    [Fact]
    public void Without_a_native_side_the_facts_are_the_fixed_defaults()
    {
        var b = new UtilsBase();
        Assert.Equal(new[] { "0" }, b.GetSDKIDs());
        Assert.Equal(("ALL", "1", 100, "zh", "HK", true), (b.GetChannelId(), b.GetOperatorType(), b.GetVersionCode(), b.GetLang(), b.GetCountry(), b.GetSupportAppStorePrice()));
    }

    /// <summary>
    /// Language and country are judged apart: it_IT falls back to zh because Italian is not
    /// offered, yet keeps IT. A locale without a country gives HK. The encoding after the dot has
    /// to be cut off before a split at the dash, or C.UTF-8 would give 8 as its country.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr", "FR")]
    [InlineData("zh_TW.UTF-8", "zh", "TW")]
    [InlineData("pt-BR", "pt", "BR")]
    [InlineData("ko_KR", "ko", "KR")]
    [InlineData("it_IT.UTF-8", "zh", "IT")]
    [InlineData("C.UTF-8", "zh", "HK")]
    [InlineData("", "zh", "HK")]
    [InlineData("de_DE@euro", "de", "DE")]
    [InlineData("ru", "ru", "HK")]
    public void The_desktop_language_follows_the_system_locale_within_the_game_languages(string locale, string lang, string country)
    {
        var desktop = new UtilsDesktop { LocaleName = () => locale };
        Assert.Equal((lang, country), (desktop.GetLang(), desktop.GetCountry()));
    }

    [Fact]
    public void The_screen_diagonal_comes_from_the_monitor_when_its_size_is_known()
    {
        // 1080/440 is 2.45 inches and 1920/440 is 4.36, which makes a diagonal of 5.01. The last
        // argument of Assert.Equal is the number of decimals compared.
        Assert.Equal(5.0f, UtilsDesktop.Diagonal(1080, 1920, 440, 440), 1);
        try
        {
            // The last two numbers are millimetres: 527 by 296 has a diagonal of 604.4 mm, and
            // divided by 25.4 that is 23.8 inches.
            Display.SetMonitor(1920, 1080, 527, 296);
            UtilsDesktop.LoadScreenInfo();
            Assert.Equal(23.8f, DataCenter.ScreenInches, 1);
            // A physical size of zero means unknown, and the diagonal becomes 0 although the
            // pixels are known.
            Display.SetMonitor(1920, 1080, 0, 0);
            UtilsDesktop.LoadScreenInfo();
            Assert.Equal(0f, DataCenter.ScreenInches);
        }
        finally { Display.SetMonitor(0, 0, 0, 0); }
    }

    [Fact]
    public void A_monitor_change_the_engine_announces_reaches_the_device_facts()
    {
        using var host = new HeadlessHost();
        try
        {
            new UtilsDesktop().Setup();
            Assert.Equal(0f, DataCenter.ScreenInches);
            // LoadScreenInfo is not called here, so the new values reach DataCenter only if Setup
            // has subscribed to the change.
            Display.SetMonitor(1920, 1080, 527, 296);
            Assert.Equal((1920, 1080), (DataCenter.WidthPixels, DataCenter.HeightPixels));
            Assert.Equal(23.8f, DataCenter.ScreenInches, 1);
        }
        finally { Display.SetMonitor(0, 0, 0, 0); }
    }
}
