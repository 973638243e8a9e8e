/*
 * Checks how goods enter and leave the player's holdings through DataCenter, and which events tell
 * the UI about it. Each test loads its own DataWorld, sets the balances it needs, starts recording
 * with Events and then grants, spends or buys. The results are read from the PlayerArchive, from
 * the order of the recorded events and, where nothing may change, from the whole save text. Ids
 * and amounts come from the tables in DataWorld.
 */
using Engine;
using Game;

namespace Game.Tests.Data;

public class EconomyTests
{
    /// <summary>
    /// Returns a live list that grows as the hub raises events, in the order raised. Call it after
    /// loading and after setting balances, or those steps may add entries of their own; clear the
    /// list to check the next step alone.
    /// </summary>
    static List<string> Events(DataCenter hub)
    {
        var seen = new List<string>();
        hub.OnStatusChanged += () => seen.Add("Status");
        hub.OnCharInfoChanged += () => seen.Add("CharInfo");
        hub.OnWeaponPropChanged += () => seen.Add("WeaponProp");
        hub.OnShopChanged += c => seen.Add("Shop:" + c);
        hub.OnWareHouseChanged += c => seen.Add("WareHouse:" + c);
        hub.OnBattleUIChanged += (c, r, n) => seen.Add("BattleUI:" + c + "," + r + "," + n);
        return seen;
    }

    /// <summary>
    /// In the events column, | separates events in the order expected. The last column says whether
    /// the grant also counts as free: 63002 (coins) and 63003 (diamonds) do so depending on the
    /// reason, while 63001 does not even for TaskReward.
    /// </summary>
    [Theory]
    [InlineData("63002", GoodsReasons.DailyRewardVip, "Status", false)]
    [InlineData("63002", GoodsReasons.TaskReward, "Status", true)]
    [InlineData("63003", GoodsReasons.CostCashBuyDiamond, "Status", false)]
    [InlineData("63003", GoodsReasons.LotteryRewardAdv, "Status", true)]
    [InlineData("63001", GoodsReasons.TaskReward, "Status", false)]
    [InlineData("61001", GoodsReasons.GateReward, "BattleUI:GrenadeChange,Add,100|WeaponProp", false)]
    [InlineData("62002", GoodsReasons.GateReward, "BattleUI:ReviveChange,Add,100|WeaponProp", false)]
    [InlineData("66101", GoodsReasons.GateReward, "CharInfo", false)]
    [InlineData("64101", GoodsReasons.GateReward, "WareHouse:PartAddRemove", false)]
    [InlineData("69001", GoodsReasons.GateReward, "WareHouse:PropAddRemove", false)]
    [InlineData("69002", GoodsReasons.GateReward, "WeaponProp", false)]
    [InlineData("67001", GoodsReasons.GateReward, "WareHouse:FragmentAddRemove", false)]
    public void Granting_goods_changes_the_holding_and_raises_its_events(string id, GoodsReasons reason, string events, bool free)
    {
        using var w = new DataWorld().Loaded();
        var a = w.Archive;
        int before = a.GetPropAmount(id), freeCoin = a.RoleData.FreeCoin, freeDiamond = a.RoleData.FreeDiamond;
        var seen = Events(w.Hub);
        w.Hub.AddGoods(id, 100, reason);
        Assert.Equal(before + 100, a.GetPropAmount(id));
        Assert.Equal(events.Split('|'), seen);
        // Adds the growth of both free counters, so one expected number serves coin and diamond
        // rows alike; it is 0 for goods that touch neither.
        int freeGain = (a.RoleData.FreeCoin - freeCoin) + (a.RoleData.FreeDiamond - freeDiamond);
        Assert.Equal(free ? 100 : 0, freeGain);
        Assert.True(a.PropDatas[id].ShowInWarehouse);
    }

    /// <summary>
    /// Amounts of 1 and below all give one record, so -4 adds a weapon instead of removing one.
    /// From 2 upwards the amount is the number of records.
    /// </summary>
    [Theory]
    [InlineData("1100305", 1, 1)]
    [InlineData("1100305", -1, 1)]
    [InlineData("1100305", -4, 1)]
    [InlineData("1100305", 2, 2)]
    [InlineData("5100102", 1, 1)]
    [InlineData("5100102", -3, 1)]
    [InlineData("5100102", 3, 3)]
    public void A_weapon_or_mercenary_grant_below_two_still_gives_one_record(string id, int amount, int records)
    {
        using var w = new DataWorld().Loaded();
        var a = w.Archive;
        int before = a.WeaponDatas.Count + a.MercDatas.Count;
        w.Hub.AddGoods(id, amount, 1, GoodsReasons.GateReward, out var seq);
        Assert.Equal(before + records, a.WeaponDatas.Count + a.MercDatas.Count);
        Assert.Equal("10001", seq);
    }

