/*
 * Checks how row data classes turn table cells into game values: growth formulas, drop lists, win
 * and star conditions, prices, display texts and lookups. A test either parses one JSON row with
 * Row.Of and ParseData, or creates a TableWorld, loads tables through its Loader and queries its
 * Hub. Expected misses are read back from the world's Log. Texts, random numbers, language and the
 * purchase layer are static settings, so a test assigns them after creating its world or host and
 * before the call that reads them.
 */
using Engine;
using Game;

namespace Game.Tests.Config;

public class RowRulesTests
{
    [Fact]
    public void Equipment_values_grow_from_level_0_and_materials_follow_quality_bands()
    {
        var e = new EquipData();
        e.ParseData(Row.Of("{\"ID\":\"50003\",\"P3Def\":10,\"P3DefGrowth\":2.5,\"P4Hp\":100,\"P4HpGrowth\":20,\"P1Attack\":5,\"P1AttackGrowth\":1.5}"));
        // Value is base plus growth times level: 10, 12.5 and 15. The integer stat drops the half,
        // so level 1 gives 12, while the float attack below keeps its 6.5.
        Assert.Equal((10, 12, 15), (e.P3DefOnLevel(0), e.P3DefOnLevel(1), e.P3DefOnLevel(2)));
        Assert.Equal(6.5f, e.P1AttackOnLevel(1));
        e.EquipLevel = 2;
        var sum = new EquipData();
        // Enhance adds the other item's stats at that item's EquipLevel and accumulates over
        // calls. At level 2 defence is 15 and health is 100 + 2 * 20 = 140, so two calls give 30
        // and 280.
        sum.Enhance(e);
        sum.Enhance(e);
        Assert.Equal((30, 280), (sum.EnhanceP3Def, sum.EnhanceP4Hp));
        sum.ResetEnhance();
        Assert.Equal((0, 0, 0f), (sum.EnhanceP3Def, sum.EnhanceP4Hp, sum.EnhanceP1Attack));

        using var w = new TableWorld();
        w.Loader.LoadTables();
        Assert.Equal("65203", EquipData.QueryMaterialID("50003", 2));
        // Five amounts come back, one for each quality band, and each band starts ten levels after
        // the one before. Slot i holds the level minus 10 * i, floored at zero: level 11 gives 11
        // and 1, level 45 gives 45, 35, 25, 15, 5.
        Assert.Equal(new[] { 10, 0, 0, 0, 0 }, EquipData.QueryEquipUpMaterials("50001", 10).Select(m => m.amount));
        Assert.Equal(new[] { 11, 1, 0, 0, 0 }, EquipData.QueryEquipUpMaterials("50001", 11).Select(m => m.amount));
        Assert.Equal(new[] { 45, 35, 25, 15, 5 }, EquipData.QueryEquipUpMaterials("50002", 45).Select(m => m.amount));
        // An unknown equipment category yields an empty id and a logged error instead of an
        // exception.
        Assert.Equal("", EquipData.QueryMaterialID("50006", 1));
        Assert.Contains("得到无效的装备种类！categoryID=50006 quality=1", w.Log.Errors);
    }

