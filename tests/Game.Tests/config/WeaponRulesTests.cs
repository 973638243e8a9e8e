/*
 * Pins the arithmetic of weapons: stats by level, bonuses on an equipped copy, type predicates,
 * and the prices, materials and colours that WeaponQuality hands out. Most tests need no loader,
 * because Weapon() parses a small row directly; those that read the log or shipped rows open a
 * TableWorld first. The usual path is row, CopyDataFrom, EquipLevel, then bonuses, and that order
 * matters because writing the level computes the Equip values anew. The colour lists of
 * WeaponQuality are static and must be reset by whoever changes them.
 */
using Engine;
using Game;

namespace Game.Tests.Config;

public class WeaponRulesTests
{
    /// <summary>
    /// The maxima are chosen for easy sums: attack runs from 10 to 69 over 59 steps, exactly 1 per
    /// level. Extra cells are appended inside the object and so must begin with a comma.
    /// </summary>
    static WeaponData Weapon(int type = 1, string extra = "")
    {
        var w = new WeaponData();
        w.ParseData(Row.Of("{\"WeaponBaseID\":\"11003\",\"WeaponType\":" + type + ",\"P0Power\":100,\"MaxP0Power\":1000,\"P4Mag\":30,\"MaxP4Mag\":45,"
                           + "\"P1Attack\":10,\"MaxP1Attack\":69,\"P5Reload\":2,\"MaxP5Reload\":2,\"P3Rate\":5,\"MaxP3Rate\":5,\"P9BulletSpeed\":900" + extra + "}"));
        return w;
    }

    /// <summary>
    /// Each stat follows base + (max - base) * (level - 1) / 59. Power at level 4 is 100 + 900 * 3
    /// / 59 = 145.76, cut to 145; the magazine at level 5 is 30 + 15 * 4 / 59 = 31.02, cut to 31.
    /// The line is not clamped, so levels 0 and 61 run past its ends. Bullet speed has no maximum
    /// and stays at 900.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 30, 10f)]
    [InlineData(2, 115, 30, 11f)]
    [InlineData(4, 145, 30, 13f)]
    [InlineData(5, 161, 31, 14f)]
    [InlineData(30, 542, 37, 39f)]
    [InlineData(59, 984, 44, 68f)]
    [InlineData(60, 1000, 45, 69f)]
    [InlineData(61, 1015, 45, 70f)]
    [InlineData(0, 84, 29, 9f)]
    public void Levelled_stats_follow_the_line_and_hit_the_max_at_60(int level, float power, int mag, float attack)
    {
        var w = Weapon();
        Assert.Equal(power, w.P0PowerOnLevel(level));
        Assert.Equal(mag, w.P4MagOnLevel(level));
        Assert.Equal(attack, w.P1AttackOnLevel(level), 3);
        Assert.Equal(900f, w.P9BulletSpeedOnLevel(level));
    }

    [Fact]
    public void A_missing_max_cell_falls_to_zero_at_60_and_power_is_floored_at_level_1()
    {
        var w = new WeaponData();
        w.ParseData(Row.Of("{\"WeaponBaseID\":\"1\",\"WeaponType\":1,\"P0Power\":99.9,\"P6Acc\":70}"));
        Assert.Equal(99f, w.P0PowerOnLevel(1));
        Assert.Equal(0f, w.P6AccOnLevel(60));
        // An absent maximum counts as 0, so accuracy sinks from 70 to 0 at level 60. At level 31
        // it is 70 * 29 / 59 = 34.407.
        Assert.Equal(34.40678f, w.P6AccOnLevel(31), 3);
    }

    [Fact]
    public void A_copy_caches_level_1_and_bonuses_stack_until_the_level_is_written()
    {
        var row = Weapon();
        var copy = new WeaponData();
        copy.CopyDataFrom(row);
        Assert.Equal(1, copy.EquipLevel);
        Assert.Equal(10f, copy.EquipP1Attack);
        // Writing the level recomputes the cached stats from the row, here attack 69. Each
        // ApplyRoleData then adds 5, giving 79, and the discount halves that to 39.5.
        copy.EquipLevel = 60;
        var role = new RoleData { Attack = 5 };
        copy.ApplyRoleData(role);
        copy.ApplyRoleData(role);
        Assert.Equal(79f, copy.EquipP1Attack);
        copy.Discount(0.5f);
        Assert.Equal(39.5f, copy.EquipP1Attack);
        // Writing the same level again still recomputes and drops every bonus, so the level has to
        // be set before the bonuses are applied.
        copy.EquipLevel = 60;
        Assert.Equal(69f, copy.EquipP1Attack);
        // Changes stay on the copy; the row, which other copies may be made from, keeps its own
        // level.
        Assert.Equal(1, row.EquipLevel);
    }