    [Fact]
    public void Granting_n_weapons_or_mercenaries_gives_n_records()
    {
        using var w = new DataWorld().Loaded();
        var seen = Events(w.Hub);
        int weapons = w.Archive.WeaponDatas.Count;
        // The fourth argument of this overload is the level, and seq returns only the first new
        // id, although three ids are used up.
        w.Hub.AddGoods("1100305", 3, 1, GoodsReasons.GateReward, out var seq);
        Assert.Equal(weapons + 3, w.Archive.WeaponDatas.Count);
        Assert.Equal("10001", seq);
        // Skipping the count taken before leaves just the new records, provided WeaponDatas lists
        // them last.
        Assert.Equal(new[] { "10001", "10002", "10003" }, w.Archive.WeaponDatas.Values.Skip(weapons).Select(r => r.SeqID));
        Assert.All(w.Archive.WeaponDatas.Values.Skip(weapons), r => Assert.Equal((1, 1, "1100305"), (r.Amount, r.Level, r.WeaponID)));
        // One pair of events covers the whole grant, not one pair per weapon.
        Assert.Equal(new[] { "Shop:WeaponBuy", "WareHouse:WeaponAddRemove" }, seen);

        seen.Clear();
        w.Hub.AddGoods("5100102", 2, 5, GoodsReasons.GateReward, out var merc);
        Assert.Equal(2, w.Archive.MercDatas.Count);
        Assert.Equal(5, w.Archive.MercDatas[merc].Level);
        Assert.Equal(new[] { "Shop:MercBuy", "WareHouse:MercAddRemove" }, seen);

        seen.Clear();
        // Skins stack, unlike weapons and mercenaries: 2 and then 1 end as a single record with
        // Amount 3. The skin being worn stays 71001, so a grant does not put the new one on.
        w.Hub.AddGoods("71002", 2, GoodsReasons.GateReward);
        w.Hub.AddGoods("71002", 1, GoodsReasons.GateReward);
        Assert.Equal(3, w.Archive.SkinDatas["71002"].Amount);
        Assert.Equal("71001", w.Archive.SkinID);
    }

    /// <summary>
    /// 68001 does exist in the random box table, yet AddGoods neither opens nor stores it. The
    /// other rows are an empty id, an id without a table row and a known id with amount 0.
    /// </summary>
    [Theory]
    [InlineData("68001", 5)]
    [InlineData("", 5)]
    [InlineData("99999", 5)]
    [InlineData("63002", 0)]
    public void Boxes_unknown_ids_and_zero_amounts_grant_nothing(string id, int amount)
    {
        using var w = new DataWorld().Loaded();
        var before = w.Hub.ArchiveLoader.BuildDocumentText();
        var seen = Events(w.Hub);
        w.Hub.AddGoods(id, amount, GoodsReasons.GateReward);
        Assert.Empty(seen);
        // Comparing the whole save text also catches a change in a field this test does not name.
        Assert.Equal(before, w.Hub.ArchiveLoader.BuildDocumentText());
    }

    [Fact]
    public void Experience_climbs_several_levels_at_once_and_fills_energy()
    {
        using var w = new DataWorld().Loaded();
        var a = w.Archive;
        a.SetEnPropValue("63001", 10);
        var levels = new List<(int, int)>();
        var seen = Events(w.Hub);
        w.Hub.OnRoleLevelChanged += (f, t) => levels.Add((f, t));
        // Level 1 takes 100 and level 2 takes 200 of the 350 points, which leaves 50 at level 3.
        // The level event comes once, as (1, 3), and energy goes from 10 to the 40 of the level 3
        // row.
        w.Hub.AddGoods("63004", 350, GoodsReasons.GateReward);
        Assert.Equal(3, a.RoleData.RoleLevel);
        Assert.Equal(50, a.Exp);
        Assert.Equal(new[] { (1, 3) }, levels);
        Assert.Equal(40, a.Energy);
        // the level-up also redraws the status bar (the new energy cap)
        Assert.Equal(new[] { "CharInfo", "Status", "CharInfo" }, seen);

        seen.Clear();
        w.Hub.AddGoods("63004", 10, GoodsReasons.GateReward);
        Assert.Equal(new[] { "CharInfo" }, seen);
        // Far more than the table can use: the climb has to end at level 4, the last row.
        w.Hub.AddGoods("63004", 100000, GoodsReasons.GateReward);
        Assert.Equal(4, a.RoleData.RoleLevel);
    }