    [Fact]
    public void Random_drop_groups_draw_counts_and_hand_out_the_rest_front_to_back()
    {
        using var w = new TableWorld();
        var level = new LevelData();
        var drops = new List<RewardData>();
        // total 10 over 3 entries: cap 3; per entry an amount in 1..3 and an id, then extras from what is left
        Rand.Source = new ScriptedRandomSource(2, 0, 1, 1, 3, 0, 2, 1, 1);
        // The script is consumed in order: three pairs of amount and id index, (2, 0), (1, 1) and
        // (3, 0), then the extras 2, 1, 1. Changing the order of draws in the parser breaks this
        // test even if the totals still add up.
        level.ParseRandomDropInfo(drops, 10, 3, "61001-61002");
        Assert.Equal(new[] { "61001", "61002", "61001" }, drops.Select(d => d.goodsID));
        // 2 + 1 + 3 drawn, 4 left: +2 (2 left), +1 (1 left), +1
        Assert.Equal(new[] { 4, 2, 4 }, drops.Select(d => d.amount));
        Assert.True(drops.Sum(d => d.amount) <= 10);

        // The parser appends to the list it is given, so it is emptied between cases.
        drops.Clear();
        // With as many kinds as items the cap is 5 / 5 = 1, so each entry gets exactly one
        // whatever is drawn.
        level.ParseRandomDropInfo(drops, 5, 5, "62001");
        Assert.All(drops, d => Assert.Equal(1, d.amount));
        Assert.Equal(5, drops.Count);

        drops.Clear();
        // Two items cannot fill three kinds, so the request is refused as a whole: no partial
        // list, just an error.
        level.ParseRandomDropInfo(drops, 2, 3, "62001");
        Assert.Empty(drops);
        Assert.Contains("随机掉落道具数量设置错误！掉落总数=2 需要掉落类型数量=3", w.Log.Errors);

        // The error of the previous case must go first, because the next one asserts that a row of
        // zeros, meaning no random drop, stays silent.
        w.Log.Clear();
        level.ParseRandomDropInfo(drops, 0, 0, "");
        Assert.Empty(drops);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_win_lists_sure_drops_random_groups_coins_and_experience_in_order()
    {
        using var w = new TableWorld();
        var level = new LevelData();
        level.ParseData(Row.Of("{\"ID\":\"1\",\"MustDrop1\":\"64101\",\"MustDropSum1\":2,\"RandomDrop1\":\"65101\",\"RandomDropSum1\":1,\"RandomDropMaxSpecies1\":1,"
                               + "\"MustDrop2\":\"\",\"MustDropSum2\":0,\"MustDrop3\":\"66101\",\"MustDropSum3\":1,\"Coin\":300,\"Exp\":40}"));
        var list = level.QueryDropDatas();
        // Sure and random groups are interleaved by their number, then coins (63002) and
        // experience (63004) close the list. The blank second sure drop still takes a place with
        // amount 0, so readers of the list must expect an empty id. Random groups 2 and 3, whose
        // cells are absent, add nothing.
        Assert.Equal(new[] { "64101", "65101", "", "66101", "63002", "63004" }, list.Select(r => r.goodsID));
        Assert.Equal(new[] { 2, 1, 0, 1, 300, 40 }, list.Select(r => r.amount));
    }

    /// <summary>
    /// The arguments matter for kind 3 alone, where the first is the count and the second a role
    /// code; code 0 leaves the role at Identity, which stands for any enemy. Kinds outside 1 to 3,
    /// such as 0 and 7, fall back to KillAllEnemy with the arguments dropped.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, CondPassType.KillAllEnemy, RoundRoleType.Identity, 0)]
    [InlineData(2, 5, 3, CondPassType.KillAllBoss, RoundRoleType.Identity, 0)]
    [InlineData(3, 10, 3, CondPassType.KillNSpecailEnemy, RoundRoleType.EnemyRifle, 10)]
    [InlineData(3, 10, 0, CondPassType.KillNSpecailEnemy, RoundRoleType.Identity, 10)]
    [InlineData(0, 10, 3, CondPassType.KillAllEnemy, RoundRoleType.Identity, 0)]
    [InlineData(7, 10, 3, CondPassType.KillAllEnemy, RoundRoleType.Identity, 0)]
    public void Pass_conditions_from_the_row(int kind, int a1, int a2, CondPassType type, RoundRoleType kill, int count)
    {
        var c = LevelData.ParseCondPass(kind, a1, a2);
        Assert.Equal((type, kill, count, kill != RoundRoleType.Identity), (c.condPassType, c.killType, c.killCount, c.IsKillSpecial));
    }

    [Fact]
    public void Kill_count_pass_counts_only_its_kind_and_formats_its_progress()
    {
        using var w = new TableWorld();
        // The key suffix follows the role, not the count or the table code: code 3 becomes
        // EnemyRifle and looks up suffix 10, while Identity looks up suffix 1. That the kill count
        // is also 10 is a coincidence.
        DataMsg.Source = k => k switch { "TIP_PASS_KILL_MSG_COND1" => "Kill {0} ", "TIP_PASS_KILL_MSG1_10" => "riflemen", "TIP_PASS_KILL_MSG1_1" => "enemies", _ => k };
        var c = LevelData.ParseCondPass(3, 10, 3);
        Assert.Equal("Kill 10 riflemen", c.ToString());
        // Kills of another role are ignored when the condition names one, so the count stays at 0.
        c.KillRole(RoundRoleType.EnemySnipe, 4);
        Assert.Equal(0, c.KilledCount);
        c.KillRole(RoundRoleType.EnemyRifle, 3);
        Assert.False(c.DetermineCond());
        // Once something has been counted the text switches from the bare target to progress over
        // target.
        Assert.Equal("Kill 3/10 riflemen", c.ToString());
        // 3 + 12 = 15 kills pass the target, yet the text stops at 10/10.
        c.KillRole(RoundRoleType.EnemyRifle, 12);
        Assert.True(c.DetermineCond());
        Assert.Equal("Kill 10/10 riflemen", c.ToString());
        c.Reset();
        Assert.Equal((false, 0), (c.IsCompleted, c.KilledCount));
        Assert.Equal("Kill 10 enemies", LevelData.ParseCondPass(3, 10, 0).ToString());

        var all = LevelData.ParseCondPass(1, 0, 0);
        // A kill-all condition cannot tell from counted kills that the field is empty. It stays
        // unmet until other code sets IsCompleted.
        all.KillRole(RoundRoleType.EnemyRifle, 5);
        Assert.False(all.DetermineCond());
        all.IsCompleted = true;
        Assert.True(all.DetermineCond());
    }

    /// <summary>
    /// Both limits are inclusive: a timer of exactly 120 and health of exactly 50 still earn the
    /// star. Time must not go above its limit, health must not go below.
    /// </summary>
    [Theory]
    [InlineData(4, 120, 0, 119.5f, true)]
    [InlineData(4, 120, 0, 120f, true)]
    [InlineData(4, 120, 0, 120.5f, false)]
    [InlineData(5, 50, 0, 50f, true)]
    [InlineData(5, 50, 0, 49.9f, false)]
    public void Timer_and_health_stars(int kind, int a1, int a2, float value, bool met)
    {
        var s = LevelData.ParseCondStar(kind, a1, a2);
        // Kind 4 reads the elapsed time and kind 5 the remaining health percentage, so the sample
        // goes into the counter that the kind looks at.
        if (kind == 4) s.TimedCount = value; else s.HpPercentedCount = value;
        // DetermineCond is called first because IsCompleted is checked as the record of its
        // result.
        Assert.Equal(met, s.DetermineCond());
        Assert.Equal(met, s.IsCompleted);
    }

    [Fact]
    public void Star_conditions_build_and_describe_themselves()
    {
        using var w = new TableWorld();
        w.Loader.LoadTables();
        DataMsg.Source = k => k switch
        {
            "TIP_PASS_KILL_MSG_COND2" => "Combo {0} ", "TIP_PASS_KILL_MSG1_1" => "enemies", "TIP_PASS_KILL_MSG2" => "Within {0} s",
            "TIP_PASS_KILL_MSG3" => "Keep {0}%", "TIP_PASS_KILL_MSG4" => "Use {1} x{0}", "P_61001" => "Grenade", _ => k,
        };
        // Kind 0 becomes a combo condition with a target of 0, ignoring both arguments. Nothing is
        // required, so it is met at once.
        var none = LevelData.ParseCondStar(0, 9, 9);
        Assert.Equal((CondStarType.ComboKill, 0), (none.condStarType, none.killCount));
        Assert.True(none.DetermineCond());
        Assert.Equal("Combo 0 enemies", none.ToString());
        // Progress is capped by the target here too, so two kills against a target of 0 read 0/0.
        none.KilledCount = 2;
        Assert.Equal("Combo 0/0 enemies", none.ToString());

        Assert.Equal("Within 90 s", LevelData.ParseCondStar(4, 90, 0).ToString());
        Assert.Equal("Keep 70%", LevelData.ParseCondStar(5, 70, 0).ToString());
        // For the prop kind the first argument is the number of uses and the second the item id,
        // which is turned into a string. The template gets the count as {0} and the item name as
        // {1}, so a translation may order them freely.
        var prop = LevelData.ParseCondStar(6, 2, 61001);
        Assert.Equal(("61001", 2), (prop.propID, prop.propCount));
        Assert.Equal("Use Grenade x2", prop.ToString());
        prop.PropUsedCount = 2;
        Assert.True(prop.DetermineCond());
        var head = LevelData.ParseCondStar(3, 5, 9);
        Assert.Equal((CondStarType.HeadKill, RoundRoleType.EnemyBox, true), (head.condStarType, head.killType, head.isKillSpecial));
        // Role codes end at 9, the box used above; 10 falls back to Identity.
        Assert.Equal(RoundRoleType.Identity, LevelData.GetRoleTypeByDB(10));
        // The text source echoes unknown keys, so an empty result shows that a role without a kill
        // text is given none, not that a lookup failed.
        Assert.Equal("", CondStar.KillStringFromat(true, RoundRoleType.Merc));
    }

    /// <summary>A task's target is written into its description; in Russian the noun after it takes the form that
    /// goes with that number (3 уровня, 30 уровней).</summary>
    [Theory]
    [InlineData("91001", "Выиграйте 3 уровня кампании")]
    [InlineData("93701", "Выиграйте 30 уровней кампании")]
    [InlineData("91003", "Улучшите оружие 3 раза")]
    [InlineData("93601", "Улучшите оружие 100 раз")]
    public void Russian_task_descriptions_put_the_noun_in_the_form_of_their_count(string task, string text)
    {
        using var w = new TableWorld();
        w.Loader.LoadTables();
        Engine.Localization.Language = "русский";
        // The description is read after the language is set, since its wording depends on it.
        Assert.Equal(text, w.Hub.TaskDatas[task].Dsc);
    }

    /// <summary>
    /// Built from the engine's own list, so an added language is tested without touching this
    /// class. MemberData needs the member to be public and static.
    /// </summary>
    public static readonly TheoryData<string> Languages = new(Engine.Localization.Languages);

    /// <summary>The shipped kill goals read as a sentence in every language: the count and the noun inside it, no
    /// "goal: noun" colon template, the noun in the form that goes with the count.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Kill_goals_read_as_sentences_in_every_language(string language)
    {
        using var host = new HeadlessHost();
        Engine.Localization.Language = language;
        // Three goals, eleven role codes and two counts give 66 sentences for each language.
        // Counts 3 and 20 take different noun forms in Russian.
        foreach (int goal in new[] { 1, 2, 3 })
            foreach (int kind in Enumerable.Range(0, 11))           // any enemy, the nine kinds of the table, an unknown code
                foreach (int count in new[] { 3, 20 })
                {
                    var text = LevelData.ParseCondStar(goal, count, kind).ToString();
                    // A semicolon separates the plural forms inside a text, so one left in the
                    // sentence means no form was picked. The class covers both the ASCII and the
                    // full-width colon.
                    Assert.DoesNotMatch("[:：;]", text);
                    Assert.Contains(count.ToString(Num.Inv), text);
                    // Sentences are joined from pieces, and a language that leaves a piece empty
                    // must not leave a stray space at either end.
                    Assert.Equal(text.Trim(), text);
                }
        var pass = LevelData.ParseCondPass(3, 20, 0).ToString();
        Assert.DoesNotMatch("[:：;]", pass);
        // Walks the whole enum, including roles that the table codes cannot reach and those whose
        // kill text is empty, which PluralForm must accept.
        foreach (var type in Enum.GetValues<RoundRoleType>())
            foreach (int count in new[] { 1, 3, 20 })
                Assert.DoesNotContain(";", Engine.Localization.PluralForm(CondStar.KillStringFromat(true, type), count));
        // Russian shows the agreement plainly: 2 and 3 take one form, 5 and 20 another. Goal 1
        // adds the words for a streak, goal 2 is a plain kill and goal 3 adds the headshot; codes
        // 4 and 7 supply the sniper and the armoured vehicle.
        if (language == "русский")
        {
            Assert.Equal("Уничтожить 20 врагов", pass);
            Assert.Equal("Уничтожить 3 врага", LevelData.ParseCondStar(2, 3, 0).ToString());
            Assert.Equal("Уничтожить 5 снайперов подряд", LevelData.ParseCondStar(1, 5, 4).ToString());
            Assert.Equal("Уничтожить 2 бронемашины выстрелом в голову", LevelData.ParseCondStar(3, 2, 7).ToString());
        }
        if (language == "English") Assert.Equal("Kill 20 enemies", pass);

        // A goal of using a supply takes the form of its count too.
        DataCenter.instance.LoadData();
        // The name is looked up after the language is set, so it matches the one inside the goal
        // text.
        string rocket = DataCenter.instance.QueryNameByID("61002");
        string Use(int n) => LevelData.ParseCondStar(6, n, 61002).ToString();
        // 1, 2 and 5 fall into the three Russian plural classes, so a text with a missing form
        // shows up here.
        foreach (int count in new[] { 1, 2, 5 }) Assert.DoesNotContain(";", Use(count));
        if (language == "English") Assert.Equal(new[] { "Use " + rocket + " once", "Use " + rocket + " 2 times" }, new[] { Use(1), Use(2) });
        if (language == "русский")
            Assert.Equal(new[] { "Использовать «" + rocket + "» 1 раз", "Использовать «" + rocket + "» 3 раза", "Использовать «" + rocket + "» 5 раз" },
                new[] { Use(1), Use(3), Use(5) });
    }

    [Fact]
    public void Level_flags_and_difficulty_texts()
    {
        using var w = new TableWorld();
        // Echoing the key makes the chosen text key itself the value under test.
        DataMsg.Source = k => k;
        var l = new LevelData();
        l.ParseData(Row.Of("{\"ID\":\"81101\",\"Mode\":1,\"HardLevel\":0,\"StageType\":3}"));
        Assert.True(l.IsGateMode && l.IsSniperGate && !l.WaitUnlock);
        Assert.Equal("TIP_HARD1", l.GetHardDsp());
        // Difficulty 4, like 0 above, is outside the named range and falls back to the first text,
        // while 3 gets its own.
        l.HardLevel = 4;
        Assert.Equal("TIP_HARD1", l.GetHardDsp());
        l.HardLevel = 3;
        Assert.Equal("TIP_HARD3", l.GetHardDsp());
    }

    /// <summary>
    /// Prices are in hundredths of the currency. CNY returns the row's own price; the others do not
    /// follow one fixed rate: 300 becomes 99 in USD, but 3000 becomes 700 and 64800 becomes 16200.
    /// Zero stays zero in each.
    /// </summary>
    [Theory]
    [InlineData(300, 300, 99, 3000, 1000, 6500)]
    [InlineData(3000, 3000, 700, 14000, 5000, 22000)]
    [InlineData(64800, 64800, 16200, 329000, 125000, 530000)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void Vip_prices_in_store_currencies(int price, int cny, int usd, int twd, int hkd, int inr)
    {
        using var w = new TableWorld();
        var v = new VipData { Price = price };
        Assert.Equal((cny, usd, twd, hkd, inr), (v.GetI18nPrice("CNY"), v.GetI18nPrice("USD"), v.GetI18nPrice("TWD"), v.GetI18nPrice("HKD"), v.GetI18nPrice("INR")));
    }

    [Fact]
    public void Vip_thresholds_stay_in_the_table_currency_until_the_store_reports_and_never_overflow()
    {
        using var w = new TableWorld();
        w.Loader.LoadPayDatas();
        var hub = w.Hub;
        var v = new VipData { Price = 2000000 };
        Assert.False(hub.HasStorePrice);
        Assert.Equal(2000000, v.GetI18nPrice());
        // no store report: the rate is the table's own (12800 fen against 3299 US cents), not 100000
        Assert.Equal(12800f / 3299f, hub.GetPriceRate(), 4);
        // A currency without a price of its own takes the dollar price times the current rate.
        // With the table's rate the result lands close to the original amount.
        Assert.InRange(v.GetI18nPrice("EUR"), 1900000, 2000000);

        // Pay point 2017 is the reference: the rate is its store amount divided by its table price
        // of 3299 US cents.
        var reference = hub.GetPayData("2017");
        reference.I18nPriceAmountMicros = int.MaxValue;   // an absurd store price: clamp, do not wrap
        Assert.True(hub.HasStorePrice);
        // The rate is now about 650950, so the product is far beyond an int and must stop at
        // int.MaxValue.
        Assert.Equal(int.MaxValue, v.GetI18nPrice("XXX"));
        reference.I18nPriceAmountMicros = 3299;
        Assert.Equal(1.0f, hub.GetPriceRate());
        // At a rate of 1 the result is simply the dollar price, 16200 for 64800.
        Assert.Equal(16200, new VipData { Price = 64800 }.GetI18nPrice("EUR"));
        // Without the reference row there is nothing to divide, so the rate falls back to 1 and
        // the currency code to an empty string.
        hub.PayDatas["Datas/bin_pays0"].Remove("2017");
        Assert.Equal(1.0f, hub.GetPriceRate());
        Assert.Equal("", hub.GetI18nPriceCurrencyCode());
    }

    [Fact]
    public void Vip_display_and_pay_display_follow_the_store_state()
    {
        using var w = new TableWorld();
        DataMsg.Source = k => k switch { "TIP_PRICE_LOADING" => "loading", "TIP_BUY_PRICE2" => "Y{0}", "TIP_BUY_PRICE1" => "SP{0}", "TIP_FREE" => "free", _ => k };
        w.Loader.LoadPayDatas();
        // Amounts are hundredths and the text drops trailing zeros, so 64800 reads 648 and 990
        // below reads 9.9.
        Assert.Equal("648", new VipData { Price = 64800 }.GetI18nPriceDisplay());
        var pay = w.Hub.GetPayData("2002");
        // where a purchase is granted at once (no store) nothing is charged, whatever the catalogue says
        Assert.True(VeskAppUtil.PurchasesAreFree);
        Assert.Equal("free", pay.PriceDisplay);
        // With a layer that takes payment to a store, purchases stop being free and the catalogue
        // price appears.
        VeskAppUtil.CrossPlatformUtil = new StoreLayer();
        Assert.False(VeskAppUtil.PurchasesAreFree);
        Assert.Equal("Y10", pay.PriceDisplay);
        pay.mPrice = 990;
        Assert.Equal("Y9.9", pay.PriceDisplay);
        DataCenter.IsChannelSP = true;
        Assert.Equal("SP9.9", pay.PriceDisplay);
        DataCenter.IsChannelSP = false;
        // Once prices are to come from the app store, the table price is no longer shown; until a
        // report arrives both displays say loading.
        DataCenter.IsAppStorePrice = true;
        Assert.Equal("loading", pay.PriceDisplay);
        Assert.Equal("loading", new VipData { Price = 64800 }.GetI18nPriceDisplay());
        // One good entry is followed by one without an id and one with an unknown id; neither may
        // stop the good one from being applied.
        VeskAppUtil.ChangeStateAppStorePrice("[{\"productId\":\"2017\",\"title\":\"Deluxe (Marksman)\",\"description\":\"d\","
                                             + "\"price_amount_micros\":\"99990000000\",\"price\":\"HK$999.90\",\"price_currency_code\":\"HKD\"},"
                                             + "{\"title\":\"no id\"},{\"productId\":\"9999\"}]");
        var deluxe = w.Hub.GetPayData("2017");
        // The bracketed part of the title is cut but the space before it stays. Micros are divided
        // by 10000 to reach hundredths: 99990000000 becomes 9999000. The display uses the store's
        // own price text, and the prefix is what stands before its digits.
        Assert.Equal(("Deluxe ", 9999000, "HK$999.90", "HK$"), (deluxe.Name, deluxe.Price, deluxe.PriceDisplay, w.Hub.GetI18nPricePrefix()));
        Assert.Equal("HKD", w.Hub.GetI18nPriceCurrencyCode());
        // The reported HKD currency now selects the VIP price: 125000 hundredths, shown as 1250.
        Assert.Equal("1250", new VipData { Price = 64800 }.GetI18nPriceDisplay());
        VeskAppUtil.ChangeStateAppStorePrice("not json");
        Assert.Contains("服务器计费点信息解析失败！", w.Log.Errors);
        Assert.True(PayData.IsPayPoint("2018"));
        // The ids just outside the range, 2000 and 2019, are rejected, and so are -1 and an empty
        // id.
        Assert.False(PayData.IsPayPoint("2019") || PayData.IsPayPoint("-1") || PayData.IsPayPoint("") || PayData.IsPayPoint("2000"));
    }

    /// <summary>A platform layer that takes purchases to a store (which never answers here).</summary>
    sealed class StoreLayer : UtilsBase
    {
        public override void CallPay(string payID, bool isPrefer3rdPay) { }
    }

    /// <summary>
    /// The last two messages hold a readable product before or beside a duplicated key. The message
    /// must be read in full before anything is applied, otherwise 2017 would keep half an update.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"productId\":\"2017\"}")]
    [InlineData("[{\"productId\":\"2017\",\"title\":\"Deluxe\",\"price\":\"$1\"},{\"productId\":\"2001\",\"productId\":\"2002\"}]")]
    [InlineData("[{\"productId\":\"2017\",\"title\":\"Deluxe\",\"title\":\"Again\"}]")]
    public void A_store_message_that_cannot_be_read_is_logged_and_changes_nothing(string message)
    {
        using var w = new TableWorld();
        w.Loader.LoadPayDatas();
        int raised = 0;
        // Counting the event shows that listeners are not told about a message that was refused.
        w.Hub.OnAppStorePriceChanged += () => raised++;
        VeskAppUtil.ChangeStateAppStorePrice(message);
        Assert.Contains("服务器计费点信息解析失败！", w.Log.Errors);
        Assert.Equal(0, raised);
        var deluxe = w.Hub.GetPayData("2017");
        Assert.Equal(("", "", 0), (deluxe.I18nName, deluxe.I18nPriceCurrency, deluxe.I18nPriceAmountMicros));
    }

    /// <summary>
    /// The need depends on the level alone, so an empty MercData is enough. Values are multiples of
    /// 5 and the steps widen, from 15 between levels 1 and 2 to 125 between 9 and 10.
    /// </summary>
    [Theory]
    [InlineData(1, 60)] [InlineData(2, 75)] [InlineData(3, 100)] [InlineData(4, 135)] [InlineData(5, 175)]
    [InlineData(6, 230)] [InlineData(7, 295)] [InlineData(8, 380)] [InlineData(9, 485)] [InlineData(10, 610)]
    public void Mercenary_experience_to_the_next_level(int level, int exp) => Assert.Equal(exp, new MercData().NextExp(level));

    [Fact]
    public void Mercenary_rows_star_ids_and_skills()
    {
        using var w = new TableWorld();
        // Replaces the table's text, so it has to come before the load that reads it.
        w.Table("Datas/bin_mercenary", "[{\"ID\":\"7\",\"Name\":\"n\",\"WeaponType\":2,\"P0PowerP1\":30,\"P0PowerP2\":6,\"Gender\":0}]");
        w.Loader.LoadMercDatas();
        var m = w.Hub.MercDatas["7"];
        // Power is P1 plus P2 for each level above the first: 30 + 9 * 6 = 84 at level 10. The
        // absent price type reads as an empty string.
        Assert.Equal((30, 84, SkinGender.Female, "", WeaponTypes.Snipe), (m.P0Power(1), m.P0Power(10), m.Gender, m.PriceType, m.WeaponType));
        // A star id is the base id followed by two star digits, so 701 is mercenary 7 with star 1.
        // Null comes back when no base id is left (70), when the star is not a number (7ab) or
        // when the base is unknown (801).
        var star = MercStarData.Create("701", true);
        Assert.Equal(("7", 1), (star.MercBaseID, star.Star));
        Assert.Null(MercStarData.Create("70", true));
        Assert.Null(MercStarData.Create("7ab", true));
        Assert.Null(MercStarData.Create("801", true));
        Assert.Contains("未检索到佣兵基本数据！8", w.Log.Errors);

        var skill = new MercSkillData();
        skill.ParseData(Row.Of("{\"ID\":\"1\",\"Type\":2,\"Target\":7,\"EffectID\":5}"));
        Assert.Equal((MercSkillData.SkillAttackType.Passive, MercSkillData.SkillTargetType.All, 5), (skill.Type, skill.Target, skill.EffectID));
    }

    [Fact]
    public void Enemy_levels_resistances_and_weapons()
    {
        var e = new EnemySkinData();
        e.ParseData(Row.Of("{\"ID\":\"75004\",\"RoleType\":1,\"LevelHp1\":100,\"LevelHp100\":1090,\"Rss\":\"r1:30-r3:50-bad-r1:40\",\"AddedWeaponIds\":\"a-b\"}"));
        Assert.Equal(RoundRoleType.Hostage, e.RoleType);
        // Health runs in a straight line through levels 1 and 100: (1090 - 100) / 99 = 10 a level.
        // It is not capped, so level 101 gives 1100.
        Assert.Equal((100, 590, 1090, 1100), (e.P0HpOnLevel(1), e.P0HpOnLevel(50), e.P0HpOnLevel(100), e.P0HpOnLevel(101)));
        // The rate is 1 minus the resistance percentage. The unreadable entry is skipped and the
        // later r1:40 replaces r1:30, leaving 0.6; a weapon type without an entry takes full
        // damage.
        Assert.Equal(0.6f, e.GetRssHurtRate(WeaponTypes.Rifle), 4);
        Assert.Equal(0.5f, e.GetRssHurtRate(WeaponTypes.Gatling), 4);
        Assert.Equal(1f, e.GetRssHurtRate(WeaponTypes.Snipe));
        Assert.False(e.IsRssEnable(WeaponTypes.Rpg));
        Assert.Equal(new[] { "a", "b" }, e.GetAddedWeaponIds());
        var copy = new EnemySkinData();
        copy.CopyDataFrom(e);
        // The level belongs to the copy: raising it must not change the health of the source.
        copy.EquipLevel = 50;
        Assert.Equal(590, copy.EquipP0Hp);
        Assert.Equal(0, e.EquipP0Hp);

        e.ParseData(Row.Of("{\"RoleType\":11,\"Rss\":\"0\",\"AddedWeaponIds\":\"0\"}"));
        Assert.Equal(RoundRoleType.Hostage, e.RoleType); // an out-of-range cell leaves the kind as it was
        // A cell of 0 means none, both for resistances and for added weapons, and it clears what
        // the earlier row had set.
        Assert.False(e.IsRssEnable());
        Assert.Empty(e.GetAddedWeaponIds());
        Assert.True(RoleData.IsZombie("75461") && !RoleData.IsZombie("75456") && !RoleData.IsZombie("75460"));
        Assert.True(RoleData.IsEnemy(RoundRoleType.EnemyBox) && !RoleData.IsEnemy(RoundRoleType.Hostage) && RoleData.IsBloodEffect(RoundRoleType.Hostage));
    }

    [Fact]
    public void Boxes_dungeon_rewards_and_sweep_rounds()
    {
        using var w = new TableWorld();
        w.Table("Datas/bin_random_box", "[{\"ID\":\"B\",\"BoxType\":2,\"Star\":3,\"GoodsID\":\"61001-61002\",\"Amount\":2}]");
        w.Loader.LoadRandomBoxDatas();
        DataMsg.Source = k => k;
        Assert.Equal("TIP_BOX_INFO3", w.Hub.GetRandomBoxData("B").QueryName());
        // Index 1 picks the second of the box's two goods, 61002.
        Rand.Source = new ScriptedRandomSource(1);
        var reward = new DungeonRewardData { AItem1 = "B", AItem1Amount = 3, AItem2 = "63002", AItem2Amount = 10, AItem3 = "" };
        reward.dataKey.Round = 4;
        var copy = DungeonRewardData.Create(reward);
        // Opening replaces a box by its contents and multiplies the amounts: 3 boxes of 2 give 6.
        // Goods that are not boxes and empty slots stay as they are, and the original reward still
        // names the box.
        copy.OpenBox();
        Assert.Equal(("61002", 6, "63002", 10, ""), (copy.AItem1, copy.AItem1Amount, copy.AItem2, copy.AItem2Amount, copy.AItem3));
        Assert.Equal("B", reward.AItem1);
        // Round 4 lies beyond the highest drawn round, 3, and counts as a first reward while
        // PassedTimes is 0. One recorded pass is enough to end that.
        copy.UpdateFirstDropData(new DungeonDataArchive { PassedTimes = 0, DrawMaxRound = 3 });
        Assert.True(copy.IsFirstReward);
        Assert.Equal("61002", copy.Item1);
        copy.UpdateFirstDropData(new DungeonDataArchive { PassedTimes = 1, DrawMaxRound = 3 });
        Assert.False(copy.IsFirstReward);

        var list = new List<RewardData> { RewardData.Of("63002", 100), RewardData.Of("63004", 50), RewardData.Of("62003", 1) };
        // The rate is set before DropInfos, whose amounts are multiplied by it.
        var round = new RakeRoundData { RewardRate = 2 };
        round.DropInfos = list;
        Assert.Equal((200, 100, 2), (round.CoinDrop.amount, round.ExpDrop.amount, round.OtherDrops.Single().amount));
        // The doubling shows in the caller's own list, so a list handed over here no longer holds
        // its base amounts.
        Assert.Equal(200, list[0].amount);
        // A list without coins leaves the earlier CoinDrop in place instead of clearing it.
        round.DropInfos = new List<RewardData> { RewardData.Of("62001", 1) };
        Assert.Equal(200, round.CoinDrop.amount);
    }

    /// <summary>
    /// The format is goods id, colon, amount. Spaces around the amount and further parts are
    /// ignored; a missing or non-numeric amount returns false and leaves the reward empty.
    /// </summary>
    [Theory]
    [InlineData("63002:100", true, "63002", 100)]
    [InlineData("63002: 7 :x", true, "63002", 7)]
    [InlineData("63002", false, "", 0)]
    [InlineData("63002:lots", false, "", 0)]
    public void Reward_texts(string text, bool ok, string goods, int amount)
    {
        var r = new RewardData();
        Assert.Equal(ok, r.CreateData(text));
        Assert.Equal((goods, amount), (r.goodsID, r.amount));
    }

    [Fact]
    public void Redeem_codes_are_matched_by_salted_hash_of_the_normalised_code()
    {
        using var w = new TableWorld();
        var hash = RedeemData.CodeHash("Spring-2026");
        // Case and outer spaces are removed before hashing, so these spellings share one hash of
        // 64 characters.
        Assert.Equal(hash, RedeemData.CodeHash("  spring-2026 "));
        Assert.Equal(64, hash.Length);
        w.Table("Datas/bin_redeems", "[{\"Code\":\"" + hash + "\",\"RewardType\":\"63003\",\"Amount\":50}]");
        w.Loader.LoadRedeemDatas();
        Assert.Equal(50, w.Hub.GetRedeemData(" SPRING-2026").Amount);
        // What a player types is hashed before the lookup, so typing the stored hash finds
        // nothing. GetRedeemDataByHash takes the hash as it is.
        Assert.Null(w.Hub.GetRedeemData(hash));
        Assert.NotNull(w.Hub.GetRedeemDataByHash(hash));
        Assert.DoesNotContain("SPRING-2026", Resources.ReadText("Datas/bin_redeems", out var t) ? t : "");
    }

    [Fact]
    public void Lookups_log_their_misses_unless_silenced()
    {
        using var w = new TableWorld();
        w.Loader.LoadTables();
        var hub = w.Hub;
        Assert.Null(hub.GetPropData("nope", false));
        // Also shows that loading the full tables logged no error of its own.
        Assert.Empty(w.Log.Errors);
        Assert.Null(hub.GetPropData("nope"));
        Assert.Contains("未检索到道具！nope", w.Log.Errors);
        Assert.Null(hub.GetRoleData(999));
        Assert.Contains("未检索到主角属性数据！999", w.Log.Warnings);
        Assert.Null(hub.GetSpeakerData("x"));
        Assert.Null(hub.GetDailogueData("x"));
        // Speaker and dialogue misses share one message prefix, hence two entries for the two
        // calls above.
        Assert.Equal(2, w.Log.Errors.Count(e => e.StartsWith("未检索到剧情对话框数据！", StringComparison.Ordinal)));
        Assert.Null(hub.GetTutorialData(new TutorialKey { ID = "1", Step = 2 }));
        Assert.Contains("未检索到新手引导数据！ID=1 Step=2", w.Log.Warnings);
        Assert.NotNull(hub.GetTutorialData(new TutorialKey { ID = "900001", Step = 0 }));
        Assert.NotNull(hub.GetDungeonData(new DungeonKey("89101", 2)));
        // An unknown week gives an empty collection, not null, so callers can enumerate it
        // directly.
        Assert.Empty(hub.GetDailyWeekDatas(99));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, hub.GetDailyWeekDatas(2).Keys.Select(k => k.Day));
        Assert.Equal(LotteryTypes.Single, hub.GetLotteryData(LotteryTypes.Single).LotteryType);
        // The brackets reveal which key each id leads to. Weapon and mercenary ids lose their last
        // two digits first: 1100305 looks up 11003 and 7700304 looks up 77003.
        DataMsg.Source = k => "<" + k + ">";
        Assert.Equal("<P_61001>", hub.QueryNameByID("61001"));
        Assert.Equal("<WP_11003_N>", hub.QueryNameByID("1100305"));
        Assert.Equal("<SKIN_71002>", hub.QueryNameByID("71002"));
        Assert.Equal("<MC_77003_N>", hub.QueryNameByID("7700304"));
        Assert.Equal("未知物品", hub.QueryNameByID("12"));
        Assert.Null(hub.GetMercSkillData(new MercData { Skill = "none" }, false));
    }
}
