using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>
/// The bridge to the platform's native side: device, channel, carrier and language facts, store prices, purchases,
/// adverts, the more-games page and the exit. It lives on the persistent root. Screens call its static operations,
/// which forward to the platform layer; the native side answers with text messages (<see cref="OnNativeMessage"/>).
/// On the desktop the layer is <see cref="UtilsDesktop"/>: a purchase succeeds at once and the exit quits at once.
/// </summary>
public sealed class VeskAppUtil : SingletonBehaviour<VeskAppUtil>
{
    public delegate void PayChangeDelegate(string payID, PayStates state);
    public delegate void ExchangeDelegate(bool ok, string errorMsg, List<RewardData> rewards);

    /// <summary>How long a purchase may stay unanswered before new purchases are allowed again (real seconds).</summary>
    public const float PayTimeoutSeconds = 120f;

    // Everything a world may change: a new world starts without a pending purchase, listeners or callbacks.
    sealed class State
    {
        public PayChangeDelegate PayStateChanged;
        public ExchangeDelegate ExchangeDone;
        public Action<string> ExitRequested;
        public INativeLayer Native;
        public UtilsBase Layer;
        public UtilsNative NativeLayer;
        public bool IsPaying;
        public float PayStartedAt;
        public Action<bool, string> ArchiveAuthenticateCallback;
        public Action<bool> ArchiveSaveCallback;
        public Action<bool, byte[]> ArchiveLoadCallback;
    }

    static readonly WorldStatic<State> _state = WorldStatic.Fresh(() => new State());
    static State S => _state.Value;

    public static event PayChangeDelegate OnPayStateChanged { add => S.PayStateChanged += value; remove => S.PayStateChanged -= value; }
    public static event ExchangeDelegate OnExchangeDone { add => S.ExchangeDone += value; remove => S.ExchangeDone -= value; }

    /// <summary>Raised when the native exit flow finishes; without a listener the application quits.</summary>
    public static event Action<string> ExitRequested { add => S.ExitRequested += value; remove => S.ExitRequested -= value; }

    /// <summary>A native side that answers facts by call name; null on the desktop. Set, it takes over the facts.</summary>
    public static INativeLayer Native { get => S.Native; set => S.Native = value; }

    /// <summary>The platform layer in force: the native one when set, else the one the bridge made, else a device
    /// without a native side.</summary>
    public static UtilsBase CrossPlatformUtil
    {
        get
        {
            if (Native != null)
            {
                if (S.NativeLayer == null || S.NativeLayer.Native != Native) S.NativeLayer = new UtilsNative(Native);
                return S.NativeLayer;
            }
            return S.Layer ??= new UtilsBase();
        }
        set => S.Layer = value;
    }

    /// <summary>A purchase on an SP channel waits for its answer; it stops blocking once the answer is overdue.</summary>
    public static bool IsPaying
    {
        get
        {
            if (S.IsPaying && Time.realtimeSinceStartup - S.PayStartedAt > PayTimeoutSeconds)
            {
                Log.Warning("计费无应答，已超时！");
                S.IsPaying = false;
            }
            return S.IsPaying;
        }
    }

    protected override void OnInstanceAwake()
    {
        var made = new UtilsDesktop();
        S.Layer = made;
        made.Setup();
        InitAnalytics(DataCenter.AnalyticsAppKey);
        LoadMetaInfo();
    }

    protected override void OnDestroy()
    {
        Log.Info("销毁实例 VeskAppUtil");
        if (Instance == this) CloudUtil.instance.OnTriggerChanged -= OnTriggerChanged;
        base.OnDestroy();
    }

    public static void InitAnalytics(string appKey)
    {
        Log.Info("初始化统计 ");
        CrossPlatformUtil.InitAnalytics(appKey ?? "");
    }

    static void LoadMetaInfo()
    {
        var util = CrossPlatformUtil;
        DataCenter.versionCode = util.GetVersionCode();
        DataCenter.channelID = util.GetChannelId();
        DataCenter.operatorType = util.GetOperatorType();
        DataCenter.IsChannelSP = util.GetIsChannelSP();
        DataCenter.IsAppStorePrice = util.GetSupportAppStorePrice();
        CloudUtil.instance.OnTriggerChanged -= OnTriggerChanged;
        CloudUtil.instance.OnTriggerChanged += OnTriggerChanged;
        OnTriggerChanged();
    }

