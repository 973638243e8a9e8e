using Engine;

namespace Game;

/// <summary>The process-wide data hub: the configuration tables, created empty with the hub and filled once by the
/// table loader. Containers keep the tables' row order.</summary>
public sealed partial class DataCenter
{
    // Every new engine world (a test host, a restarted runtime) starts with a fresh hub.
    static readonly WorldStatic<DataCenter> _instance = WorldStatic.Of<DataCenter>(null);

    /// <summary>The one hub, created on first use and never replaced.</summary>
    public static DataCenter instance => _instance.Value ??= new DataCenter();

    readonly OrderedDictionary<string, PropData> propDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, RandomBoxData> randomBoxDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, LevelData> levelDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, MercData> mercDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, MercSkillData> mercSkillDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, WeaponData> weaponDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, WeaponStarData> weaponStarDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, WeaponStarUpPriceData> weaponStarUpPriceDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, ShopWeaponData> shopWeaponDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, WeaponFragmentData> weaponFragmentDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, EquipData> equipDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, EnemySkinData> enemySkinDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, PlayerSkinData> playerSkinDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<int, RoleData> roleDatas = new();
    readonly OrderedDictionary<string, PackData> packDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, TaskData> taskDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<TutorialKey, TutorialData> tutorialDatas = new(new TutorialKeyComparer());
    readonly OrderedDictionary<DailyKey, DailyData> dailyDatas = new(DailyKeyComparer.Instance);
    readonly OrderedDictionary<string, RedeemData> redeemDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, DailogueData> dailogueDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, SpeakerData> speakerDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, OrderedDictionary<string, PayData>> payDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<DungeonKey, DungeonData> dungeonDatas = new(DungeonKeyComparer.Instance);
    readonly OrderedDictionary<string, DungeonCountData> dungeonCountDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<DungeonKey, DungeonRewardData> dungeonRewardDatas = new(DungeonKeyComparer.Instance);
    readonly OrderedDictionary<string, DungeonRewardList> dungeonRewardLists = new(StringComparer.Ordinal);
    readonly List<LotteryData> lotteryDatas = new();
    readonly OrderedDictionary<string, JackpotSingleData> jackpotSingleDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, JackpotAdvData> jackpotAdvDatas = new(StringComparer.Ordinal);
    readonly List<VipData> vipDatas = new();
    readonly List<HotSellData> hotSellDatas = new();
    readonly List<ChooseCardData> chooseCardDatas = new();

    public OrderedDictionary<string, PropData> PropDatas => propDatas;
    public OrderedDictionary<string, RandomBoxData> RandomBoxDatas => randomBoxDatas;
    public OrderedDictionary<string, LevelData> LevelDatas => levelDatas;
    public OrderedDictionary<string, MercData> MercDatas => mercDatas;
    public OrderedDictionary<string, MercSkillData> MercSkillDatas => mercSkillDatas;
    public OrderedDictionary<string, WeaponData> WeaponDatas => weaponDatas;
    public OrderedDictionary<string, WeaponStarData> WeaponStarDatas => weaponStarDatas;
    public OrderedDictionary<string, WeaponStarUpPriceData> WeaponStarUpPriceDatas => weaponStarUpPriceDatas;
    public OrderedDictionary<string, ShopWeaponData> ShopWeaponDatas => shopWeaponDatas;
    public OrderedDictionary<string, WeaponFragmentData> WeaponFragmentDatas => weaponFragmentDatas;
    public OrderedDictionary<string, EquipData> EquipDatas => equipDatas;
    public OrderedDictionary<string, EnemySkinData> EnemySkinDatas => enemySkinDatas;
    public OrderedDictionary<string, PlayerSkinData> PlayerSkinDatas => playerSkinDatas;
    public OrderedDictionary<int, RoleData> RoleDatas => roleDatas;
    public OrderedDictionary<string, PackData> PackDatas => packDatas;
    public OrderedDictionary<string, TaskData> TaskDatas => taskDatas;
    public OrderedDictionary<TutorialKey, TutorialData> TutorialDatas => tutorialDatas;
    public OrderedDictionary<DailyKey, DailyData> DailyDatas => dailyDatas;
    /// <summary>Built-in redeem rows keyed by the salted hash of their code (see <see cref="RedeemData.CodeHash"/>).</summary>
    public OrderedDictionary<string, RedeemData> RedeemDatas => redeemDatas;
    public OrderedDictionary<string, DailogueData> DailogueDatas => dailogueDatas;
    public OrderedDictionary<string, SpeakerData> SpeakerDatas => speakerDatas;
    /// <summary>Pay catalogues by resource name ("Datas/bin_pays" + SDK id), each pay id -> product.</summary>
    public OrderedDictionary<string, OrderedDictionary<string, PayData>> PayDatas => payDatas;
    public OrderedDictionary<DungeonKey, DungeonData> DungeonDatas => dungeonDatas;
    public OrderedDictionary<string, DungeonCountData> DungeonCountDatas => dungeonCountDatas;
    public OrderedDictionary<DungeonKey, DungeonRewardData> DungeonRewardDatas => dungeonRewardDatas;
    public OrderedDictionary<string, DungeonRewardList> DungeonRewardLists => dungeonRewardLists;
    public List<LotteryData> LotteryDatas => lotteryDatas;
    public OrderedDictionary<string, JackpotSingleData> JackpotSingleDatas => jackpotSingleDatas;
    public OrderedDictionary<string, JackpotAdvData> JackpotAdvDatas => jackpotAdvDatas;
    public List<VipData> VipDatas => vipDatas;
    public List<HotSellData> HotSellDatas => hotSellDatas;
    public List<ChooseCardData> ChooseCardDatas => chooseCardDatas;