    [Theory]
    [InlineData(1, true)]   // rifle: rate and magazine take the skin
    [InlineData(2, false)]  // snipe
    [InlineData(3, false)]  // grenade
    [InlineData(5, false)]  // knife
    [InlineData(6, true)]   // gatling
    [InlineData(7, true)]   // scatter
    public void Skin_bonuses_touch_rate_and_magazine_only_of_automatic_weapons(int type, bool rateAndMag)
    {
        var w = new WeaponData();
        w.CopyDataFrom(Weapon(type));
        var skin = new PlayerSkinData { P1Attack = 3, P3Rate = 1, P4Mag = 5, P5Reload = 3 };
        w.ApplySkin(skin);
        Assert.Equal(13f, w.EquipP1Attack);
        Assert.Equal(rateAndMag ? 6f : 5f, w.EquipP3Rate);
        Assert.Equal(rateAndMag ? 35 : 30, w.EquipP4Mag);
        Assert.Equal(1f, w.EquipP5Reload); // |2 - 3|
    }

    /// <summary>
    /// The sum is a percentage taken off the base reload of 2, and the sign of the result is
    /// dropped: 150 gives 2 * (1 - 1.5) = -1, read as 1, the same as for 50. The attack bonus is
    /// simply added, 10 + 2.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(150f, 1f)]
    [InlineData(50f, 1f)]
    public void Equipment_reload_sum_takes_a_percentage_off(float sum, float reload)
    {
        var w = new WeaponData();
        w.CopyDataFrom(Weapon());
        w.ApplyEquipData(new EquipData { EnhanceP5Reload = sum, EnhanceP1Attack = 2 });
        Assert.Equal(reload, w.EquipP5Reload);
        Assert.Equal(12f, w.EquipP1Attack);
    }

    [Fact]
    public void A_bad_type_cell_logs_and_passes_only_the_crick_predicate()
    {
        using var w = new TableWorld();
        // Type 9 is unknown and falls back to Identity with a logged error. IsCrickEnable is still
        // true for Identity, unlike the predicates in the next assertion, so code that asks only
        // that one treats the weapon as an ordinary one.
        var data = Weapon(9);
        Assert.Equal(WeaponTypes.Identity, data.WeaponType);
        Assert.Contains("武器种类获取失败!9", w.Log.Errors);
        Assert.True(data.IsCrickEnable);
        Assert.False(data.IsTakeWeapon || data.IsPropWeapon || data.IsBulletShot || data.IsInstantDamage || data.IsAttack1 || data.IsEmptyShot);
        var knife = Weapon(5);
        Assert.True(knife.IsCutWeapon && knife.IsInstantDamage && knife.IsAttack1 && knife.IsTakeWeapon && !knife.IsBulletShot);
        var rpg = Weapon(4);
        Assert.True(rpg.IsRpg && rpg.IsBulletFly && rpg.IsPropWeapon && !rpg.IsCrickEnable);
    }

    /// <summary>
    /// Stars 0 and 11 lie outside the range 1 to 10 and get 60, the same cap as star 8.
    /// </summary>
    [Theory]
    [InlineData(1, 10)] [InlineData(5, 45)] [InlineData(8, 60)] [InlineData(10, 70)] [InlineData(0, 60)] [InlineData(11, 60)]
    public void Level_caps_by_star(int star, int cap) => Assert.Equal(cap, WeaponQuality.QueryMaxLevel(star));

    /// <summary>
    /// Weapons and equipment must charge the same amount per level, so a change to one price curve
    /// has to be made to the other.
    /// </summary>
    [Theory]
    [InlineData(0, 90)] [InlineData(1, 100)] [InlineData(2, 124)] [InlineData(10, 720)] [InlineData(59, 15490)]
    public void Level_up_coin(int level, int coin)
    {
        Assert.Equal(coin, WeaponQuality.QueryLevelUpCoin(level));
        Assert.Equal(coin, EquipData.QueryEquipUpCoin(level));
    }

