/*
 * Moves goods in and out of the player's archive and raises the change notices that go with each
 * kind. A grant enters through AddGoods, which sorts the id with QueryGoodsType and hands props to
 * AddProp; spending goes through CostGoods for props and fragments, and through CostWeapon or
 * CostMerc for owned records. BuyGoods joins the two sides: it checks the holding, spends, then
 * grants. The reason passed along labels the coin and diamond statistics and, on a grant, decides
 * whether the amount joins the free totals. The shared state is playerArchive, and while it is
 * null nothing is granted or spent.
 */
using Engine;

namespace Game;

public sealed partial class DataCenter
{
    /// <summary>
    /// Indexed by the numeric value of GoodsReasons, so the order here must follow the enum. The 27
    /// entries cover values 0 to 26; inserting a text in the middle shifts the label of each later
    /// reason.
    /// </summary>
    static readonly string[] ReasonTexts =
    {
        "使用现金购买海报商品", "使用现金购买礼包商品", "使用现金购买钻石", "未知原因", "使用现金购买神秘商品", "使用现金购买复活",
        "使用现金购买一键满级", "使用金币购买物品", "使用钻石购买物品", "使用钻石购买礼包", "闯关扫荡获得奖励物品", "闯关胜利获得奖励物品",
        "副本胜利获得奖励物品", "秘境寻宝获得奖励物品", "出售武器获得物品", "签到每日奖励", "VIP每日奖励", "月卡每日奖励", "彩票单抽奖励",
        "彩票十连抽奖励", "兑换券奖励", "普通任务奖励", "视频广告奖励", "VIP一次性奖励", "碎片兑换物品", "战斗杀敌获得奖励", "战斗胜利抽卡奖励",
    };

    /// <summary>
    /// Indexed by the numeric value of GoodsCostReasons, 0 to 15. Value 14 is the enum's own place
    /// for the unknown text, so it must stay even though CostReasonDsc has the same fallback.
    /// </summary>
    static readonly string[] CostReasonTexts =
    {
        "佣兵升级消耗物品", "装备升级消耗物品", "武器升级消耗物品", "武器进阶消耗物品", "关卡扫荡消耗物品", "单抽消耗物品", "十连抽消耗物品",
        "碎片兑换消耗物品", "开始战斗消耗物品", "继续副本消耗物品", "商店购买消耗物品", "购买礼包消耗物品", "购买体力消耗物品", "购买金币消耗物品",
        "未知原因", "战斗中消耗物品",
    };

    public static string ReasonDsc(GoodsReasons reason)
    {
        // The range check lets a reason without a text, such as 27 or -1, give the unknown label
        // instead of an index exception.
        int i = (int)reason;
        return i >= 0 && i < ReasonTexts.Length ? ReasonTexts[i] : "未知原因";
    }

    public static string CostReasonDsc(GoodsCostReasons reason)
    {
        // Same bounds rule as ReasonDsc, against the cost table: 15 gives the last text, 16 falls
        // back to the unknown label.
        int i = (int)reason;
        return i >= 0 && i < CostReasonTexts.Length ? CostReasonTexts[i] : "未知原因";
    }

    /// <summary>
    /// Tells AddProp whether granted coins or diamonds also count into FreeCoin or FreeDiamond. The
    /// switch lists the reasons that do not count, so a new enum value counts as free until it is
    /// added here. CostCoinBuy and CostDiamondBuy are not listed and therefore count as free.
    /// </summary>
    public static bool IsFreeGoods(GoodsReasons reason) => reason switch
    {
        GoodsReasons.CostCashBuyPoster or GoodsReasons.CostCashBuyPack or GoodsReasons.CostCashBuyDiamond
            or GoodsReasons.CostCashBuyMagic or GoodsReasons.CostCashRevive or GoodsReasons.CostCashOneKeyMax
            or GoodsReasons.DailyRewardVip or GoodsReasons.DailyRewardMonthCard or GoodsReasons.OneTimeRewardVip
            or GoodsReasons.BattleKillReward => false,
        _ => true,
    };