    /// <summary>The month card in force: the last row of its table; null until a row was read.</summary>
    public MonthCardData MonthCard { get; set; }

    /// <summary>Demo build: analytics and payment statistics are skipped.</summary>
    public static bool DemoMode { get => S.DemoMode; set => S.DemoMode = value; }
    /// <summary>Special distribution channel (a different buy-button price text).</summary>
    public static bool IsChannelSP { get => S.IsChannelSP; set => S.IsChannelSP = value; }
    /// <summary>Prices are to come from the app store.</summary>
    public static bool IsAppStorePrice { get => S.IsAppStorePrice; set => S.IsAppStorePrice = value; }

    // ---- pay catalogues and prices ----

    /// <summary>Product "2017" is the reference for the price rate, the currency code and the price prefix.</summary>
    public const string ReferencePayID = PayData.PayID17_Deluxe_Y12800;
    /// <summary>The reference product's price in US cents.</summary>
    public const float ReferencePriceUsdCents = 3299.0f;

    public PayData GetPayData(string payID) => GetPayData(payID, false);

    public PayData GetPayData(string payID, bool thirdParty)
    {
        var name = thirdParty ? DataArchiveLoader.GetPaySDKName3rd() : DataArchiveLoader.GetPaySDKName();
        if (payDatas.TryGetValue(name, out var catalogue))
            return payID != null && catalogue.TryGetValue(payID, out var pay) ? pay : null;
        Log.Error("获取付费配置错误！未找到配置文件" + name + "/" + payID);
        return null;
    }

    PayData ReferenceProduct()
    {
        var name = DataArchiveLoader.GetPaySDKName();
        return payDatas.TryGetValue(name, out var catalogue) && catalogue.TryGetValue(ReferencePayID, out var pay) ? pay : null;
    }

    /// <summary>True once the app store has reported the reference product's price.</summary>
    public bool HasStorePrice => (ReferenceProduct()?.I18nPriceAmountMicros ?? 0) != 0;

    /// <summary>Hundredths of the store's currency per US cent. Until the store reports, the table's own prices
    /// set the rate (the reference product's table price over its US price), so conversions stay in the table's
    /// currency instead of exploding.</summary>
    public float GetPriceRate()
    {
        var pay = ReferenceProduct();
        if (pay == null) return 1.0f;
        float rate = pay.I18nPriceAmountMicros / ReferencePriceUsdCents;
        if (rate != 0f) return rate;
        return pay.mPrice > 0 ? pay.mPrice / ReferencePriceUsdCents : 1.0f;
    }

    public string GetI18nPriceCurrencyCode() => ReferenceProduct()?.I18nPriceCurrencyCode ?? "";

    public string GetI18nPricePrefix() => ReferenceProduct()?.I18nPricePrefix ?? "";
}