    /// <summary>
    /// Prices add up over the levels still to go: star 2 costs 980 from level 1 and 800 from level
    /// 10, and the difference of 180 is what star 1 pays from level 1 to its cap of 10. At the cap
    /// the price is 0, as it is for the invalid star 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 180)] [InlineData(2, 1, 980)] [InlineData(2, 10, 800)] [InlineData(2, 15, 600)] [InlineData(3, 1, 2780)]
    [InlineData(8, 60, 0)] [InlineData(10, 59, 6120)] [InlineData(0, 1, 0)]
    public void Diamonds_to_the_cap(int star, int level, int diamonds) => Assert.Equal(diamonds, WeaponQuality.QueryLevelUpMaxDiamond(star, level));

    /// <summary>
    /// The third digit of the part ID moves up with each level band, and the cost restarts there at
    /// 5 per level. Level 46 opens a band and costs 5; level 60 is its fifteenth level and costs
    /// 75.
    /// </summary>
    [Theory]
    [InlineData(10, "64105", 50)] [InlineData(11, "64205", 5)] [InlineData(45, "64305", 125)] [InlineData(46, "64405", 5)]
    [InlineData(60, "64405", 75)] [InlineData(61, "64505", 5)]
    public void Parts_of_a_level_up(int level, string partOfCategory5, int cost)
    {
        Assert.Equal(partOfCategory5, WeaponQuality.QueryPartID(WeaponQuality.PartCategory5, level));
        Assert.Equal(cost, WeaponQuality.QueryPartCost(level));
    }

    [Fact]
    public void An_unknown_part_category_logs_and_gives_no_id()
    {
        using var w = new TableWorld();
        // Level 12 lies in the second band, hence color=2 in the message. The result is an empty
        // text, not null.
        Assert.Equal("", WeaponQuality.QueryPartID("64006", 12));
        Assert.Contains("得到无效的武器零件种类！categoryID=64006 color=2", w.Log.Errors);
    }

    [Fact]
    public void Star_up_prices_materials_and_spare_ids_use_the_shipped_rows()
    {
        using var w = new TableWorld();
        w.Loader.LoadTables();
        var star4 = w.Hub.GetWeaponStarData("1100304");
        Assert.Equal(w.Hub.GetWeaponStarUpPriceData("11003").Star4Price, WeaponQuality.QueryStarUpDiamond(star4, 1));
        // Star 8 costs a flat 100000 here instead of a price from the row, and a weapon without a
        // price row gets the same amount.
        Assert.Equal(100000, WeaponQuality.QueryStarUpDiamond(w.Hub.GetWeaponStarData("1100308"), 1));
        Assert.Equal(100000, WeaponQuality.QueryStarUpDiamond(w.Hub.GetWeaponStarData("1900101"), 1)); // enemy weapon: no price row
        Assert.Equal(4000, WeaponQuality.QueryStarUpCoin(4, 33));
        // Star 4 takes two weapons one star lower, 1100303. Stars 6 and 9 take one weapon with the
        // same ID.
        Assert.Equal((2, "1100303"), (WeaponQuality.QueryStarUpMaterials(4), WeaponQuality.QueryMaterialWeaponID("1100304")));
        Assert.Equal((1, "1100306"), (WeaponQuality.QueryStarUpMaterials(6), WeaponQuality.QueryMaterialWeaponID("1100306")));
        Assert.Equal((1, "1100309"), (WeaponQuality.QueryStarUpMaterials(9), WeaponQuality.QueryMaterialWeaponID("1100309")));
    }

    /// <summary>
    /// The rate grows by 0.5 per rank from 1.0, so rank 5 gives 3.0. Rank 7 is out of range and
    /// falls back to 1.0.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f)] [InlineData(2, 1.5f)] [InlineData(5, 3.0f)] [InlineData(7, 1.0f)]
    public void Sell_rate_by_rank(int rank, float rate) => Assert.Equal(rate, WeaponQuality.SellRate(rank));

    /// <summary>
    /// Stars 4 and 10 each need two mercenaries of a lower star, 3 and 6. The other tested stars
    /// need one of their own star.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)] [InlineData(3, 1, 3)] [InlineData(4, 2, 3)] [InlineData(6, 1, 6)] [InlineData(10, 2, 6)] [InlineData(12, 1, 12)]
    public void Mercenary_star_up_materials(int star, int count, int materialStar)
    {
        Assert.Equal(count, WeaponQuality.QueryMercStarUpMaterialCount(star));
        Assert.Equal(materialStar, WeaponQuality.QueryMercStarUpMaterialStar(star));
    }