    /// <summary>The kind of a goods id, by the first table that has a row for it.</summary>
    public GoodsTypes QueryGoodsType(string goodsID, bool includeBoxes = true)
    {
        if (string.IsNullOrEmpty(goodsID)) return GoodsTypes.Unknown;
        // The lookups run with logging off because a miss is the normal way to the next table.
        // Their order decides the kind if an id has rows in two tables.
        if (GetPropData(goodsID, false) != null) return GoodsTypes.Prop;
        if (GetWeaponFragmentData(goodsID, false) != null) return GoodsTypes.WeaponFragment;
        var star = GetWeaponStarData(goodsID, false);
        // A star row whose base weapon is missing is not taken as a weapon, and the search goes
        // on. AddGoods relies on this when it reads WeaponBaseData.Name without a check.
        if (star != null && star.WeaponBaseData != null) return GoodsTypes.Weapon;
        if (GetPlayerSkinData(goodsID, false) != null) return GoodsTypes.Skin;
        if (GetMercStarData(goodsID, false) != null) return GoodsTypes.Merc;
        // With includeBoxes false a box id ends as Unknown, which is how AddGoods comes to grant
        // nothing for it.
        if (includeBoxes && GetRandomBoxData(goodsID, false) != null) return GoodsTypes.RandomBox;
        return GoodsTypes.Unknown;
    }

    /// <summary>The next sequence id for an owned weapon or mercenary; an id already in use is skipped.</summary>
    public string GenDBSeqID()
    {
        var role = playerArchive?.RoleData;
        if (role == null) return "";
        // The counter moves on before each test, so a taken number is passed over for good. If the
        // counter stands at 7 and 8 is taken, the first pass logs 8 and the second returns 9. The
        // bound keeps the loop finite.
        for (int guard = 0; guard < 100000; guard++)
        {
            role.AddDBSeqID();
            var id = ArchiveJson.Str(role.DBSeqID);
            if (!playerArchive.IsSeqIDTaken(id)) return id;
            Log.Warning("序列号已被占用，跳过！" + id);
        }
        return ArchiveJson.Str(role.DBSeqID);
    }

    /// <summary>
    /// The short overloads grant at level 1; this one also drops the sequence id of the new record.
    /// </summary>
    public void AddGoods(string goodsID, int goodsAmount, GoodsReasons reason) => AddGoods(goodsID, goodsAmount, 1, reason, out _);
    public void AddGoods(string goodsID, int goodsAmount, GoodsReasons reason, out string goodsSeqID) => AddGoods(goodsID, goodsAmount, 1, reason, out goodsSeqID);
    public void AddGoods(RewardData reward, GoodsReasons reason) { if (reward != null) AddGoods(reward.goodsID, reward.amount, 1, reason, out _); }