    /// <summary>
    /// Events for spending can differ from those for granting the same id: 66101 raises WeaponProp
    /// here but CharInfo when granted. 65101 raises two, the warehouse one first.
    /// </summary>
    [Theory]
    [InlineData("63002", 40, "Status")]
    [InlineData("63003", 40, "Status")]
    [InlineData("61002", 1, "BattleUI:RpgChange,Cost,1|WeaponProp")]
    [InlineData("65101", 2, "WareHouse:PartAddRemove|CharInfo")]
    [InlineData("64101", 2, "WareHouse:PartAddRemove")]
    [InlineData("62003", 1, "WareHouse:PropAddRemove")]
    [InlineData("66101", 1, "WeaponProp")]
    [InlineData("67001", 1, "WareHouse:FragmentAddRemove")]
    public void Spending_goods_lowers_the_holding_and_raises_its_events(string id, int amount, string events)
    {
        using var w = new DataWorld().Loaded();
        w.Archive.SetEnPropValue(id, 50);
        var seen = Events(w.Hub);
        w.Hub.CostGoods(id, amount, GoodsCostReasons.ShopBuy);
        Assert.Equal(50 - amount, w.Archive.GetPropAmount(id));
        Assert.Equal(events.Split('|'), seen);
    }

    [Fact]
    public void Spending_coins_counts_the_coin_task_and_overdraws_are_the_callers_business()
    {
        using var w = new DataWorld().Loaded();
        var a = w.Archive;
        a.CoinTo(10);
        // CostCoin does not check the balance, so 10 - 30 gives -20; a caller must compare first,
        // as BuyGoods does. The 30 also counts towards both coin tasks, the 1 day and the 7 day
        // one.
        a.CostCoin(30);
        Assert.Equal(-20, a.Coin);
        Assert.Equal(30, a.TaskDatas["91001"].Amount);
        Assert.Equal(30, a.TaskDatas["91002"].Amount);
        a.CostCoin(-5);
        Assert.Equal(-20, a.Coin);
        // The two methods treat a negative amount differently: CostCoin(-5) is ignored, while
        // CostProp with -5 adds 5 and brings -20 to -15.
        a.CostProp("63002", -5);
        Assert.Equal(-15, a.Coin);
        var seen = Events(w.Hub);
        // CostGoods raises no event for experience or for a weapon id; weapons are removed through
        // CostWeapon with their sequence id.
        w.Hub.CostGoods("63004", 5, GoodsCostReasons.Battle);
        w.Hub.CostGoods("1100301", 1, GoodsCostReasons.Battle);
        Assert.Empty(seen);
    }

    [Fact]
    public void Buying_pays_coins_or_diamonds_and_refuses_when_short()
    {
        using var w = new DataWorld().Loaded();
        var a = w.Archive;
        a.CoinTo(100);
        a.SetEnPropValue("63003", 5);
        // The arguments after the reason are the paying id, the price, the goods id and the
        // amount. At 101 against 100 coins the purchase is refused and the coins stay; the next
        // call shows that a price equal to the balance is accepted.
        Assert.False(w.Hub.BuyGoods(GoodsCostReasons.ShopBuy, "63002", 101, "61001", 1));
        Assert.Equal(100, a.Coin);
        Assert.True(w.Hub.BuyGoods(GoodsCostReasons.ShopBuy, "63002", 100, "61001", 1));
        Assert.Equal(0, a.Coin);
        int freeCoin = a.RoleData.FreeCoin;
        // With 61001 as the paying id the price is taken from diamonds, 5 down to 0. The 7 coins
        // bought count as free coins too.
        Assert.True(w.Hub.BuyGoods(GoodsCostReasons.ShopBuy, "61001", 5, "63002", 7));
        Assert.Equal(0, a.Diamond);
        Assert.Equal(7, a.Coin);
        Assert.Equal(freeCoin + 7, a.RoleData.FreeCoin);
    }

