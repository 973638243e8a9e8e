/*
 * Checks the records exchanged with the server without any network traffic. JsonNode turns a
 * record into a JSON object and ParseData fills one from it, so most tests compare exact text or
 * read fields after parsing. Both the names and the order of the members are pinned, and values
 * are expected as texts even for numbers. The expiry and player row tests need game state and
 * therefore build a DataWorld first.
 */
using System.Text.Json.Nodes;
using Engine;
using Game;
using Game.Tests.Data;

namespace Game.Tests.Services;

public class GameServerMessageTests
{
    /// <summary>
    /// JsonObject yields its members in the order they were added, which makes the order testable.
    /// </summary>
    static string[] Keys(JsonObject o) => o.Select(kv => kv.Key).ToArray();

    [Fact]
    public void Every_body_writes_its_members_as_texts_in_their_order()
    {
        var redeem = new HttpRedeemData { code = "C", userVersion = -3, userId = "u", skipCheckPub = 1 }.JsonNode();
        Assert.Equal("""{"code":"C","userVersion":"-3","userId":"u","skipCheckPub":"1"}""", redeem.ToJsonString());

        // The 600 given to Create ends up as price, and the 100 given to From as version.
        var order = HttpOrderPayData.From(JavaPayData.Create("2001", 0, 0, "o", "d", "i", "CNY", 600), 100).JsonNode();
        Assert.Equal("""{"orderId":"o","deviceId":"d","idfa":"i","payId":"2001","ccCode":"CNY","price":"600","version":"100"}""", order.ToJsonString());

        // Members left unset are still written: idfa as an empty text and clickPlace as "0".
        var count = new HttpChannelCountData { deviceId = "d", platform = 1, channelId = 1 }.JsonNode();
        Assert.Equal("""{"deviceId":"d","idfa":"","platform":"1","channelId":"1","clickPlace":"0"}""", count.ToJsonString());

        var ad = new HttpServerADData { platform = 2, verCode = 100, country = "hk", lang = "zh" }.JsonNode();
        Assert.Equal(new[] { "platform", "verCode", "country", "lang", "place", "open", "imgId", "imgURL", "downloadURL" }, Keys(ad));
        Assert.All(ad, kv => Assert.Equal(System.Text.Json.JsonValueKind.String, kv.Value.GetValueKind()));

        var user = new HttpUserData().JsonNode();
        // Only the count and both ends of the list are pinned. A member added in the middle
        // changes the 28 and has to be accounted for here.
        Assert.Equal(28, user.Count);
        Assert.Equal(new[] { "userAccount", "deviceId", "nickName", "power", "country" }, Keys(user).Take(5));
        Assert.Equal(new[] { "merc3WeaponLevel", "version" }, Keys(user).TakeLast(2));
    }

    [Fact]
    public void A_leaderboard_section_survives_writing_and_reading_and_caps_its_interval()
    {
        using var host = new HeadlessHost();
        // Mixes the forms a reply may take: numbers as texts, a bare number for kill, and a
        // nickName holding the word null.
        var text = """
            {"rankType":"3","sectionType":"1","intervalSec":"100000","userNum":"42","latestUpdateSec":"1700000000",
             "datas":[{"userAccount":"a1","nickName":"null","power":"900","skinId":"70001"},{"nickName":"Ann","kill":12}]}
            """;
        var section = new HttpRankingData();
        section.ParseData((JsonObject)JsonNode.Parse(text));
        // The interval of 100000 s is cut to 86400, one day; the other numbers come through as
        // given.
        Assert.Equal((3, 1, 86400, 42, 1700000000), (section.rankType, section.sectionType, section.intervalSec, section.userNum, section.LatestUpdateSec));
        // The text "null" is read as an empty name rather than shown to players.
        Assert.Equal(("", 900, 70001), (section.rankingDatas[0].nickName, section.rankingDatas[0].power, section.rankingDatas[0].skinId));
        Assert.Equal(("Ann", 12), (section.rankingDatas[1].nickName, section.rankingDatas[1].kill));

        var written = section.JsonNode();
        Assert.Equal(new[] { "rankType", "sectionType", "intervalSec", "userNum", "datas", "latestUpdateSec" }, Keys(written));
        var again = new HttpRankingData();
        again.ParseData((JsonObject)JsonNode.Parse(written.ToJsonString()));
        // Compared with the first written text and not with the input, because the cap and the
        // cleaned name have already changed the values. Writing and reading again must change
        // nothing more.
        Assert.Equal(written.ToJsonString(), again.JsonNode().ToJsonString());
    }