    /// <summary>
    /// Grants goods. A weapon or mercenary grant of n (2 or more) gives n records, any other non-zero amount one;
    /// the out id is the first new record's. Random boxes and unknown ids grant nothing.
    /// </summary>
    public void AddGoods(string goodsID, int goodsAmount, int goodsLevel, GoodsReasons reason, out string goodsSeqID)
    {
        goodsSeqID = "";
        var a = playerArchive;
        // A zero amount leaves before MarkProgressChanged, so an empty grant does not count as
        // progress. Negative amounts are not stopped here.
        if (goodsAmount == 0 || a == null) return;
        MarkProgressChanged();
        // The kind picks the archive call and the notices below. Unknown matches no case, so the
        // switch does nothing for it.
        var kind = QueryGoodsType(goodsID, includeBoxes: false);
        switch (kind)
        {
            case GoodsTypes.Prop: AddProp(a, goodsID, goodsAmount, reason); break;
            case GoodsTypes.WeaponFragment:
                // Fragments are counted through the same IncProp as ordinary props, which is why
                // CostGoods takes them away with CostProp.
                a.IncProp(goodsID, goodsAmount);
                ChangeWareHouse(WareHouseChanges.FragmentAddRemove);
                break;
            case GoodsTypes.Weapon:
            {
                // Cannot be null here: the kind is Weapon only after this same lookup found a row
                // with base data.
                var star = GetWeaponStarData(goodsID, false);
                AnalyseUtil.CountEventWeapon(star.WeaponBaseData.Name + "获得次数");
                // One archive record per weapon, each with amount 1, so that every copy has its
                // own sequence id. An amount of 3 makes three records and hands back the id of the
                // first.
                for (int i = 0; i < RecordCount(goodsAmount); i++)
                {
                    var seq = a.AddWeapon(goodsID, 1, goodsLevel);
                    if (i == 0) goodsSeqID = seq;
                }
                ChangeShop(ShopChanges.WeaponBuy);
                ChangeWareHouse(WareHouseChanges.WeaponAddRemove);
                break;
            }
            case GoodsTypes.Skin:
            {
                var skin = GetPlayerSkinData(goodsID, false);
                AnalyseUtil.CountEventSkin(skin.Name + "获得次数");
                // Unlike weapons and mercenaries, a skin goes to the archive in one call with the
                // whole amount, and goodsSeqID stays empty.
                a.AddSkin(goodsID, goodsAmount);
                ChangeShop(ShopChanges.SkinBuy);
                ChangeWareHouse(WareHouseChanges.SkinAddRemove);
                break;
            }
            case GoodsTypes.Merc:
            {
                var merc = GetMercStarData(goodsID, false);
                // The mercenary id stands in for the name in the statistic when the base row is
                // missing, because QueryGoodsType does not check MercBaseData.
                AnalyseUtil.CountEventSkin((merc?.MercBaseData?.Name ?? goodsID) + "获得次数");
                for (int i = 0; i < RecordCount(goodsAmount); i++)
                {
                    var seq = a.AddMerc(goodsID, 1, goodsLevel);
                    if (i == 0) goodsSeqID = seq;
                }
                ChangeShop(ShopChanges.MercBuy);
                ChangeWareHouse(WareHouseChanges.MercAddRemove);
                break;
            }
        }
    }

    /// <summary>Records made by a weapon or mercenary grant: the amount when it is 2 or more, else one.</summary>
    static int RecordCount(int goodsAmount) => goodsAmount >= 2 ? goodsAmount : 1;

    /// <summary>
    /// Ids with a counter of their own are handled in the switch and return there; other props fall
    /// through to IncProp. The id must have a prop row, which AddGoods ensures through
    /// QueryGoodsType, since the row is read below without a null check.
    /// </summary>
    void AddProp(PlayerArchive a, string goodsID, int amount, GoodsReasons reason)
    {
        switch (goodsID)
        {
            case PropData.PropIDExp:
            {
                // The experience multiplier works from 2 upwards; 1, 0, a negative value or
                // missing settings leave the amount as it is. With factor 2, a grant of 50 adds
                // 100. Multiplying as long keeps a product such as 3,000,000,000 from wrapping
                // before ClampToInt narrows it.
                int factor = GlobalSetting.Instance?.AddExpToRole ?? 1;
                if (factor >= 2) amount = ClampToInt((long)amount * factor);
                a.AddExp(amount);
                ChangeCharInfo();
                return;
            }
            case PropData.PropIDCoin:
                a.AddCoin(amount);
                // The free total grows beside the balance, not instead of it: a free grant of 100
                // raises both by 100, while one for BattleKillReward raises the balance alone. The
                // sum is made in long so that it cannot wrap before it is narrowed.
                if (IsFreeGoods(reason) && a.RoleData != null) a.RoleData.FreeCoin = ClampToInt((long)a.RoleData.FreeCoin + amount);
                // Must come after AddCoin, because the last argument reports the balance with the
                // grant included.
                AnalyseUtil.GainCoin(ReasonDsc(reason), amount, a.Coin);
                ChangeStatus();
                return;
            case PropData.PropIDDiamond:
                a.AddDiamond(amount);
                // Same rule as for coins, kept in a separate total for diamonds.
                if (IsFreeGoods(reason) && a.RoleData != null) a.RoleData.FreeDiamond = ClampToInt((long)a.RoleData.FreeDiamond + amount);
                AnalyseUtil.GainDiamond(ReasonDsc(reason), amount, a.Diamond);
                ChangeStatus();
                return;
            case PropData.PropIDEnergy:
                a.AddEnergy(amount);
                ChangeStatus();
                return;
            case PropData.PropIDGrenade: a.AddGrenade(amount); ChangeWeaponProp(); return;
            case PropData.PropIDRpg: a.AddRpg(amount); ChangeWeaponProp(); return;
            case PropData.PropIDAid: a.AddAid(amount); ChangeWeaponProp(); return;
            case PropData.PropIDRevive: a.AddRevive(amount); ChangeWeaponProp(); return;
            // The experience cards are stored like ordinary props but refresh the character info,
            // so they need a case of their own ahead of the general path.
            case PropData.PropIDMercExpCard1:
            case PropData.PropIDMercExpCard2:
            case PropData.PropIDMercExpCard3:
                a.IncProp(goodsID, amount);
                ChangeCharInfo();
                return;
        }
        var row = GetPropData(goodsID, false);
        a.IncProp(goodsID, amount);
        // The row's flags choose a single notice, and the part flag wins when both are set.
        if (row.IsWarehousePart) ChangeWareHouse(WareHouseChanges.PartAddRemove);
        else if (row.IsWarehouseProp) ChangeWareHouse(WareHouseChanges.PropAddRemove);
        else ChangeWeaponProp();
    }