    /// <summary>Tells the native pay SDK the billing route of the trigger row in force.</summary>
    public static void OnTriggerChanged()
    {
        var row = CloudUtil.instance.GetDefaultTriggerData();
        CrossPlatformUtil.SaveSwitchPayType(row.PayType != 0 ? SwitchPayTypes.Other : SwitchPayTypes.Operator);
        Log.Info("运营商/第三方计费类型 type=" + TableCell.Str(row.PayType));
    }

    // ---------- facts and features ----------

    public static int GetVersionCode() => CrossPlatformUtil.GetVersionCode();
    public static string GetVersionName() => CrossPlatformUtil.GetVersionName();
    public static string GetChannelId() => CrossPlatformUtil.GetChannelId();
    public static string GetOperatorType() => CrossPlatformUtil.GetOperatorType();
    public static bool GetIsChannelSP() => CrossPlatformUtil.GetIsChannelSP();
    public static bool GetSupportAppStorePrice() => CrossPlatformUtil.GetSupportAppStorePrice();
    public static string GetIdfa() => CrossPlatformUtil.GetIdfa();
    public static string GetLang() => CrossPlatformUtil.GetLang();
    public static string GetCountry() => CrossPlatformUtil.GetCountry();
    public static string GetLangDetail() => GetLang() + "-" + GetCountry();
    public static string GetMetaInfo(string key) => CrossPlatformUtil.GetMetaInfo(key);
    public static void SaveSwitchPayType(SwitchPayTypes payType) => CrossPlatformUtil.SaveSwitchPayType(payType);
    public static void SavePlatformChunk(string chunk1, string chunk2, string chunk3, string chunk4)
        => CrossPlatformUtil.SavePlatformChunk(chunk1, chunk2, chunk3, chunk4);
    public static List<string> GetSDKIDs() => CrossPlatformUtil.GetSDKIDs();
    public static string GetSDKID() => CrossPlatformUtil.GetSDKID();
    public static string GetSDKID3rd() => CrossPlatformUtil.GetSDKID3rd();
    public static bool GetSupport3rdPay() => CrossPlatformUtil.GetSupport3rdPay();
    public static bool GetSupportAbout() => CrossPlatformUtil.GetSupportAbout();
    public static bool GetSupport10Penny() => CrossPlatformUtil.GetSupport10Penny();
    public static bool GetSupportMoreGame() => CrossPlatformUtil.GetSupportMoreGame();
    public static void MoreGame() => CrossPlatformUtil.MoreGame();
    public static void ShowAd(int adType) => CrossPlatformUtil.ShowAd(adType);
    public static int GetExitType() => CrossPlatformUtil.GetExitType();
    public static void Exit() => CrossPlatformUtil.Exit();
    public static bool IsUnicomChannel() => GetChannelId() == "SP002";

    public static void VerifyExchangeCode(string code) => Log.Warning("原生兑换码验证已关闭！");

    // ---------- purchases ----------

    /// <summary>True where a purchase is granted at once and nothing is charged: every price then reads "Free".</summary>
    public static bool PurchasesAreFree => CrossPlatformUtil.PurchasesAreFree;

    public static void CallPay(string payID) => CallPay(payID, false);

    /// <summary>Starts a purchase. Screens save the pay id in their <see cref="PayChecker"/> first: without a native
    /// side the answer arrives inside this call.</summary>
    public static void CallPay(string payID, bool isPrefer3rdPay)
    {
        if (IsPaying)
        {
            Log.Info("正在计费中，请勿频繁点击...");
            return;
        }
        if (DataCenter.IsChannelSP)
        {
            S.IsPaying = true;
            S.PayStartedAt = Time.realtimeSinceStartup;
        }
        CrossPlatformUtil.CallPay(payID, isPrefer3rdPay);
    }

    static readonly string[] PayStateNames = { "支付成功", "支付失败", "支付取消", "运营商支付", "未知支付状态" };

