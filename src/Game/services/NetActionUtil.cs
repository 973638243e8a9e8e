/*
 * Sends the game's server requests and turns the answers into calls on handler components of the
 * sender object. A request method builds its body and passes it to Send, which registers
 * OnPostDone and OnPostTimeOut with HttpActionMgr. OnPostDone checks the reply's envelope and
 * dispatches by reply action to a method that looks the handler up again, because the sender may
 * be gone by then. Failures go through OnPostError, which picks the handler by request action.
 * Leaderboard replies are merged with a cache in Prefs, and the time-out and the advert event
 * share one state object.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>What the server redeem popup hears of its request.</summary>
public interface INetRedeemHandler
{
    /// <summary>
    /// When ok is false the message is ready to show and the list is empty. When it is true the
    /// handler still has to grant the rewards, and the list may be empty as well.
    /// </summary>
    void OnHttpDone(bool ok, string message, List<RewardData> rewards);
    /// <summary>
    /// Gets a NetErrorCode value: 1 after a time-out, 0 for a failed transfer or a refused reply.
    /// </summary>
    void OnHttpError(int errorCode);
}

/// <summary>What the leaderboard screen hears of its requests.</summary>
public interface INetRankingHandler
{
    /// <summary>
    /// The code is the server's result code, not a NetErrorCode. On success the list also holds
    /// cached sections that the server did not send this time.
    /// </summary>
    void OnHttpDone(bool succ, int code, List<HttpRankingData> sections);
    /// <summary>
    /// May arrive inside the call to GetRanking, before it returns, when there is no platform
    /// account.
    /// </summary>
    void OnHttpError(int errorCode);
}

/// <summary>The advert button: its list's age and where a fetched list goes.</summary>
public interface INetServerADHandler
{
    bool IsExpired();
    int GetLeftSec();
    long LatestUpdateSec { get; set; }
    /// <summary>
    /// Called just for a successful, well-formed reply; an empty array from the server arrives as
    /// an empty list.
    /// </summary>
    void OnHttpDone(List<HttpServerADData> adverts);
}

/// <summary>The trusted-date check's server-time request.</summary>
public interface INetTimeHandler
{
    /// <summary>
    /// Whole seconds since the Unix epoch, already tested for plausibility.
    /// </summary>
    void OnHttpDone(int serverSecond);
    void OnHttpError(int errorCode);
}

/// <summary>
/// One operation per game-server action. Each fills its body, sends it through <see cref="HttpActionMgr"/> and hands
/// the reply to a handler on the sender's object. A reply is accepted only when it answers the request in flight
/// (the reply action of its request and, for a redeem, the code that was sent) and has the expected shape; goods
/// come only as known goods in positive, bounded amounts. Anything else reaches the sender as error 0.
/// </summary>
public sealed class NetActionUtil : SingletonBehaviour<NetActionUtil>
{
    public delegate void ChangeDelegate();

    /// <summary>
    /// Local failure codes for OnHttpError, a separate scale from the server's CODE_ values.
    /// </summary>
    public static class NetErrorCode
    {
        public const int Network_error_unknown = 0;
        public const int Network_error_timeout = 1;
        public const int Network_error_account_null = 2;
        public const int Network_error_send_error = 3;
    }

    /// <summary>
    /// An int in Prefs; above 0 means the server has confirmed the install count.
    /// </summary>
    public const string CHANNEL_COUNT_PREFS_KEY = "ChannelCount";
    /// <summary>
    /// Holds the merged leaderboard sections as the text of one JSON array.
    /// </summary>
    public const string RANK_PREFS_KEY = "Rank";

    /// <summary>The most of one goods a server reply may grant.</summary>
    public const int MaxRewardAmount = 1_000_000;

    sealed class State
    {
        /// <summary>
        /// A value of 0 or less would start no timer in HttpActionItem, and OnPostTimeOut would
        /// then not be called.
        /// </summary>
        public float timeOutSec = 30f;
        public ChangeDelegate ServerADChanged;
    }

    static readonly WorldStatic<State> _state = WorldStatic.Fresh(() => new State());

    /// <summary>The time-out of every send, in seconds of scaled frame time.</summary>
    public static float timeOutSec { get => _state.Value.timeOutSec; set => _state.Value.timeOutSec = value; }

    /// <summary>
    /// Forwards to the delegate in the state object, so subscriptions live as long as that state
    /// and not in a static field of their own.
    /// </summary>
    public static event ChangeDelegate OnServerADChanged { add => _state.Value.ServerADChanged += value; remove => _state.Value.ServerADChanged -= value; }

    public static void ChangeServerAD() => _state.Value.ServerADChanged?.Invoke();

    /// <summary>
    /// True means a request was started, even with no server set, in which case it fails a frame
    /// later. False means this call brings no callback: the manager is missing, the sender is dead
    /// or the same pair is still busy.
    /// </summary>
    static bool Send(GameObject sender, int code, JsonObject body, string pendingCode = "")
    {
        bool sent = HttpActionMgr.SendData(sender, code, body, OnPostDone, timeOutSec, OnPostTimeOut);
        if (sent)
        {
            // Setting the code after sending is early enough, because an item delivers its outcome
            // on a later frame at the soonest. It is done only after a successful start, so a
            // rejected second call cannot overwrite the code of the request in flight.
            var item = HttpActionMgr.Instance.GetActionQuiet(sender, code);
            if (item != null) item.PendingCode = pendingCode;
        }
        return sent;
    }

    // ---------- requests ----------

    public static bool GetRedeem(GameObject sender, string redeemCode)
    {
        var body = new HttpRedeemData
        {
            code = redeemCode ?? "", userVersion = DataCenter.versionCode, userId = AnalyseUtil.AccountID ?? "", skipCheckPub = 1,
        };
        // The body's own code is passed as the pending one, so what is sent and what the reply is
        // checked against are the same string, with null already turned into "".
        return Send(sender, VeskProtocol.ACTION_GET_REDEEM_REQ, body.JsonNode(), body.code);
    }

    /// <summary>
    /// There is no body, so the envelope's "msg" is "".
    /// </summary>
    public static bool GetServerTime(GameObject sender) => Send(sender, VeskProtocol.ACTION_GET_SERVER_TIME_REQ, null);

    public static bool PostOrderPay(GameObject sender, JavaPayData pay)
    {
        // An order needs at least one device identifier: an empty deviceId with a filled idfa is
        // sent, both empty is not.
        if (pay == null || (string.IsNullOrEmpty(pay.deviceId) && string.IsNullOrEmpty(pay.idfa))) return false;
        // No handler hears the answer to an order, so true tells the caller just that the request
        // has started.
        return Send(sender, VeskProtocol.ACTION_UP_PAY_ORDER_REQ, HttpOrderPayData.From(pay, DataCenter.versionCode).JsonNode());
    }

    /// <summary>
    /// The three variants differ in action code alone. Requests are kept per sender and action, so
    /// one screen may have all three in flight at once.
    /// </summary>
    public static bool GetRankingAll(GameObject sender) { Log.Info("获取所有排行榜数据"); return GetRanking(sender, VeskProtocol.ACTION_GET_RANKING_REQ); }
    public static bool GetRankingTop(GameObject sender) { Log.Info("获取全球排行榜数据"); return GetRanking(sender, VeskProtocol.ACTION_GET_RANKING_TOP_REQ); }
    public static bool GetRankingUser(GameObject sender) { Log.Info("获取玩家排行榜数据"); return GetRanking(sender, VeskProtocol.ACTION_GET_RANKING_USER_REQ); }

    public static bool GetRanking(GameObject sender, int actionCode)
    {
        var account = GlobalCloudArchive.Instance != null ? GlobalCloudArchive.Instance.GetPlatformId() : "";
        if (string.IsNullOrEmpty(account))
        {
            // The one refusal here that the handler is told about, and it is told before this
            // method returns; a false from Send below comes without a callback.
            Handler<INetRankingHandler>(sender)?.OnHttpError(NetErrorCode.Network_error_account_null);
            return false;
        }
        return Send(sender, actionCode, QueryUser(account).JsonNode());
    }

    /// <summary>The player's leaderboard row from the save.</summary>
    public static HttpUserData QueryUser(string account)
    {
        var hub = DataCenter.instance;
        var archive = hub.PlayerArchive;
        var role = archive?.RoleData;
        var user = new HttpUserData { userAccount = account ?? "", deviceId = AnalyseUtil.AccountID ?? "", version = DataCenter.versionCode };
        // Without role data the row carries account, device and version, and its other fields stay
        // 0 or "".
        if (role == null) return user;
        user.nickName = role.NickName;
        user.power = role.TotalData?.TeamPower ?? 0;
        // The region is kept as text in the save; text that is no integer becomes 0.
        user.country = TableCell.TryParseInt(role.RegionCode, out var region) ? region : 0;
        user.vip = archive.RoleVipData?.Level ?? 0;
        user.kill = role.Kill;
        user.headShot = role.HeadShot;
        user.killZombie = role.KillZombie;
        // Unlike the other ids, an unreadable skin id falls back to 70004 and not to 0.
        user.skinId = TableCell.TryParseInt(archive.SkinID, out var skin) ? skin : 70004;
        user.roleLevel = role.RoleLevel;
        (user.roleWeaponId1, user.roleWeaponLevel1) = QueryWeaponInfo(hub.GetWeaponArchive1());
        (user.roleWeaponId2, user.roleWeaponLevel2) = QueryWeaponInfo(hub.GetWeaponArchive2());
        (user.merc1Id, user.merc1Level, user.merc1WeaponId, user.merc1WeaponLevel) = QueryMercInfo(hub.GetMercArchive1());
        (user.merc2Id, user.merc2Level, user.merc2WeaponId, user.merc2WeaponLevel) = QueryMercInfo(hub.GetMercArchive2());
        (user.merc3Id, user.merc3Level, user.merc3WeaponId, user.merc3WeaponLevel) = QueryMercInfo(hub.GetMercArchive3());
        return user;
    }

    /// <summary>
    /// An empty slot gives (0, 0). An id that is not numeric gives 0 but keeps the level, so id "x"
    /// at level 5 becomes (0, 5).
    /// </summary>
    public static (int id, int level) QueryWeaponInfo(WeaponDataArchive weapon)
        => weapon == null ? (0, 0) : (TableCell.TryParseInt(weapon.WeaponID, out var id) ? id : 0, weapon.Level);

    public static (int id, int level, int weaponId, int weaponLevel) QueryMercInfo(MercDataArchive merc)
    {
        if (merc == null) return (0, 0, 0, 0);
        // A mercenary without a weapon needs no test here, since QueryWeaponInfo turns null into
        // (0, 0).
        var (wid, wlevel) = QueryWeaponInfo(merc.GetEquipedWeaponArchive());
        return (TableCell.TryParseInt(merc.MercID, out var id) ? id : 0, merc.Level, wid, wlevel);
    }

    public static bool PostChannelCount(GameObject sender)
    {
        var uid = AnalyseUtil.AccountID ?? "";
        var idfa = VeskAppUtil.GetIdfa() ?? "";
        // The flag is set by a successful reply and not by sending, so a lost or failed count can
        // be sent again later.
        if (Prefs.GetInt(CHANNEL_COUNT_PREFS_KEY, 0) > 0)
        {
            Log.Info("来源统计已经完成. uid=" + ServiceLog.Short(uid) + " idfa=" + ServiceLog.Short(idfa));
            return false;
        }
        var body = new HttpChannelCountData
        {
            deviceId = uid, idfa = idfa, platform = HttpChannelCountData.PLATFORM_ID_ANDROID, channelId = HttpChannelCountData.CHANNEL_ID_GP, clickPlace = 0,
        };
        // With neither identifier the server could not tell installations apart, so nothing is
        // sent; one of the two is enough.
        if (uid == "" && idfa == "")
        {
            Log.Info("设备信息为空，无法注册账号信息！");
            return false;
        }
        return Send(sender, VeskProtocol.ACTION_CHANNEL_COUNT_REQ, body.JsonNode());
    }

    /// <summary>
    /// True means a request was started. Without a server, or with a list that is still fresh, it
    /// returns false but raises OnServerADChanged so that subscribers can refresh.
    /// </summary>
    public static bool GetServerAD(GameObject sender)
    {
        var button = Handler<INetServerADHandler>(sender);
        if (button == null) return false;
        if (!HttpActionMgr.HasServer)
        {
            // Nothing to ask; the button hides its advert.
            ChangeServerAD();
            return false;
        }
        if (!button.IsExpired())
        {
            Log.Info("广告尚未过期，无需重取！" + TableCell.Str(button.GetLeftSec()));
            ChangeServerAD();
            return false;
        }
        // Stamped before sending and not on the answer, so a failed request also counts as an
        // attempt and does not invite a new one at each call.
        button.LatestUpdateSec = DataCenter.SecondsSince();
        // Country and language are lower-cased by invariant rules: "ID" becomes "id" even on a
        // Turkish system, whose own rules would give a dotless i.
        var body = new HttpServerADData
        {
            platform = 2, verCode = VeskAppUtil.GetVersionCode(),
            country = (VeskAppUtil.GetCountry() ?? "").ToLowerInvariant(), lang = (VeskAppUtil.GetLang() ?? "").ToLowerInvariant(),
        };
        return Send(sender, VeskProtocol.ACTION_GET_SERVER_AD_REQ, body.JsonNode());
    }

    public static void RemoveAction(GameObject sender) => HttpActionMgr.Instance?.RemoveAction(sender);

    /// <summary>
    /// Asks about the action whoever sent it, not about one sender's request.
    /// </summary>
    public static bool IsSendingAction(int actionCode) => HttpActionMgr.Instance != null && HttpActionMgr.Instance.IsSendingAction(actionCode);

    // ---------- the leaderboard cache ----------

    public static List<HttpRankingData> ReadRank()
    {
        // The result may be empty but is not null: a disabled cache, no stored text and unreadable
        // text all give an empty list.
        var list = new List<HttpRankingData>();
        // With the switch on the stored text is ignored, so GetRankingRes has nothing to merge and
        // hands on the server's sections alone.
        if (GlobalSetting.Instance != null && GlobalSetting.Instance.DisableRankCache)
        {
            Log.Info("禁止缓存排行榜数据到本地！");
            return list;
        }
        var text = Prefs.GetString(RANK_PREFS_KEY, "");
        if (text == "") return list;
        // The cache is taken whole or not at all: text that is no array, or one element that is no
        // object, yields null and so no sections.
        foreach (var obj in ObjectsOf(TryParse(text) as JsonArray) ?? new List<JsonObject>())
        {
            var section = new HttpRankingData();
            section.ParseData(obj);
            list.Add(section);
        }
        return list;
    }

    /// <summary>
    /// Replaces the stored text completely, so callers must pass the full merged list and not just
    /// the sections that changed.
    /// </summary>
    public static void SaveRank(List<HttpRankingData> sections)
    {
        var array = new JsonArray();
        foreach (var s in sections) array.Add(s.JsonNode());
        Prefs.SetString(RANK_PREFS_KEY, array.ToJsonString());
    }

    /// <summary>
    /// Both numbers must match, because one rank type can have a Top and a User section. Gives the
    /// first match, or null.
    /// </summary>
    public static HttpRankingData GetNetRankByOld(List<HttpRankingData> server, HttpRankingData old)
        => server.FirstOrDefault(s => s.rankType == old.rankType && s.sectionType == old.sectionType);

    // ---------- replies ----------

    static T Handler<T>(GameObject sender) where T : class
        => sender != null && Engine.Object.IsAlive(sender) ? sender.GetComponent<T>() : null;

    /// <summary>
    /// Item and sender are tested separately, since either can be destroyed while a request is in
    /// flight. A reply for a dead sender is dropped.
    /// </summary>
    static bool SenderAlive(HttpActionItem item) => item != null && Engine.Object.IsAlive(item) && item.ActionSender != null
                                                    && Engine.Object.IsAlive(item.ActionSender);

    /// <summary>
    /// Gives null for null, empty or malformed text. Callers test the result for the type they
    /// need, so null falls into their failure branch.
    /// </summary>
    static JsonNode TryParse(string text)
    {
        try
        {
            var node = JsonNode.Parse(text ?? "");
            // Walking the whole tree now makes a repeated member fail here, not while a handler reads.
            Touch(node);
            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// JsonObject builds its member table on first access and throws there on a repeated name, as
    /// in {"a":1,"a":2}. The recursion stays shallow because the parser itself limits nesting.
    /// </summary>
    static void Touch(JsonNode node)
    {
        if (node is JsonObject o) foreach (var kv in o) Touch(kv.Value);
        else if (node is JsonArray a) foreach (var n in a) Touch(n);
    }

    /// <summary>The elements of an array when every one is an object; null otherwise.</summary>
    static List<JsonObject> ObjectsOf(JsonArray array)
    {
        // Passing null through lets callers write "msg as JsonArray" and catch a wrong type and a
        // bad element with one test. [] gives an empty list, [{}, 3] gives null.
        if (array == null) return null;
        var list = new List<JsonObject>();
        foreach (var n in array)
        {
            if (n is not JsonObject o) return null;
            list.Add(o);
        }
        return list;
    }

    /// <summary>
    /// Checks in order of dependence: transfer, readable object with an action, action belonging to
    /// this request, result code. The reply methods can therefore rely on a matching action and a
    /// numeric code, but have to judge the message themselves.
    /// </summary>
    public static void OnPostDone(HttpActionItem item, HttpReply reply, bool succ)
    {
        if (!succ || reply == null)
        {
            OnPostError(item, NetErrorCode.Network_error_unknown);
            return;
        }
        if (TryParse(reply.Text) is not JsonObject obj || !TableCell.TryParseInt(TableCell.RawText(obj, "action"), out var action))
        {
            Log.Error("服务器返回无法解析！" + TableCell.Str(item.ActionCode));
            OnPostError(item, NetErrorCode.Network_error_unknown);
            return;
        }
        // A reply's code is its request's code plus one, as 5000 and 5001 or 7000 and 7001. A new
        // pair in VeskProtocol must keep that step or its replies are refused here.
        if (action != item.ActionCode + 1)
        {
            Log.Error("服务器返回不属于当前请求！请求=" + TableCell.Str(item.ActionCode) + " 返回=" + TableCell.Str(action));
            OnPostError(item, NetErrorCode.Network_error_unknown);
            return;
        }
        // The reply methods tell success from server failure by this number, so a reply without it
        // counts as neither and takes the error path.
        if (!TableCell.TryParseInt(TableCell.RawText(obj, "code"), out var code))
        {
            Log.Error("服务器返回缺少结果码！" + TableCell.Str(action));
            OnPostError(item, NetErrorCode.Network_error_unknown);
            return;
        }
        // A missing "msg" leaves null, and the methods below differ on it: a redeem takes it as no
        // entries, a leaderboard as failure, and an advert reply is ignored.
        obj.TryGetPropertyValue("msg", out var msg);
        switch (action)
        {
            case VeskProtocol.ACTION_GET_REDEEM_RES: GetRedeemRes(item, code, msg); break;
            case VeskProtocol.ACTION_GET_SERVER_TIME_RES: GetServerTimeRes(item, code, msg); break;
            case VeskProtocol.ACTION_GET_RANKING_RES:
            case VeskProtocol.ACTION_GET_RANKING_TOP_RES:
            case VeskProtocol.ACTION_GET_RANKING_USER_RES: GetRankingRes(item, code, msg); break;
            case VeskProtocol.ACTION_CHANNEL_COUNT_RES: PostChannelCountRes(item, code); break;
            case VeskProtocol.ACTION_GET_SERVER_AD_RES: GetServerADRes(item, code, msg); break;
        }
    }

    /// <summary>
    /// HttpActionItem stops its waiting routine before calling this, so OnPostDone does not follow
    /// for the same request.
    /// </summary>
    public static void OnPostTimeOut(HttpActionItem item)
    {
        Log.Info("网络请求超时退出！");
        OnPostError(item, NetErrorCode.Network_error_timeout);
    }

    /// <summary>
    /// Chooses by the request's action, because a failed request has no reply to go by. Order,
    /// install-count and advert requests have no case here, so their failures end without a
    /// callback.
    /// </summary>
    public static void OnPostError(HttpActionItem item, int errorCode)
    {
        if (!SenderAlive(item)) return;
        switch (item.ActionCode)
        {
            case VeskProtocol.ACTION_GET_REDEEM_REQ: Handler<INetRedeemHandler>(item.ActionSender)?.OnHttpError(errorCode); break;
            case VeskProtocol.ACTION_GET_SERVER_TIME_REQ: Handler<INetTimeHandler>(item.ActionSender)?.OnHttpError(errorCode); break;
            case VeskProtocol.ACTION_GET_RANKING_REQ:
            case VeskProtocol.ACTION_GET_RANKING_TOP_REQ:
            case VeskProtocol.ACTION_GET_RANKING_USER_REQ: Handler<INetRankingHandler>(item.ActionSender)?.OnHttpError(errorCode); break;
        }
    }

    /// <summary>
    /// Appends the number to the localized text, so code 1301 ends the message with " code: 1301".
    /// </summary>
    static string RedeemError(int code) => DataMsg.GetLang("TIP_REDEEM_ERROR") + " code: " + TableCell.Str(code);

    /// <summary>
    /// A redeem reply. Every entry must answer the code that was sent and may list only known goods in amounts from
    /// 1 to <see cref="MaxRewardAmount"/>; otherwise the whole reply is refused and nothing is recorded. A one-use
    /// code is recorded as drawn before its goods are handed on to be granted.
    /// </summary>
    static void GetRedeemRes(HttpActionItem item, int code, JsonNode msg)
    {
        if (!SenderAlive(item)) return;
        var popup = Handler<INetRedeemHandler>(item.ActionSender);
        if (popup == null) return;
        var rewards = new List<RewardData>();
        // A refusal by the server is a regular answer: it goes to OnHttpDone with a message
        // showing its code, not to OnHttpError.
        if (code != VeskProtocol.CODE_SUCC)
        {
            popup.OnHttpDone(false, RedeemError(code), rewards);
            return;
        }
        var entries = new List<HttpRedeemData>();
        // No message at all passes as a success without goods; a message of the wrong shape is
        // refused.
        if (msg != null)
        {
            var objects = ObjectsOf(msg as JsonArray);
            if (objects == null) { Refuse(item, "兑换返回格式错误！"); return; }
            foreach (var o in objects)
            {
                var entry = new HttpRedeemData();
                entry.ParseData(o);
                entries.Add(entry);
            }
        }
        var hub = DataCenter.instance;
        // This first pass only checks. It must finish for all entries before the second pass
        // writes to the save, or a bad later entry would leave a code marked as drawn with nothing
        // granted.
        foreach (var entry in entries)
        {
            // For a sent "ab12" the reply " AB12 " passes and "AB13" refuses the whole reply. The
            // test comes before the status test, so entries without goods have to match too.
            if (!string.Equals(entry.code.Trim(), item.PendingCode.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                Refuse(item, "兑换返回的兑换码与请求不符！");
                return;
            }
            if (entry.redeemStatus > 0) continue;
            foreach (var (id, amount) in entry.Props())
            {
                if (string.IsNullOrEmpty(id) || amount <= 0) continue;
                // An amount of 1000000 still passes and 1000001 does not. One bad slot refuses the
                // complete reply, not just that slot.
                if (amount > MaxRewardAmount || hub.QueryGoodsInfo(id, out _, out _, out _) == GoodsTypes.Unknown)
                {
                    Refuse(item, "兑换返回的奖励无效！" + ServiceLog.Clean(id) + ":" + TableCell.Str(amount));
                    return;
                }
            }
        }
        var archive = hub.PlayerArchive;
        // Taken once, so records made from one reply carry the same date.
        var today = DataCenter.DateText(hub.PhoneCachedNetTime);
        foreach (var entry in entries)
        {
            if (entry.redeemStatus > 0) continue;
            if (entry.redeemType == 0 && archive != null)
            {
                // Kept under the code the player asked for: the server's spelling of it may differ in case or spaces.
                var asked = item.PendingCode;
                var record = archive.GetRedeemArchive(asked);
                if (record == null)
                {
                    record = RedeemDataArchive.CreateArchive(asked);
                    record.IsDrawDone = true;
                    record.DrawTime = today;
                    archive.RedeemDatas.Add(asked, record);
                }
                else if (record.IsDrawDone)
                {
                    // The save already has this code as drawn. The number -1999 is set here and
                    // not sent by the server, and the new empty list makes sure that goods
                    // collected so far are not handed on.
                    popup.OnHttpDone(false, RedeemError(-1999), new List<RewardData>());
                    return;
                }
            }
            // Uses the same test for unused slots as the first pass, so the goods collected are
            // exactly the ones checked there.
            foreach (var (id, amount) in entry.Props())
                if (!string.IsNullOrEmpty(id) && amount > 0) rewards.Add(RewardData.Of(id, amount));
        }
        popup.OnHttpDone(true, DataMsg.GetLang("TIP_REDEEM_OK"), rewards);
    }

    /// <summary>
    /// Logs and reports but does not throw, so the caller has to return right after it.
    /// </summary>
    static void Refuse(HttpActionItem item, string why)
    {
        Log.Error(why);
        OnPostError(item, NetErrorCode.Network_error_unknown);
    }

    /// <summary>The server's time; a reply that is not a success with a whole number of seconds takes the error path,
    /// so the check falls back to the time server instead of waiting.</summary>
    static void GetServerTimeRes(HttpActionItem item, int code, JsonNode msg)
    {
        if (!SenderAlive(item)) return;
        var checker = Handler<INetTimeHandler>(item.ActionSender);
        if (checker == null) return;
        // The message must be a plain value, not an object or array, and must read as an int
        // before it is turned into a date for the plausibility test.
        if (code == VeskProtocol.CODE_SUCC && msg is JsonValue && TableCell.TryParseInt(TableCell.NodeText(msg), out var seconds)
            && NetTimeChecker.IsPlausible(DateTime.UnixEpoch.AddSeconds(seconds)))
            checker.OnHttpDone(seconds);
        else
            checker.OnHttpError(NetErrorCode.Network_error_unknown);
    }

    static void GetRankingRes(HttpActionItem item, int code, JsonNode msg)
    {
        if (!SenderAlive(item)) return;
        var panel = Handler<INetRankingHandler>(item.ActionSender);
        if (panel == null) return;
        Log.Info("得到网络排行返回");
        if (code != VeskProtocol.CODE_SUCC) { panel.OnHttpDone(false, code, new List<HttpRankingData>()); return; }
        // Here the handler gets succ = false together with the success code 200, so it has to go
        // by succ and not by the code.
        if (msg == null) { panel.OnHttpDone(false, code, new List<HttpRankingData>()); return; }
        var objects = ObjectsOf(msg as JsonArray);
        if (objects == null) { Refuse(item, "排行返回格式错误！"); return; }
        var server = new List<HttpRankingData>();
        foreach (var o in objects)
        {
            var s = new HttpRankingData();
            s.ParseData(o);
            server.Add(s);
        }
        Log.Info("得到网络排行数据" + TableCell.Str(server.Count));
        var cache = ReadRank();
        Log.Info("得到本地缓存排行数据" + TableCell.Str(cache.Count));
        var merged = new List<HttpRankingData>();
        // Cached sections keep their place, replaced by a fresh one where the server sent it, and
        // new ones follow. Cache [A, B] with reply [B2, C] gives [A, B2, C].
        foreach (var old in cache)
        {
            var fresh = GetNetRankByOld(server, old);
            if (fresh != null)
            {
                // Taken out of the server list so that AddRange below appends just the sections
                // the cache did not have; otherwise this one would appear twice.
                server.Remove(fresh);
                merged.Add(fresh);
            }
            else merged.Add(old);
        }
        merged.AddRange(server);
        Log.Info("得到最终排行数据" + TableCell.Str(merged.Count));
        // Saved before the handler is called. Sections kept from the cache retain their old update
        // time and so expire on their own schedule.
        SaveRank(merged);
        panel.OnHttpDone(true, VeskProtocol.CODE_SUCC, merged);
    }

    static void PostChannelCountRes(HttpActionItem item, int code)
    {
        if (!SenderAlive(item)) return;
        // Sets the flag that ends further counts for this installation. Another result code leaves
        // it unset, so the count can be tried again.
        if (code == VeskProtocol.CODE_SUCC) Prefs.SetInt(CHANNEL_COUNT_PREFS_KEY, 1);
    }

    static void GetServerADRes(HttpActionItem item, int code, JsonNode msg)
    {
        if (!SenderAlive(item)) return;
        var button = Handler<INetServerADHandler>(item.ActionSender);
        // A failure reaches no callback: the button is not called and keeps the list it has.
        if (button == null || code != VeskProtocol.CODE_SUCC || msg == null) return;
        var objects = ObjectsOf(msg as JsonArray);
        if (objects == null) { Log.Error("广告返回格式错误！"); return; }
        var list = new List<HttpServerADData>();
        foreach (var o in objects)
        {
            var ad = new HttpServerADData();
            ad.ParseData(o);
            list.Add(ad);
        }
        // The list is handed over before the event is raised, so that subscribers reading the
        // button find the new adverts.
        button.OnHttpDone(list);
        ChangeServerAD();
    }
}
