/*
 * Converts the game server's messages between JSON objects and plain mutable records. To ask
 * something, a caller fills a record and calls JsonNode; to read an answer or a stored entry, it
 * makes an empty record and calls ParseData, which overwrites the fields from one object. Integers
 * leave as decimal text through HttpRead, which also holds the rules for missing members. A
 * leaderboard section nests player rows and carries the second of its last update, from which it
 * works out its remaining life against the DataCenter clock.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>Reading rules shared by the game-server records.</summary>
static class HttpRead
{
    /// <summary>A member's text, "" when missing.</summary>
    public static string Text(JsonObject o, string key) => TableCell.Text(o, key);
    /// <summary>A member as a decimal integer (number or numeric text), 0 when missing or no number.</summary>
    public static int Int(JsonObject o, string key) => TableCell.Int(o, key);
    /// <summary>
    /// Lets the caller name the value used when the member gives no number, which a leaderboard
    /// section needs to date itself to now instead of 0.
    /// </summary>
    public static int IntOr(JsonObject o, string key, int fallback) => ExtensionHelper.GetJsonInt(o, key, fallback);
    public static string TextOr(JsonObject o, string key) => ExtensionHelper.GetJsonString(o, key, "");
    /// <summary>
    /// Numbers are written as JSON text, so a price of 499 leaves as "499"; Int accepts that form
    /// on the way back.
    /// </summary>
    public static string Str(int v) => TableCell.Str(v);
}

/// <summary>The redeem request, and one entry of its reply.</summary>
public sealed class HttpRedeemData
{
    /// <summary>
    /// In a request this is what the player typed; in a reply it is compared with the code sent,
    /// ignoring case and outer spaces.
    /// </summary>
    public string code = "";
    public int userVersion;
    public string userId = "";
    /// <summary>
    /// 0 marks a one-use code, which the reply handler records in the save; entries of other types
    /// are granted without a record.
    /// </summary>
    public int redeemType;
    /// <summary>
    /// Above 0 the reply handler takes nothing from the entry: its goods are neither checked nor
    /// granted.
    /// </summary>
    public int redeemStatus;
    /// <summary>
    /// Slot n here belongs to slot n of the amounts below. A slot with an empty id or an amount of
    /// 0 or less counts as unused.
    /// </summary>
    public string propId1 = "", propId2 = "", propId3 = "", propId4 = "", propId5 = "", propId6 = "";
    public int propNum1, propNum2, propNum3, propNum4, propNum5, propNum6;
    public int skipCheckPub;

    /// <summary>
    /// Writes just the request's four members. Type, status and goods are left out, so an entry
    /// read from a reply does not survive a round trip.
    /// </summary>
    public JsonObject JsonNode() => new()
    {
        ["code"] = code, ["userVersion"] = HttpRead.Str(userVersion), ["userId"] = userId, ["skipCheckPub"] = HttpRead.Str(skipCheckPub),
    };

    /// <summary>
    /// The reply's names differ from the fields: "type" fills redeemType, "pId1" and "pNum1" fill
    /// propId1 and propNum1. A missing member resets its field, so
    /// {"code":"AB","pId1":"x","pNum1":5} leaves slot 1 as (x, 5) and the other five as ("", 0).
    /// </summary>
    public void ParseData(JsonObject o)
    {
        code = HttpRead.Text(o, "code");
        userVersion = HttpRead.Int(o, "userVersion");
        userId = HttpRead.Text(o, "userId");
        redeemType = HttpRead.Int(o, "type");
        redeemStatus = HttpRead.Int(o, "status");
        propId1 = HttpRead.Text(o, "pId1"); propNum1 = HttpRead.Int(o, "pNum1");
        propId2 = HttpRead.Text(o, "pId2"); propNum2 = HttpRead.Int(o, "pNum2");
        propId3 = HttpRead.Text(o, "pId3"); propNum3 = HttpRead.Int(o, "pNum3");
        propId4 = HttpRead.Text(o, "pId4"); propNum4 = HttpRead.Int(o, "pNum4");
        propId5 = HttpRead.Text(o, "pId5"); propNum5 = HttpRead.Int(o, "pNum5");
        propId6 = HttpRead.Text(o, "pId6"); propNum6 = HttpRead.Int(o, "pNum6");
        skipCheckPub = HttpRead.Int(o, "skipCheckPub");
    }

    /// <summary>The six (goods id, amount) pairs in order.</summary>
    public IEnumerable<(string id, int amount)> Props()
    {
        // Unused slots are yielded too, so callers have to skip empty ids and amounts below 1
        // themselves.
        yield return (propId1, propNum1);
        yield return (propId2, propNum2);
        yield return (propId3, propNum3);
        yield return (propId4, propNum4);
        yield return (propId5, propNum5);
        yield return (propId6, propNum6);
    }

    /// <summary>
    /// Code and user id are shortened because this text may be logged. Of the six goods just the
    /// first is shown.
    /// </summary>
    public override string ToString() => "code=" + ServiceLog.Short(code) + " userVersion=" + HttpRead.Str(userVersion)
        + " userId=" + ServiceLog.Short(userId) + " redeemType=" + HttpRead.Str(redeemType) + " redeemStatus=" + HttpRead.Str(redeemStatus)
        + " propId1=" + propId1 + " propNum1=" + HttpRead.Str(propNum1) + " skipCheckPub=" + HttpRead.Str(skipCheckPub);
}

/// <summary>The order report of one successful payment.</summary>
public sealed class HttpOrderPayData
{
    public string orderId = "";
    public string deviceId = "";
    public string idfa = "";
    public string payId = "";
    public string ccCode = "";
    public int price;
    public int version;

    /// <summary>
    /// The pay record must not be null; PostOrderPay tests that before calling. The version comes
    /// from the caller, as the running game's version code.
    /// </summary>
    public static HttpOrderPayData From(JavaPayData pay, int version) => new()
    {
        orderId = pay.orderId, deviceId = pay.deviceId, idfa = pay.idfa, payId = pay.payId, ccCode = pay.ccCode,
        price = pay.price, version = version,
    };

    /// <summary>
    /// These member names are the ones ParseData reads, so a rename has to be made in both.
    /// </summary>
    public JsonObject JsonNode() => new()
    {
        ["orderId"] = orderId, ["deviceId"] = deviceId, ["idfa"] = idfa, ["payId"] = payId, ["ccCode"] = ccCode,
        ["price"] = HttpRead.Str(price), ["version"] = HttpRead.Str(version),
    };

    public void ParseData(JsonObject o)
    {
        orderId = HttpRead.Text(o, "orderId");
        deviceId = HttpRead.Text(o, "deviceId");
        idfa = HttpRead.Text(o, "idfa");
        payId = HttpRead.Text(o, "payId");
        ccCode = HttpRead.Text(o, "ccCode");
        price = HttpRead.Int(o, "price");
        version = HttpRead.Int(o, "version");
    }

    public override string ToString() => "orderId=" + ServiceLog.Short(orderId) + " deviceId=" + ServiceLog.Short(deviceId)
        + " idfa=" + ServiceLog.Short(idfa) + " payId=" + payId + " ccCode=" + ccCode + " price=" + HttpRead.Str(price)
        + " version=" + HttpRead.Str(version);
}

/// <summary>The install-source count, sent once per installation.</summary>
public sealed class HttpChannelCountData
{
    /// <summary>
    /// The platform and advert-platform numbers are separate scales: 2 is iOS in this one but
    /// ANDROID2 in the next, and Amazon is 3 here but 4 there. A value of one must not be passed as
    /// the other.
    /// </summary>
    public const int PLATFORM_ID_UNKNOWN = 0, PLATFORM_ID_ANDROID = 1, PLATFORM_ID_IOS = 2, PLATFORM_ID_AMAZON = 3;
    public const int AD_PLATFORM_ID_UNKNOWN = 0, AD_PLATFORM_ID_ANDROID1 = 1, AD_PLATFORM_ID_ANDROID2 = 2, AD_PLATFORM_ID_IOS = 3, AD_PLATFORM_ID_AMAZON = 4;
    public const int CHANNEL_ID_UNKNOWN = 0, CHANNEL_ID_GP = 1, CHANNEL_ID_IOS = 2;

    public string deviceId = "";
    public string idfa = "";
    public int platform;
    public int channelId;
    public int clickPlace;

    public JsonObject JsonNode() => new()
    {
        ["deviceId"] = deviceId, ["idfa"] = idfa, ["platform"] = HttpRead.Str(platform), ["channelId"] = HttpRead.Str(channelId),
        ["clickPlace"] = HttpRead.Str(clickPlace),
    };

    public void ParseData(JsonObject o)
    {
        deviceId = HttpRead.Text(o, "deviceId");
        idfa = HttpRead.Text(o, "idfa");
        platform = HttpRead.Int(o, "platform");
        channelId = HttpRead.Int(o, "channelId");
        clickPlace = HttpRead.Int(o, "clickPlace");
    }

    public override string ToString() => "deviceId=" + ServiceLog.Short(deviceId) + " idfa=" + ServiceLog.Short(idfa)
        + " platform=" + HttpRead.Str(platform) + " channelId=" + HttpRead.Str(channelId) + " clickPlace=" + HttpRead.Str(clickPlace);
}

/// <summary>The advert request, one advert of its reply, and an element of the advert button's stored list.</summary>
public sealed class HttpServerADData
{
    public int platform;
    public int verCode;
    public string country = "";
    public string lang = "";
    public int place;
    public int open;
    public string imgId = "";
    public string imgURL = "";
    public string downloadURL = "";

    /// <summary>
    /// Just the value 1 counts as open; a missing member is read as 0 and so means closed.
    /// </summary>
    public bool IsOpen() => open == 1;

    /// <summary>
    /// Writes each field, so a stored advert can be read back whole by ParseData. In a request the
    /// fields that GetServerAD leaves unset go out as "0" or "".
    /// </summary>
    public JsonObject JsonNode() => new()
    {
        ["platform"] = HttpRead.Str(platform), ["verCode"] = HttpRead.Str(verCode), ["country"] = country, ["lang"] = lang,
        ["place"] = HttpRead.Str(place), ["open"] = HttpRead.Str(open), ["imgId"] = imgId, ["imgURL"] = imgURL, ["downloadURL"] = downloadURL,
    };

    public void ParseData(JsonObject o)
    {
        platform = HttpRead.IntOr(o, "platform", 0);
        verCode = HttpRead.IntOr(o, "verCode", 0);
        country = HttpRead.TextOr(o, "country");
        lang = HttpRead.TextOr(o, "lang");
        place = HttpRead.IntOr(o, "place", 0);
        open = HttpRead.IntOr(o, "open", 0);
        imgId = HttpRead.TextOr(o, "imgId");
        imgURL = HttpRead.TextOr(o, "imgURL");
        downloadURL = HttpRead.TextOr(o, "downloadURL");
    }

    public override string ToString() => "platform=" + HttpRead.Str(platform) + " imgId=" + imgId;
}

/// <summary>The player as the leaderboards know it: the request body of the three leaderboard actions and one row
/// of a section.</summary>
public sealed class HttpUserData
{
    public string userAccount = "";
    public string deviceId = "";
    public string nickName = "";
    public int power, country, vip, kill, headShot, killZombie, skinId, roleLevel;
    public int roleWeaponId1, roleWeaponLevel1, roleWeaponId2, roleWeaponLevel2;
    public int merc1Id, merc1Level, merc1WeaponId, merc1WeaponLevel;
    public int merc2Id, merc2Level, merc2WeaponId, merc2WeaponLevel;
    public int merc3Id, merc3Level, merc3WeaponId, merc3WeaponLevel;
    public int version;

    /// <summary>
    /// Entry i names the value at index i of Ints(); both hold 25 entries in the same order. A new
    /// integer field must go into both at the same place and get its own line in ParseData. Swapped
    /// entries would send values under wrong names, and a name without a value would throw in
    /// JsonNode.
    /// </summary>
    static readonly string[] IntKeys =
    {
        "power", "country", "vip", "kill", "headShot", "killZombie", "skinId", "roleLevel",
        "roleWeaponId1", "roleWeaponLevel1", "roleWeaponId2", "roleWeaponLevel2",
        "merc1Id", "merc1Level", "merc1WeaponId", "merc1WeaponLevel",
        "merc2Id", "merc2Level", "merc2WeaponId", "merc2WeaponLevel",
        "merc3Id", "merc3Level", "merc3WeaponId", "merc3WeaponLevel", "version",
    };

    /// <summary>
    /// Builds a new array on each call, a snapshot of the fields at that moment in the order of
    /// IntKeys.
    /// </summary>
    int[] Ints() => new[]
    {
        power, country, vip, kill, headShot, killZombie, skinId, roleLevel,
        roleWeaponId1, roleWeaponLevel1, roleWeaponId2, roleWeaponLevel2,
        merc1Id, merc1Level, merc1WeaponId, merc1WeaponLevel,
        merc2Id, merc2Level, merc2WeaponId, merc2WeaponLevel,
        merc3Id, merc3Level, merc3WeaponId, merc3WeaponLevel, version,
    };

    public JsonObject JsonNode()
    {
        var o = new JsonObject { ["userAccount"] = userAccount, ["deviceId"] = deviceId, ["nickName"] = nickName };
        var values = Ints();
        // Pairs name and value by index: with power 1200, i = 0 writes "power":"1200".
        for (int i = 0; i < IntKeys.Length; i++) o[IntKeys[i]] = HttpRead.Str(values[i]);
        return o;
    }

    public void ParseData(JsonObject o)
    {
        userAccount = HttpRead.TextOr(o, "userAccount");
        deviceId = HttpRead.TextOr(o, "deviceId");
        nickName = HttpRead.TextOr(o, "nickName");
        // Binds the source object and the fallback 0. Reading goes by name, so the order of
        // IntKeys does not matter on this side.
        int I(string key) => HttpRead.IntOr(o, key, 0);
        power = I("power"); country = I("country"); vip = I("vip"); kill = I("kill"); headShot = I("headShot");
        killZombie = I("killZombie"); skinId = I("skinId"); roleLevel = I("roleLevel");
        roleWeaponId1 = I("roleWeaponId1"); roleWeaponLevel1 = I("roleWeaponLevel1");
        roleWeaponId2 = I("roleWeaponId2"); roleWeaponLevel2 = I("roleWeaponLevel2");
        merc1Id = I("merc1Id"); merc1Level = I("merc1Level"); merc1WeaponId = I("merc1WeaponId"); merc1WeaponLevel = I("merc1WeaponLevel");
        merc2Id = I("merc2Id"); merc2Level = I("merc2Level"); merc2WeaponId = I("merc2WeaponId"); merc2WeaponLevel = I("merc2WeaponLevel");
        merc3Id = I("merc3Id"); merc3Level = I("merc3Level"); merc3WeaponId = I("merc3WeaponId"); merc3WeaponLevel = I("merc3WeaponLevel");
        version = I("version");
    }

    public override string ToString() => "userAccount=" + ServiceLog.Short(userAccount) + " nickName=" + nickName + " power=" + HttpRead.Str(power);
}

/// <summary>One leaderboard section.</summary>
public sealed class HttpRankingData
{
    /// <summary>
    /// Compared with sectionType as an int. A number outside the enum is kept as read and takes the
    /// Top cap.
    /// </summary>
    public enum SectionTypes { Top = 0, User = 1 }

    /// <summary>
    /// Intervals are in seconds: 86400 is one day, 21600 six hours, 600 ten minutes.
    /// </summary>
    public const int MAX_UPDATE_INTERVAL_TOP = 86400;
    public const int MAX_UPDATE_INTERVAL_USER = 86400;
    public const int DEFAULT_UPDATE_INTERVAL_TOP = 21600;
    public const int DEFAULT_UPDATE_INTERVAL_USER = 600;

    /// <summary>
    /// Together with sectionType this identifies a section when a server reply is merged with the
    /// cache.
    /// </summary>
    public int rankType;
    public int sectionType;
    public List<HttpUserData> rankingDatas = new();
    /// <summary>
    /// Holds for a section built in code. ParseData replaces it, and a missing "intervalSec" then
    /// gives 0, not this default.
    /// </summary>
    public int intervalSec = DEFAULT_UPDATE_INTERVAL_TOP;
    public int userNum;
    /// <summary>
    /// Counted on the same scale as DataCenter.SecondsSince, since expiry compares the two.
    /// </summary>
    int latestUpdateSec;

    public int LatestUpdateSec { get => latestUpdateSec; set => latestUpdateSec = value; }

    static int Now => DataCenter.ClampToInt(DataCenter.SecondsSince());

    /// <summary>
    /// Used to cache sections; writing latestUpdateSec lets a cached section keep its age when it
    /// is read again.
    /// </summary>
    public JsonObject JsonNode()
    {
        var rows = new JsonArray();
        foreach (var r in rankingDatas) rows.Add(r.JsonNode());
        return new JsonObject
        {
            ["rankType"] = HttpRead.Str(rankType), ["sectionType"] = HttpRead.Str(sectionType), ["intervalSec"] = HttpRead.Str(intervalSec),
            ["userNum"] = HttpRead.Str(userNum), ["datas"] = rows, ["latestUpdateSec"] = HttpRead.Str(latestUpdateSec),
        };
    }

    public void ParseData(JsonObject o)
    {
        rankType = HttpRead.Int(o, "rankType");
        sectionType = HttpRead.Int(o, "sectionType");
        // Cleared first so that parsing twice does not append rows; a missing or non-array "datas"
        // leaves the list empty.
        rankingDatas.Clear();
        if (o.TryGetPropertyValue("datas", out var node) && node is JsonArray rows)
        {
            foreach (var row in rows)
            {
                // A row that is no object is dropped and the others stay. userNum is read on its
                // own, so it need not equal the row count.
                if (row is not JsonObject obj) continue;
                var user = new HttpUserData();
                user.ParseData(obj);
                rankingDatas.Add(user);
            }
        }
        intervalSec = HttpRead.Int(o, "intervalSec");
        // Limits the interval from above, so a server value of 100000 becomes 86400.
        int cap = sectionType == (int)SectionTypes.User ? MAX_UPDATE_INTERVAL_USER : MAX_UPDATE_INTERVAL_TOP;
        if (intervalSec > cap) intervalSec = cap;
        userNum = HttpRead.Int(o, "userNum");
        // A reply without a time is stamped as received now. A cached section has its own stored
        // time, which must not be renewed by reading it.
        latestUpdateSec = HttpRead.IntOr(o, "latestUpdateSec", Now);
    }

    public int GetLeftSec()
    {
        // Widened to long before adding, so two large ints cannot wrap. With interval 600, update
        // at 1000 and clock at 1450 the result is 150; from 1600 on it is 0.
        long left = (long)intervalSec + latestUpdateSec - DataCenter.SecondsSince();
        return left <= 0 ? 0 : DataCenter.ClampToInt(left);
    }

    /// <summary>
    /// The same sum as in GetLeftSec: the section expires in the very second the remaining time
    /// reaches 0.
    /// </summary>
    public bool IsExpired() => DataCenter.SecondsSince() >= (long)intervalSec + latestUpdateSec;

    public override string ToString() => "rankType=" + HttpRead.Str(rankType) + " intervalSec=" + HttpRead.Str(intervalSec);
}