    /// <summary>
    /// A payment result. A success of a known product reports the order, counts it and adds the price to the
    /// recharge total; then every subscribed screen hears (pay id, state). A pay id of no catalogue is still
    /// announced (screens grant nothing for it) but adds no price, order report or recharge.
    /// </summary>
    public static void ChangeStatePay(string msg)
    {
        try
        {
            var data = JavaPayData.FromText(msg);
            if (data == null)
            {
                // The text may carry account ids: only its size goes to the log.
                Log.Error("计费返回参数错误！(" + TableCell.Str(msg?.Length ?? 0) + "字符)");
                return;
            }
            var state = data.payResult is < 0 or > 3 ? PayStates.Other : (PayStates)data.payResult;
            Log.Info("计费结果:" + "计费ID=" + data.payId + " 支付状态=" + PayStateNames[(int)state]);
            var hub = DataCenter.instance;
            var pay = hub.PayDatas.Count > 0 ? hub.GetPayData(data.payId, data.is3rd == 1) : null;
            if (pay != null)
            {
                data.ccCode = string.IsNullOrEmpty(pay.I18nPriceCurrencyCode) ? "CNY" : pay.I18nPriceCurrencyCode;
                data.price = pay.Price;
            }
            else
            {
                data.ccCode = "";
                data.price = 0;
            }
            data.deviceId = AnalyseUtil.AccountID ?? "";
            data.idfa = GetIdfa() ?? "";
            if (state == PayStates.Succ && pay != null)
            {
                NetActionUtil.PostOrderPay(Instance != null ? Instance.gameObject : null, data);
                if (DataCenter.DemoMode) Log.Info("测试模式跳过计费统计!");
                else if (data.is3rd == 1) AnalyseUtil.CountEventExtPay(GetChannelId(), data.payId, data.price / 100f);
                hub.AddRecharge(data.price);
            }
            else if (state == PayStates.Succ)
            {
                Log.Error("未知计费点，不计入充值！" + data.payId);
            }
            S.PayStateChanged?.Invoke(data.payId, state);
        }
        finally
        {
            S.IsPaying = false;
            Log.Info("计费流程结束!-");
        }
    }

    // ---------- native messages ----------

    /// <summary>A message from the native side, by its name, with its one text argument.</summary>
    public static void OnNativeMessage(string message, string text)
    {
        switch (message)
        {
            case "ChangeStatePay": ChangeStatePay(text); break;
            case "ChangeStateExit": ChangeStateExit(text); break;
            case "ChangeStateVerifyExchangeCode": ChangeStateVerifyExchangeCode(text); break;
            case "ChangeStateAppStorePrice": ChangeStateAppStorePrice(text); break;
            case "ChangeVeskArchiveAuthenticate": ChangeVeskArchiveAuthenticate(text); break;
            case "ChangeVeskArchiveSave": ChangeVeskArchiveSave(text); break;
            case "ChangeVeskArchiveLoad": ChangeVeskArchiveLoad(text); break;
            default: Log.Warning("未知原生消息：" + message); break;
        }
    }

    public static void ChangeStateExit(string code)
    {
        Log.Info("ChangeStateExit(" + code + ")");
        var handler = S.ExitRequested;
        if (handler != null) handler(code);
        else Application.Quit();
    }

    /// <summary>The redeem-code verdict: a result number, then "goods:amount" pieces, all joined by '#'.</summary>
    public static void ChangeStateVerifyExchangeCode(string content)
    {
        var rewards = new List<RewardData>();
        bool ok = IsVerifyExchangeCodeOk(content, out var errorMsg);
        if (ok)
        {
            var pieces = (content ?? "").Split('#');
            for (int i = 1; i < pieces.Length; i++)
            {
                if (pieces[i] == "") continue;
                var r = new RewardData();
                // A piece without ':' or with an amount that is not a whole number grants nothing.
                if (r.CreateData(pieces[i])) rewards.Add(r);
                else Log.Warning("兑换奖励无法解析：" + pieces[i]);
            }
        }
        else
        {
            Log.Info(errorMsg);
        }
        S.ExchangeDone?.Invoke(ok, errorMsg, rewards);
    }

    public static bool IsVerifyExchangeCodeOk(string content, out string errorMsg)
    {
        var first = (content ?? "").Split('#')[0];
        if (!TableCell.TryParseInt(first, out var code))
        {
            errorMsg = "兑换失败，结果为空！";
            return false;
        }
        switch (code)
        {
            case 1: errorMsg = ""; return true;
            case 0: errorMsg = "兑换失败，兑换码已被使用！"; return false;
            case -1: errorMsg = "兑换失败，超时错误！"; return false;
            default: errorMsg = "兑换失败，未知错误！" + TableCell.Str(code); return false;
        }
    }

    /// <summary>The store's localized product list: a JSON array of product objects. Every product is read before
    /// any is applied, so a message that cannot be read changes nothing.</summary>
    public static void ChangeStateAppStorePrice(string message)
    {
        Log.Info("ChangeStateAppStorePrice(" + message + ")");
        var products = ReadStoreProducts(message);
        if (products == null)
        {
            Log.Error("服务器计费点信息解析失败！");
            return;
        }
        var hub = DataCenter.instance;
        foreach (var p in products)
        {
            var pay = hub.GetPayData(p.Id);
            if (pay == null) continue;
            Log.Info("更新计费点信息！" + p.Json);
            int cut = p.Title.IndexOf('(');
            pay.I18nName = cut >= 0 ? p.Title.Substring(0, cut) : p.Title;
            pay.I18nDesc = p.Description;
            // The micro amount of a large price does not fit 32 bits: read it whole, then scale.
            long micros = Num.ParseLong(p.Micros.Trim());
            pay.I18nPriceAmountMicros = (int)Math.Clamp(micros / 10000, int.MinValue, int.MaxValue);
            pay.I18nPriceCurrency = p.Price;
            pay.I18nPriceCurrencyCode = p.CurrencyCode;
            pay.I18nPricePrefix = Replace(p.Price);
        }
        hub.ChangeAppStorePrice();
    }

