/*
 * Funnels the game's countable events into the local log and holds the account id that other code
 * reads. The CountEvent helpers each fix an event name and pass through CountEvent, where demo
 * mode is checked and the line is written. The cached scene object, the account id and the change
 * listeners live in WorldStatic holders and are reached through their Value. When the scene object
 * wakes, it may copy its own id into the shared one.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The analytics facade. Nothing leaves the game through it: a counted event is one log line
/// ("统计:" + event + " " + label, none in demo mode); the other reports are kept for their callers and do nothing.</summary>
public class AnalyseUtil : MonoBehaviour
{
    public delegate void AnalyseChangeDelegate();

    static readonly WorldStatic<AnalyseUtil> _instance = WorldStatic.Of<AnalyseUtil>(null);
    static readonly WorldStatic<string> _accountID = WorldStatic.Of("");
    /// <summary>
    /// Null until the first subscriber; adding to a null delegate is valid, and ChangeAnalyes
    /// checks for null before invoking.
    /// </summary>
    static readonly WorldStatic<AnalyseChangeDelegate> _changed = WorldStatic.Of<AnalyseChangeDelegate>(null);

    /// <summary>An account id carried by the scene object (none by default).</summary>
    public string accountID = "";

    /// <summary>
    /// The accessors are written out because the delegate is stored in a WorldStatic holder instead
    /// of the field a plain event would create.
    /// </summary>
    public static event AnalyseChangeDelegate OnAnalyseChanged { add => _changed.Value += value; remove => _changed.Value -= value; }

    /// <summary>The scene's facade, looked up again when the cached one is gone.</summary>
    public static AnalyseUtil instance
    {
        get
        {
            var cached = _instance.Value;
            // A failed search stores null, so the next read searches the scene again; callers must
            // expect null.
            if (cached == null || cached.IsDestroyed) _instance.Value = cached = FindObjectOfType<AnalyseUtil>(true);
            return cached;
        }
    }

    /// <summary>The account id the server requests and the order report send as device id.</summary>
    public static string AccountID { get => _accountID.Value; set => _accountID.Value = value ?? ""; }

    protected override void Awake()
    {
        // An empty scene id is ignored, so an id set earlier through AccountID survives this
        // object waking.
        if (!string.IsNullOrEmpty(accountID)) AccountID = accountID;
    }

    /// <summary>
    /// Runs the subscribers at once on the caller's thread; an exception in one stops the rest and
    /// reaches the caller.
    /// </summary>
    public static void ChangeAnalyes() => _changed.Value?.Invoke();

    // ---------- counted events ----------

    public static void CountEvent(string eventId, string label)
    {
        // The one demo check for all the helpers below, so a new helper should go through here as
        // well.
        if (DataCenter.DemoMode) return;
        Log.Info("统计:" + eventId + " " + label);
    }

    /// <summary>
    /// The star count becomes part of the event name: 3 stars on level "12" logs "统计:3星通关 12".
    /// </summary>
    public static void CountEventPassStar(int star, string levelNum) => CountEvent(star.ToString(CultureInfo.InvariantCulture) + "星通关", levelNum);

    /// <summary>
    /// Invariant formatting keeps the decimal point whatever the device's language: a price of 6.5
    /// is written "6.5", not "6,5".
    /// </summary>
    public static void CountEventExtPay(string channelId, string payId, float price) =>
        CountEvent("第三方计费购买", channelId + " " + payId + " " + price.ToString(CultureInfo.InvariantCulture) + " 购买次数");

    /// <summary>
    /// The event name is written to the log verbatim, so changing one of these texts splits its
    /// count for anything that searches the log.
    /// </summary>
    public static void CountEventProp(string label) => CountEvent("道具购买", label);
    public static void CountEventWeapon(string label) => CountEvent("武器获得", label);
    public static void CountEventSkin(string label) => CountEvent("皮肤获得", label);
    public static void CountEventLevelUpWeapon(string label) => CountEvent("武器升级", label);
    public static void CountEventLevelUpEquip(string label) => CountEvent("装备升级", label);
    public static void CountEventStarUpWeapon(string label) => CountEvent("武器进阶", label);
    public static void CountEventRevive(string label) => CountEvent("复活", label);
    public static void CountEventPack1(string label) => CountEvent("弹窗礼包", label);
    public static void CountEventPack2(string label) => CountEvent("商店静态礼包", label);
    public static void CountEventPack3(string label) => CountEvent("文字礼包", label);
    public static void CountEventTask(string label) => CountEvent("任务", label);
    public static void CountEventDungeon(string label) => CountEvent("副本挑战", label);

    // ---------- reports without effect ----------

    public static void LevelBegin(string levelID) { }
    public static void LevelComplete(string levelID) { }
    public static void LevelFail(string levelID, string failPoint) { }
    public static void SetUserLevel(int userLevel) { }
    /// <summary>
    /// The body is empty, but C# still evaluates the arguments, so side effects in them happen at
    /// the call.
    /// </summary>
    public static void Pay(string orderId, string iapId, double currencyAmount, string currencyType, string paymentType, int gainCoin) { }
    public static void AddTag(string tag, string subTag) { }
    public static void CountEventOnceTutorial(string eventLabel) { }
    public static void CountEventOnce(string eventId, string eventLabel) { }
    public static void GainCoin(string reason, long amount, long left) { }
    public static void LostCoin(string reason, long amount, long left) { }
    public static void GainDiamond(string reason, long amount, long left) { }
    public static void LostDiamond(string reason, long amount, long left) { }
    public static void Quit() { }
    /// <summary>
    /// This and the two below are instance methods, unlike the reports above, so callers need a
    /// scene object, and the instance property can return null.
    /// </summary>
    public void LoadAnalyse() { }
    public void UpdateParams() { }
    public void ChangeParamsDone() { }
}