    /// <summary>Spends goods rows and fragments; the holding is the caller's check.</summary>
    public void CostGoods(string goodsID, int goodsAmount, GoodsCostReasons reason)
    {
        var a = playerArchive;
        // An empty id or zero amount changes nothing and raises no notice.
        if (goodsAmount == 0 || a == null || string.IsNullOrEmpty(goodsID)) return;
        var prop = GetPropData(goodsID, false);
        if (prop == null)
        {
            // An id that is neither prop nor fragment is ignored without a message. Weapons and
            // mercenaries leave the archive by sequence id, through CostWeapon and CostMerc.
            if (GetWeaponFragmentData(goodsID, false) == null) return;
            a.CostProp(goodsID, goodsAmount);
            ChangeWareHouse(WareHouseChanges.FragmentAddRemove);
            return;
        }
        switch (goodsID)
        {
            // Experience cannot be spent; the case keeps the id from reaching the general CostProp
            // below.
            case PropData.PropIDExp: return;
            case PropData.PropIDCoin:
                a.CostCoin(goodsAmount);
                // Reported after the spending, so the balance sent is what remains.
                AnalyseUtil.LostCoin(CostReasonDsc(reason), goodsAmount, a.Coin);
                ChangeStatus();
                return;
            case PropData.PropIDDiamond:
                a.CostDiamond(goodsAmount);
                AnalyseUtil.LostDiamond(CostReasonDsc(reason), goodsAmount, a.Diamond);
                ChangeStatus();
                return;
            case PropData.PropIDEnergy: a.CostEnergy(goodsAmount); ChangeStatus(); return;
            case PropData.PropIDGrenade: a.CostGrenade(goodsAmount); ChangeWeaponProp(); return;
            case PropData.PropIDRpg: a.CostRpg(goodsAmount); ChangeWeaponProp(); return;
            case PropData.PropIDAid: a.CostAid(goodsAmount); ChangeWeaponProp(); return;
            case PropData.PropIDRevive: a.CostRevive(goodsAmount); ChangeWeaponProp(); return;
        }
        a.CostProp(goodsID, goodsAmount);
        if (prop.IsWarehousePart)
        {
            ChangeWareHouse(WareHouseChanges.PartAddRemove);
            // Equipment parts raise the character notice as well as the warehouse one.
            if (prop.IsCategoryEquip) ChangeCharInfo();
        }
        else if (prop.IsWarehouseProp) ChangeWareHouse(WareHouseChanges.PropAddRemove);
        else ChangeWeaponProp();
    }