    /// <summary>A formatted price without its digits, commas and full stops: the currency sign with any blanks.</summary>
    public static string Replace(string price)
        => new string((price ?? "").Where(c => !char.IsAsciiDigit(c) && c != ',' && c != '.').ToArray());

    readonly record struct StoreProduct(string Id, string Title, string Description, string Micros, string Price, string CurrencyCode, string Json);

    /// <summary>The products of a store message (objects without "productId" left out); null when the message is not
    /// a JSON array or one of its objects cannot be read, such as one naming a member twice.</summary>
    static List<StoreProduct> ReadStoreProducts(string message)
    {
        try
        {
            if (JsonNode.Parse(message ?? "") is not JsonArray array) return null;
            var products = new List<StoreProduct>();
            foreach (var node in array)
            {
                if (node is not JsonObject p) continue;
                var id = TableCell.RawText(p, "productId");
                if (string.IsNullOrEmpty(id)) continue;
                products.Add(new StoreProduct(id, TableCell.Text(p, "title"), TableCell.Text(p, "description"),
                    TableCell.Text(p, "price_amount_micros"), TableCell.Text(p, "price"), TableCell.Text(p, "price_currency_code"),
                    p.ToJsonString()));
            }
            return products;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    // ---------- the native cloud-archive path (unused: the cloud save in use is GlobalCloudArchive) ----------

    public static void veskArchiveSetup() => CrossPlatformUtil.archiveSetup();

    public static void veskArchiveAuthenticate(Action<bool, string> callback)
    {
        S.ArchiveAuthenticateCallback = callback;
        CrossPlatformUtil.archiveAuthenticate();
    }

    public static void veskArchiveSave(byte[] savedData, Action<bool> callback)
    {
        S.ArchiveSaveCallback = callback;
        CrossPlatformUtil.archiveSave(savedData);
    }

    public static void veskArchiveLoad(Action<bool, byte[]> callback)
    {
        S.ArchiveLoadCallback = callback;
        CrossPlatformUtil.archiveLoad();
    }

    public static void ChangeVeskArchiveAuthenticate(string text)
    {
        Log.Info("ChangeVeskArchiveAuthenticate 得到返回" + ServiceLog.Short(text));
        bool ok = ReadArchiveReply(text, out var data);
        if (!ok && data == null) Log.Error("ChangeVeskArchiveAuthenticate 解析失败");
        var cb = S.ArchiveAuthenticateCallback;
        S.ArchiveAuthenticateCallback = null;
        cb?.Invoke(ok, data ?? "");
    }

    public static void ChangeVeskArchiveSave(string text)
    {
        Log.Info("ChangeVeskArchiveSave 得到返回" + text);
        bool ok = ReadArchiveReply(text, out var data);
        if (!ok && data == null) Log.Error("ChangeVeskArchiveSave 解析失败" + text);
        var cb = S.ArchiveSaveCallback;
        S.ArchiveSaveCallback = null;
        cb?.Invoke(ok);
    }

    public static void ChangeVeskArchiveLoad(string text)
    {
        Log.Info("ChangeVeskArchiveLoad 得到返回" + ServiceLog.Short(text));
        bool ok = ReadArchiveReply(text, out var data);
        if (!ok && data == null) Log.Error("ChangeVeskArchiveLoad 解析失败" + ServiceLog.Short(text));
        var cb = S.ArchiveLoadCallback;
        S.ArchiveLoadCallback = null;
        cb?.Invoke(ok, System.Text.Encoding.UTF8.GetBytes(data ?? ""));
    }

    /// <summary>"ret" and "data" of a reply; false with null data when the text is no JSON object.</summary>
    static bool ReadArchiveReply(string text, out string data)
    {
        data = null;
        try
        {
            if (JsonNode.Parse(text ?? "") is not JsonObject obj) return false;
            data = TableCell.Text(obj, "data");
            var ret = TableCell.RawText(obj, "ret");
            return ret != null && ret.Trim().Equals("true", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            data = null;
            return false;
        }
    }
}