    /// <summary>
    /// Above five stars the row switches to moons and lights star - 5 of them, so 7 lights two.
    /// Unlit places are still drawn, in black.
    /// </summary>
    [Theory]
    [InlineData(7, "Moon01", 2)] [InlineData(10, "Moon01", 5)] [InlineData(5, "Star04", 5)] [InlineData(0, "Star04", 0)]
    public void A_row_of_stars_lights_stars_or_moons(int star, string sprite, int lit)
    {
        var got = new List<(string, Color)>();
        WeaponQuality.UpdateStars(star, new int[5], (_, s, c) => got.Add((s, c)));
        Assert.All(got, g => Assert.Equal(sprite, g.Item1));
        Assert.Equal(lit, got.Count(g => g.Item2 == Color.white));
        Assert.Equal(5 - lit, got.Count(g => g.Item2 == Color.black));
    }

    [Fact]
    public void Stars_are_drawn_on_sprite_widgets()
    {
        using var host = new HeadlessHost();
        var objects = Enumerable.Range(0, 5).Select(i => new GameObject("star" + i)).ToList();
        foreach (var o in objects) o.AddComponent<UISprite>();
        WeaponQuality.UpdateStars(7, objects);
        Assert.All(objects, o => Assert.Equal("Moon01", o.GetComponent<UISprite>().spriteName));
        Assert.Equal(new[] { true, true, false, false, false }, objects.Select(o => o.GetComponent<UISprite>().color == Color.white));
    }

    [Fact]
    public void Colours_come_from_content_and_never_fail_on_empty_lists()
    {
        using var w = new TableWorld();
        // Starts from the colours in the content, whatever an earlier test left in the static
        // lists.
        WeaponQuality.ResetColors();
        Assert.Equal(WeaponQuality.ParseColor("#FFB23F"), WeaponQuality.GetGunNameColor(10));
        Assert.Equal(WeaponQuality.ParseColor("#143A66"), WeaponQuality.GetPropColor(3));
        Assert.Equal(WeaponQuality.ParseColor("#3A3A3A"), WeaponQuality.GetBgColor(1));

        var go = new GameObject("quality");
        var q = go.AddComponent<WeaponQuality>();
        // Adding the component makes the static lists point to its own, which are empty here, so
        // every lookup has to give the default colour.
        Assert.Same(q.itemBgColors, WeaponQuality.stBgColors);
        Assert.Empty(WeaponQuality.stBgColors);
        Assert.Equal(WeaponQuality.DefaultColor, WeaponQuality.GetBgColor(10));
        Assert.Equal(WeaponQuality.DefaultColor, WeaponQuality.GetPropColor(5));
        // Without this reset the empty lists would stay in place for later tests.
        WeaponQuality.ResetColors();
    }

    [Fact]
    public void Fragment_source_texts_and_shop_conditions()
    {
        using var w = new TableWorld();
        // Echoes the key in brackets, so the assertions check which text is asked for and not its
        // wording.
        DataMsg.Source = k => "<" + k + ">";
        // where a fragment comes from is a text of the player's language
        Assert.Equal("<TIP_GROWTH_FROM_NONE>", new WeaponFragmentData { Sale = 0 }.FromText());
        Assert.Equal("<TIP_GROWTH_FROM_SHOP>", new WeaponFragmentData { Sale = 1 }.FromText());
        Assert.Equal("<TIP_GROWTH_FROM_CAMPAIGN>", new WeaponFragmentData { Sale = 2 }.FromText());
        Assert.Equal("<TIP_GROWTH_FROM_ENDLESS>", new WeaponFragmentData { Sale = 3 }.FromText());
        Assert.Equal("<TIP_UNKNOWN>", new WeaponFragmentData { Sale = 4 }.FromText());
        var shop = new ShopWeaponData();
        shop.ParseData(Row.Of("{\"WeaponID\":\"1100101\",\"SaleCond\":3}"));
        // 3 is no known sale condition and reads as None, which lets the weapon match.
        Assert.Equal(ShopSaleCond.None, shop.SaleCond);
        Assert.True(shop.MatchSale());
    }
}