    public bool BuyGoods(GoodsCostReasons costReason, string priceID, int price, string goodsId, int goodsAmount)
        => BuyGoods(costReason, priceID, price, goodsId, goodsAmount, out _);

    /// <summary>Pays coins (price id "63002") or diamonds (any other id), then grants. False, with nothing
    /// changed, when the holding is short.</summary>
    public bool BuyGoods(GoodsCostReasons costReason, string priceID, int price, string goodsId, int goodsAmount, out string goodsSeqId)
    {
        goodsSeqId = "";
        var a = playerArchive;
        if (a == null) return false;
        GoodsReasons grant;
        if (PropData.IsCoin(priceID))
        {
            // A holding equal to the price is enough: 100 coins buy at 100 and fail at 101. The
            // test must precede CostGoods, which does not check the holding.
            if (a.Coin < price) return false;
            CostGoods(PropData.PropIDCoin, price, costReason);
            // A price of 0 makes CostGoods return before its own ChangeStatus, so this call keeps
            // the notice in that case.
            ChangeStatus();
            grant = GoodsReasons.CostCoinBuy;
        }
        else
        {
            if (a.Diamond < price) return false;
            CostGoods(PropData.PropIDDiamond, price, costReason);
            ChangeStatus();
            // The grant reason follows the currency paid. Coins bought with diamonds carry
            // CostDiamondBuy, which IsFreeGoods accepts, so they are added to FreeCoin too.
            grant = GoodsReasons.CostDiamondBuy;
        }
        AddGoods(goodsId, goodsAmount, 1, grant, out goodsSeqId);
        return true;
    }

    /// <summary>Grants the six goods of a pay product. False (nothing granted) for a pay id the catalogue lacks.</summary>
    public bool AddGoodsByPayID(string payID, GoodsReasons reason)
    {
        var pay = GetPayData(payID);
        if (pay == null)
        {
            Log.Error("未检索到计费点数据！" + payID);
            return false;
        }
        Grant(pay.RewardID1, pay.Amount1);
        Grant(pay.RewardID2, pay.Amount2);
        Grant(pay.RewardID3, pay.Amount3);
        Grant(pay.RewardID4, pay.Amount4);
        Grant(pay.RewardID5, pay.Amount5);
        Grant(pay.RewardID6, pay.Amount6);
        ChangeStatus();
        return true;

        // Skips an unused reward slot, so a product may fill fewer than six. The sequence ids of
        // granted records are dropped.
        void Grant(string id, int amount)
        {
            if (!string.IsNullOrEmpty(id) && amount != 0) AddGoods(id, amount, reason);
        }
    }

    public void CostWeapon(string goodsID, string goodsSeqID)
    {
        // The goods id serves just to confirm that this is a weapon; the record to remove is found
        // by its sequence id.
        if (GetWeaponStarData(goodsID, false) == null || playerArchive == null) return;
        MarkProgressChanged();
        playerArchive.CostWeapon(goodsSeqID);
        ChangeShop(ShopChanges.WeaponBuy);
        ChangeWareHouse(WareHouseChanges.WeaponAddRemove);
    }

    /// <summary>
    /// Removes one mercenary record by its sequence id. It raises neither the shop nor the
    /// warehouse notice that CostWeapon does.
    /// </summary>
    public void CostMerc(MercDataArchive mercArchive)
    {
        if (mercArchive == null || playerArchive == null) return;
        MarkProgressChanged();
        playerArchive.CostMerc(mercArchive.SeqID);
    }

    /// <summary>
    /// Goes through the full description lookup, so an id found in no table also writes the
    /// unknown-goods message.
    /// </summary>
    public bool IsWeaponGoods(string goodsID) => QueryGoodsInfo(goodsID, out _, out _, out _) == GoodsTypes.Weapon;