    [Fact]
    public void Pay_products_grant_their_goods_and_an_unknown_pay_id_reports_failure()
    {
        using var w = new DataWorld().Loaded();
        int diamonds = w.Archive.Diamond, weapons = w.Archive.WeaponDatas.Count;
        // Product 2001 also lists 63002 with amount 0 as its second reward. Product 2013 gives two
        // weapons and 1000 coins, hence the weapon count rises by 2.
        Assert.True(w.Hub.AddGoodsByPayID("2001", GoodsReasons.CostCashBuyDiamond));
        Assert.Equal(diamonds + 500, w.Archive.Diamond);
        Assert.True(w.Hub.AddGoodsByPayID("2013", GoodsReasons.CostCashBuyPack));
        Assert.Equal(weapons + 2, w.Archive.WeaponDatas.Count);
        var before = w.Hub.ArchiveLoader.BuildDocumentText();
        // No row has id 2099: the call returns false, leaves the save text as it was and logs an
        // error, so the caller has to look at the result.
        Assert.False(w.Hub.AddGoodsByPayID("2099", GoodsReasons.CostCashBuyPack));
        Assert.Equal(before, w.Hub.ArchiveLoader.BuildDocumentText());
        Assert.Contains(w.Log.Errors, e => e.StartsWith("未检索到计费点数据！2099", StringComparison.Ordinal));
    }

    [Fact]
    public void Sequence_ids_count_up_and_skip_ids_already_taken()
    {
        using var w = new DataWorld().Loaded();
        var a = w.Archive;
        // Occupies 10002 by hand under a key equal to its own sequence id, so the generator gives
        // 10001, warns about 10002 and moves on to 10003.
        a.WeaponDatas["10002"] = WeaponDataArchive.CreateArchive("10002", "1100301", 1, 1, false, false);
        Assert.Equal("10001", w.Hub.GenDBSeqID());
        Assert.Equal("10003", w.Hub.GenDBSeqID());
        Assert.Contains(w.Log.Warnings, t => t.StartsWith("序列号已被占用，跳过！10002", StringComparison.Ordinal));
        var id = a.AddWeapon("1100301", 1, 1);
        a.CostWeapon(id);
        // A sold weapon's id is not handed out again straight away, so an old reference to it
        // cannot point at the weapon added next.
        Assert.NotEqual(id, a.AddWeapon("1100301", 1, 1));
    }

    /// <summary>
    /// The weapon and mercenary ids are a base from the tables plus two digits: 1100303 is 11003
    /// with 03, and 5100101 is 51001 with 01. 12345 is in no table and covers the fallback.
    /// </summary>
    [Theory]
    [InlineData("63002", GoodsTypes.Prop)]
    [InlineData("67001", GoodsTypes.WeaponFragment)]
    [InlineData("1100303", GoodsTypes.Weapon)]
    [InlineData("71001", GoodsTypes.Skin)]
    [InlineData("5100101", GoodsTypes.Merc)]
    [InlineData("68001", GoodsTypes.RandomBox)]
    [InlineData("12345", GoodsTypes.Unknown)]
    public void Goods_are_described_by_the_first_table_that_has_them(string id, GoodsTypes kind)
    {
        using var w = new DataWorld().Loaded();
        Assert.Equal(kind, w.Hub.QueryGoodsInfo(id, 2, out var sprite, out var dsp, out _));
        Assert.Equal(kind == GoodsTypes.Weapon, w.Hub.IsWeaponGoods(id));
        // An unknown id still gets something to display: sprite 63012 and the bare amount.
        if (kind == GoodsTypes.Unknown) Assert.Equal(("63012", "x2"), (sprite, dsp));
        if (kind == GoodsTypes.Prop) Assert.Equal("x2", dsp);
        // A fragment or a box reads as its name, a space and the amount ("Weapon box x2").
        w.Hub.QueryGoodsInfo(id, out _, out var name, out _);
        if (kind is GoodsTypes.RandomBox or GoodsTypes.WeaponFragment) Assert.Equal(name + " x2", dsp);
        // These three checks do not depend on the row. Both descriptions fall back to a text
        // meaning "unknown reason", and even 99 cast to the enum counts as free.
        Assert.Equal("未知原因", DataCenter.ReasonDsc(GoodsReasons.CostCashBuyCoin));
        Assert.Equal("未知原因", DataCenter.CostReasonDsc(GoodsCostReasons.PropBuy));
        Assert.True(DataCenter.IsFreeGoods((GoodsReasons)99));
    }
}