    [Fact]
    public void A_section_without_a_stamp_is_fresh_and_one_without_an_interval_is_expired()
    {
        using var w = new DataWorld();
        var fresh = new HttpRankingData();
        // With no latestUpdateSec the section counts as just updated, so the whole 600 s are left.
        fresh.ParseData((JsonObject)JsonNode.Parse("""{"intervalSec":"600"}"""));
        Assert.False(fresh.IsExpired());
        Assert.Equal(600, fresh.GetLeftSec());
        var stale = new HttpRankingData();
        // Without an interval there is no time left to run, so the section is expired from the
        // start.
        stale.ParseData((JsonObject)JsonNode.Parse("{}"));
        Assert.True(stale.IsExpired());
        Assert.Equal(0, stale.GetLeftSec());
    }

    [Fact]
    public void The_player_row_takes_hands_and_team_from_the_save_with_zero_for_empty_slots()
    {
        using var w = new DataWorld().Loaded();
        // Not a number, yet the row must still carry a numeric skin id, here 70004.
        w.Archive.SkinID = "skin-x";
        var hand1 = w.Hub.GetWeaponArchive1();
        var user = NetActionUtil.QueryUser("acc");
        Assert.Equal("acc", user.userAccount);
        Assert.Equal(70004, user.skinId);
        // The expected pair is worked out from the save itself, so the test holds whether or not
        // the first hand has a weapon.
        Assert.Equal(hand1 == null ? (0, 0) : (int.Parse(hand1.WeaponID), hand1.Level), (user.roleWeaponId1, user.roleWeaponLevel1));
        // Empty slots arrive as null and must give zeros instead of failing.
        Assert.Equal((0, 0, 0, 0), NetActionUtil.QueryMercInfo(null));
        Assert.Equal((0, 0), NetActionUtil.QueryWeaponInfo(null));
        Assert.Equal(100, user.version);
    }

    [Fact]
    public void Every_record_reads_back_what_it_wrote()
    {
        static string RoundTrip(Func<JsonObject> write, Action<JsonObject> read)
        {
            var text = write().ToJsonString();
            read((JsonObject)JsonNode.Parse(text));
            Assert.Equal(text, write().ToJsonString());
            return text;
        }
        var order = new HttpOrderPayData { orderId = "o", deviceId = "d", idfa = "i", payId = "2002", ccCode = "USD", price = 99, version = 7 };
        var orderText = RoundTrip(order.JsonNode, o => { order = new HttpOrderPayData(); order.ParseData(o); });
        Assert.Contains("\"price\":\"99\"", orderText);

        var count = new HttpChannelCountData { deviceId = "d", idfa = "i", platform = 1, channelId = 2, clickPlace = 3 };
        RoundTrip(count.JsonNode, o => { count = new HttpChannelCountData(); count.ParseData(o); });

        var ad = new HttpServerADData { platform = 2, verCode = 101, country = "hk", lang = "zh", place = 1, open = 1, imgId = "a.gif", imgURL = "https://x/a.gif", downloadURL = "https://x" };
        RoundTrip(ad.JsonNode, o => { ad = new HttpServerADData(); ad.ParseData(o); });
        // The read lambda assigns the captured variable, so ad is now the object parsed from the
        // text and IsOpen judges the value that was read.
        Assert.True(ad.IsOpen());

        var user = new HttpUserData { userAccount = "acc", nickName = "Ann", power = 5, merc3WeaponLevel = 9, version = 100 };
        RoundTrip(user.JsonNode, o => { user = new HttpUserData(); user.ParseData(o); });
        Assert.Equal(9, user.merc3WeaponLevel);

        var redeem = new HttpRedeemData();
        // A redeem writes only four members, so its reply side is read from a fixed text. The keys
        // type and status fill redeemType and redeemStatus, a number and a text are both accepted,
        // and the sixth goods slot is read like the first.
        redeem.ParseData((JsonObject)JsonNode.Parse("""{"code":"C1","type":1,"status":"2","pId6":"63002","pNum6":"5","skipCheckPub":"1"}"""));
        Assert.Equal(("C1", 1, 2, "63002", 5, 1), (redeem.code, redeem.redeemType, redeem.redeemStatus, redeem.propId6, redeem.propNum6, redeem.skipCheckPub));
    }
}