    /// <summary>Describes any goods for reward cells: sprite, name and quality colour.</summary>
    public GoodsTypes QueryGoodsInfo(string goodsID, out string goodsSprite, out string goodsName, out Color goodsColor)
    {
        // The tables are tried in the same order as in QueryGoodsType, so both agree on an id that
        // has several rows. Boxes are always included here.
        var prop = GetPropData(goodsID, false);
        if (prop != null)
        {
            goodsSprite = prop.Sprite; goodsName = prop.Name; goodsColor = WeaponQuality.GetPropColor(prop.Star);
            return GoodsTypes.Prop;
        }
        var frag = GetWeaponFragmentData(goodsID, false);
        if (frag != null)
        {
            // A fragment is shown with the sprite, name and colour of the weapon it belongs to. If
            // that weapon has no row, the fragment still gets a sprite, the weapon id as its name
            // and the colour of prop quality 4.
            var w = GetWeaponStarData(frag.WeaponID);
            goodsSprite = w?.WeaponBaseData?.Sprite ?? "63012";
            goodsName = DataMsg.Fill(DataMsg.GetLang("TIP_FRAGMENT"), w?.WeaponBaseData?.Name ?? frag.WeaponID);
            goodsColor = w != null ? WeaponQuality.GetBgColor(w.Star) : WeaponQuality.GetPropColor(4);
            return GoodsTypes.WeaponFragment;
        }
        var star = GetWeaponStarData(goodsID, false);
        if (star != null && star.WeaponBaseData != null)
        {
            goodsSprite = star.WeaponBaseData.Sprite; goodsName = star.WeaponBaseData.Name; goodsColor = WeaponQuality.GetBgColor(star.Star);
            return GoodsTypes.Weapon;
        }
        var skin = GetPlayerSkinData(goodsID, false);
        if (skin != null)
        {
            goodsSprite = skin.Sprite; goodsName = skin.Name; goodsColor = WeaponQuality.GetPropColor(4);
            return GoodsTypes.Skin;
        }
        var merc = GetMercStarData(goodsID, false);
        // A mercenary without base data is passed over here, while QueryGoodsType still reports
        // Merc for it.
        if (merc != null && merc.MercBaseData != null)
        {
            goodsSprite = merc.MercBaseData.Icon; goodsName = merc.MercBaseData.Name; goodsColor = WeaponQuality.GetPropColor(4);
            return GoodsTypes.Merc;
        }
        var box = GetRandomBoxData(goodsID, false);
        if (box != null)
        {
            goodsSprite = box.Sprite; goodsName = box.QueryName(); goodsColor = WeaponQuality.GetPropColor(box.Star);
            return GoodsTypes.RandomBox;
        }
        Log.Info("未知物品！" + goodsID);
        goodsSprite = "63012"; goodsName = "未知物品"; goodsColor = WeaponQuality.GetPropColor(4);
        return GoodsTypes.Unknown;
    }

    /// <summary>
    /// Replaces the plain name with the amount text for the kind. Unknown goods take the default
    /// form there, "x" and the amount, so their name is not shown.
    /// </summary>
    public GoodsTypes QueryGoodsInfo(string goodsID, int goodsAmount, out string goodsSprite, out string goodsDsp, out Color goodsColor)
    {
        var kind = QueryGoodsInfo(goodsID, out goodsSprite, out var name, out goodsColor);
        goodsDsp = QueryGoodsDsp(kind, name, goodsAmount);
        return kind;
    }

    /// <summary>The amount text of goods: the name alone for weapons, skins and mercenaries, "x" and the amount for
    /// props, and the name, a space and "x" with the amount for fragments and boxes ("Weapon box x1").</summary>
    public static string QueryGoodsDsp(GoodsTypes goodsType, string goodsName, int goodsAmount) => goodsType switch
    {
        GoodsTypes.Weapon or GoodsTypes.Skin or GoodsTypes.Merc => goodsName,
        GoodsTypes.WeaponFragment or GoodsTypes.RandomBox => goodsName + " x" + DataMsg.Amount(goodsAmount),
        _ => "x" + DataMsg.Amount(goodsAmount),
    };
}
