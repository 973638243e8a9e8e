/*
 * Walks the configuration tables and gathers broken rules as text, so one run reports them
 * together and does not stop at the first. Run first reads the raw JSON rows into _rows, then
 * calls the checks one after another; they add to Problems through Fail, and asset paths not found
 * yet go to Pending. Most checks read the typed records in the hub, which must be loaded
 * beforehand. The raw rows serve where a record no longer shows what was written, such as absent
 * cells or the ten stars packed into one row.
 */
using System.Text.Json.Nodes;
using Engine;
using Game;

namespace Game.Tests.Config;

/// <summary>
/// Checks the shipped configuration tables against the rules the game relies on (cells every record reads,
/// cross-table references, id families, contiguous numbering, localisation). Names of level templates and chapter
/// scenes that other content will provide are collected in <see cref="Pending"/> until any of that content exists.
/// </summary>
public sealed class ContentValidator
{
    /// <summary>
    /// Run appends to both lists and does not clear them, so a second run on the same instance
    /// would repeat its findings.
    /// </summary>
    public readonly List<string> Problems = new();
    public readonly List<string> Pending = new();

    /// <summary>
    /// Raw rows by table name without the "bin_" prefix; only the tables named in Readers have an
    /// entry.
    /// </summary>
    readonly Dictionary<string, List<JsonObject>> _rows = new();
    DataCenter Hub => DataCenter.instance;

    /// <summary>
    /// Pairs a table with the parser of its record. The parsed objects are thrown away: only the
    /// cells they ask for matter to CheckCellsWritten. A table left out here gets neither raw rows
    /// nor a cell check. One weapons_star row holds ten stars, so it is parsed ten times to reach
    /// all its numbered cells.
    /// </summary>
    static readonly (string Table, Action<JsonObject> Parse)[] Readers =
    {
        ("props", r => new PropData().ParseData(r)),
        ("random_box", r => new RandomBoxData().ParseData(r)),
        ("roles", r => new RoleData().ParseData(r)),
        ("enemys", r => new EnemySkinData().ParseData(r)),
        ("players", r => new PlayerSkinData().ParseData(r)),
        ("equip", r => new EquipData().ParseData(r)),
        ("packs", r => new PackData().ParseData(r)),
        ("mercenary", r => new MercData().ParseData(r)),
        ("merc_skill", r => new MercSkillData().ParseData(r)),
        ("weapons", r => new WeaponData().ParseData(r)),
        ("weapons_star", r => { for (int i = 1; i <= 10; i++) new WeaponStarData().ParseData(r, i); }),
        ("weapon_starup_price", r => new WeaponStarUpPriceData().ParseData(r)),
        ("weapons_shop", r => new ShopWeaponData().ParseData(r)),
        ("weapon_fragment", r => new WeaponFragmentData().ParseData(r)),
        ("levels", r => new LevelData().ParseData(r)),
        ("tasks", r => new TaskData().ParseData(r)),
        ("tutorials", r => new TutorialData().ParseData(r)),
        ("dailys", r => new DailyData().ParseData(r)),
        ("redeems", r => new RedeemData().ParseData(r)),
        ("dailogues", r => new DailogueData().ParseData(r)),
        ("speakers", r => new SpeakerData().ParseData(r)),
        ("pays0", r => new PayData().ParseData(r)),
        ("dungeon", r => new DungeonData().ParseData(r)),
        ("dungeon_reward", r => new DungeonRewardData().ParseData(r)),
        ("lottery", r => new LotteryData().ParseData(r)),
        ("jackpot_single", r => new JackpotSingleData().ParseData(r)),
        ("jackpot_adv", r => new JackpotAdvData().ParseData(r)),
        ("vip", r => new VipData().ParseData(r)),
        ("month_card", r => new MonthCardData().ParseData(r)),
        ("hot_sell", r => new HotSellData().ParseData(r)),
        ("choose_card", r => new ChooseCardData().ParseData(r)),
    };

    /// <summary>
    /// Rows are passed counting from 0 and printed counting from 1, so row 0 of props reads
    /// "bin_props row 1: ...". Pass -1 when the problem belongs to the table as a whole.
    /// </summary>
    void Fail(string table, int row, string message) => Problems.Add("bin_" + table + (row >= 0 ? " row " + (row + 1) : "") + ": " + message);

    /// <summary>Runs every check; the tables must already be loaded into the hub.</summary>
    public ContentValidator Run()
    {
        // Must come before the checks, since several of them index _rows directly.
        foreach (var (table, _) in Readers) _rows[table] = DataArchiveLoader.ReadRows("Datas/bin_" + table);
        CheckCellsWritten();
        CheckGoods();
        CheckRolesAndSkins();
        CheckWeapons();
        CheckMercs();
        CheckLevels();
        CheckTasksAndStory();
        CheckPaysAndShop();
        CheckDungeons();
        CheckLotteryAndVip();
        CheckLocalisation();
        CheckModels();
        CheckPictures();
        return this;
    }

    /// <summary>One atlas holds every picture the tables name: two kinds of thing (a weapon and a part, a pack and a
    /// box) never share a picture name, or both would show the picture drawn first. The tutorial portraits are the
    /// speakers' own pictures, so they are not a kind of their own.</summary>
    void CheckPictures()
    {
        // Picture name to the table that used it first. The order of the list below decides which
        // table counts as the owner and which gets the message.
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (table, cell) in new[] { ("props", "Sprite"), ("weapons", "Sprite"), ("equip", "Sprite"), ("players", "Sprite"),
                     ("random_box", "Sprite"), ("packs", "Sprite"), ("mercenary", "Icon"), ("merc_skill", "Icon"), ("levels", "Sprite"),
                     ("speakers", "Sprite") })
        {
            var rows = _rows[table];
            for (int i = 0; i < rows.Count; i++)
            {
                var name = (string)rows[i][cell];
                if (string.IsNullOrEmpty(name)) continue;
                // Rows of one table may share a picture; only a second table using the name is a
                // problem. The first owner stays, so later tables are all measured against it.
                if (owner.TryGetValue(name, out var first) && first != table) Fail(table, i, "picture " + name + " is also a picture of bin_" + first);
                else owner.TryAdd(name, table);
            }
        }
    }

    /// <summary>
    /// Learns which cells a record reads by parsing an empty row while an observer notes the cell
    /// names, then demands these cells in the table's real rows. A parser therefore has to cope
    /// with a row that has no cells.
    /// </summary>
    void CheckCellsWritten()
    {
        foreach (var (table, parse) in Readers)
        {
            var rows = _rows[table];
            var read = new HashSet<string>(StringComparer.Ordinal);
            // The observer is shared by all parsing, so the finally block clears it even when a
            // parser throws; otherwise later reads would still be noted here.
            TableCell.ReadObserver = k => read.Add(k);
            try { parse(new JsonObject()); }
            finally { TableCell.ReadObserver = null; }
            for (int i = 0; i < rows.Count; i++)
            {
                // A row's absent cells go into one message rather than one message per cell.
                var missing = read.Where(k => !rows[i].ContainsKey(k)).ToList();
                if (missing.Count > 0) Fail(table, i, "cells not written: " + string.Join(", ", missing));
                // A cell written as null does count as present for ContainsKey, so it needs this
                // test of its own.
                foreach (var (k, v) in rows[i])
                    if (v == null) Fail(table, i, "cell " + k + " is null");
            }
        }
    }

    /// <summary>An id the goods economy can grant: goods, fragment, weapon star, skin, mercenary star or box.</summary>
    bool IsGoods(string id)
    {
        // Also keeps a null id away from the lookups below, as ContainsKey throws on a null key.
        if (string.IsNullOrEmpty(id)) return false;
        return Hub.PropDatas.ContainsKey(id) || Hub.WeaponFragmentDatas.ContainsKey(id) || Hub.WeaponStarDatas.ContainsKey(id)
               || Hub.PlayerSkinDatas.ContainsKey(id) || MercStarData.Create(id, false) != null || Hub.RandomBoxDatas.ContainsKey(id);
    }

    /// <summary>
    /// Checks one slot of goods and amount. A named id must be known and have an amount above 0. An
    /// empty id is a problem in a required slot; in an optional one it passes only with amount 0,
    /// so an empty id with amount 5 is reported as a leftover.
    /// </summary>
    void Goods(string table, int row, string what, string id, int amount, bool optional = true)
    {
        if (string.IsNullOrEmpty(id))
        {
            if (!optional) Fail(table, row, what + " is empty");
            else if (amount != 0) Fail(table, row, what + " is empty but has amount " + amount);
            return;
        }
        if (!IsGoods(id)) Fail(table, row, what + " names unknown goods " + id);
        if (amount <= 0) Fail(table, row, what + " " + id + " has amount " + amount);
    }

    void CheckGoods()
    {
        foreach (var id in new[] { "61001", "61002", "62001", "62002", "62003", "63001", "63002", "63003", "63004", "66101", "66102", "66103" })
            if (!Hub.PropDatas.ContainsKey(id)) Fail("props", -1, "missing constant goods " + id);
        // Builds the 25 part ids and 25 material ids from two digits: b = 2 and c = 3 give 64203
        // and 65203. The whole grid must exist, with PropType 4 for parts and 5 for materials.
        for (int b = 1; b <= 5; b++)
            for (int c = 1; c <= 5; c++)
            {
                var part = "64" + b + "0" + c;
                var mat = "65" + b + "0" + c;
                if (!Hub.PropDatas.TryGetValue(part, out var p) || p.PropType != 4) Fail("props", -1, "weapon part " + part + " missing or not PropType 4");
                if (!Hub.PropDatas.TryGetValue(mat, out var m) || m.PropType != 5) Fail("props", -1, "equipment material " + mat + " missing or not PropType 5");
            }
        // The row number reported is the record's place in the hub's collection, so it matches the
        // table as long as one row gives one record in the same order. The counters in the other
        // checks work the same way.
        int i = 0;
        foreach (var p in Hub.PropDatas.Values)
        {
            if (p.Star < 1 || p.Star > 5) Fail("props", i, p.ID + " star " + p.Star + " outside 1..5");
            i++;
        }
        i = 0;
        foreach (var box in Hub.RandomBoxDatas.Values)
        {
            if (string.IsNullOrEmpty(box.GoodsID)) Fail("random_box", i, box.ID + " has no goods");
            // IsGoods accepts box ids as well, so the second test is what keeps a box out of
            // another box.
            foreach (var g in box.propIDs)
                if (!IsGoods(g) || Hub.RandomBoxDatas.ContainsKey(g)) Fail("random_box", i, box.ID + " holds unknown goods '" + g + "'");
            if (box.Amount < 1) Fail("random_box", i, box.ID + " amount " + box.Amount);
            i++;
        }
    }

    void CheckRolesAndSkins()
    {
        // The keys are taken in the hub's order, not sorted: the first must be level 1, the second
        // level 2, and so on. A gap or a swapped pair is reported at its position.
        var levels = Hub.RoleDatas.Keys.ToList();
        for (int i = 0; i < levels.Count; i++)
            if (levels[i] != i + 1) Fail("roles", i, "level " + levels[i] + " breaks the run 1..N");
        // Stops before the last level, which has no next one to reach and so may hold any NextExp.
        for (int i = 0; i < levels.Count - 1; i++)
            if (Hub.RoleDatas[levels[i]].NextExp <= 0) Fail("roles", i, "NextExp must be positive below the top level");
        if (!Hub.PlayerSkinDatas.Values.Any(s => s.Price == 0)) Fail("players", -1, "no free default skin");
        int r = 0;
        foreach (var e in Hub.EnemySkinDatas.Values)
        {
            if (e.RoleType == RoundRoleType.Identity) Fail("enemys", r, e.ID + " RoleType outside 1..10");
            // The empty string stands in for a null weapon id, which ContainsKey would throw on;
            // it then fails the lookup like an unknown id.
            if (!Hub.WeaponStarDatas.ContainsKey(e.WeaponId ?? "")) Fail("enemys", r, e.ID + " weapon " + e.WeaponId + " is no weapon star id");
            foreach (var w in e.GetAddedWeaponIds())
                if (!Hub.WeaponStarDatas.ContainsKey(w)) Fail("enemys", r, e.ID + " added weapon " + w + " is no weapon star id");
            // Box enemies may use only the sub-types 10 to 12, 20 to 22 and 30 to 32; 13, for
            // instance, is reported.
            if (e.RoleType == RoundRoleType.EnemyBox && !(e.SubType is >= 10 and <= 12 or >= 20 and <= 22 or >= 30 and <= 32))
                Fail("enemys", r, e.ID + " box sub-type " + e.SubType);
            // An empty text or "r0" is accepted as it is. Otherwise each piece between hyphens
            // must have produced its own entry: three pieces but two entries mean that one was not
            // understood or repeats another.
            if (!(ExtensionHelper.IsEmptyString(e.Rss) || e.Rss == "r0") && e.RssDic.Count != e.Rss.Split('-').Length)
                Fail("enemys", r, e.ID + " resistances '" + e.Rss + "' are malformed");
            r++;
        }
        if (!Hub.EnemySkinDatas.ContainsKey(NavPathBase.DefaultRoleID)) Fail("enemys", -1, "the paths' default role " + NavPathBase.DefaultRoleID + " is missing");
        var equipIds = Hub.EquipDatas.Keys.ToList();
        // The order counts as well as the set of ids, because the sequences are compared item by
        // item.
        if (!equipIds.SequenceEqual(EquipData.Categories)) Fail("equip", -1, "ids must be exactly 50001..50005, got " + string.Join(",", equipIds));
        // Adds up the reload reduction of all equipment at the highest level. Above 100 % it would
        // take off more than the whole reload time; exactly 100 still passes.
        float reload = Hub.EquipDatas.Values.Sum(e => e.P5ReloadOnLevel(WeaponQuality.QueryMaxLevelMerc()));
        if (reload > 100) Fail("equip", -1, "summed reload reduction " + reload + "% at the top level exceeds 100");
    }

    void CheckWeapons()
    {
        int i = 0;
        var kinds = new HashSet<WeaponTypes>();
        var ranks = new HashSet<int>();
        foreach (var w in Hub.WeaponDatas.Values)
        {
            if (w.WeaponType == WeaponTypes.Identity) Fail("weapons", i, w.WeaponBaseID + " type outside 1..8");
            if (w.Rank < 1 || w.Rank > 5) Fail("weapons", i, w.WeaponBaseID + " rank " + w.Rank);
            // Star ids are the base id and two digits, and the lent-weapon check below cuts the
            // base back out as the first five characters, so a base of another length would break
            // both.
            if (w.WeaponBaseID.Length != 5) Fail("weapons", i, w.WeaponBaseID + " is not five characters");
            // Weapons owned by enemies do not count here: the kinds and ranks demanded below must
            // be covered by the others.
            if (w.Owner != WeaponOwner.Enemy) { kinds.Add(w.WeaponType); ranks.Add(w.Rank); }
            i++;
        }
        // Runs over the enum from Rifle to Empty, both included, so a kind added between them is
        // demanded as well.
        for (var t = WeaponTypes.Rifle; t <= WeaponTypes.Empty; t++)
            if (!kinds.Contains(t)) Fail("weapons", -1, "no player weapon of kind " + t);
        for (int rk = 1; rk <= 5; rk++)
            if (!ranks.Contains(rk)) Fail("weapons", -1, "no player weapon of rank " + rk);
        // Works on the raw rows because one row holds ten stars in numbered cells. For base 11003,
        // WeaponID2 must be 1100302 and WeaponID10 must be 1100310, with Star2 = 2 and Star10 =
        // 10.
        var rows = _rows["weapons_star"];
        for (int r = 0; r < rows.Count; r++)
        {
            var b = TableCell.Text(rows[r], "WeaponBaseID");
            if (!Hub.WeaponDatas.ContainsKey(b)) Fail("weapons_star", r, "base " + b + " has no weapon row");
            for (int n = 1; n <= 10; n++)
            {
                if (TableCell.Text(rows[r], "WeaponID" + n) != b + n.ToString("00")) Fail("weapons_star", r, "WeaponID" + n + " must be " + b + n.ToString("00"));
                if (TableCell.Int(rows[r], "Star" + n) != n) Fail("weapons_star", r, "Star" + n + " must be " + n);
            }
        }
        // These ids come from constants in the battle code, not from a table, so no other
        // reference check would notice that their rows are gone.
        foreach (var id in new[] { WeaponControlPlayer.TutorialWeaponID, WeaponControlPlayer.UnchartedWeaponID })
            if (!Hub.WeaponStarDatas.ContainsKey(id) || !Hub.WeaponDatas.ContainsKey(id[..5])) Fail("weapons_star", -1, "weapon " + id + " lent by the battle has no weapon row");
        i = 0;
        foreach (var p in Hub.WeaponStarUpPriceDatas.Values)
        {
            if (!Hub.WeaponDatas.ContainsKey(p.WeaponBaseID)) Fail("weapon_starup_price", i, "base " + p.WeaponBaseID + " has no weapon row");
            i++;
        }
        i = 0;
        foreach (var s in Hub.ShopWeaponDatas.Values)
        {
            if (!Hub.WeaponStarDatas.ContainsKey(s.WeaponID)) Fail("weapons_shop", i, s.WeaponID + " is no weapon star id");
            if (!Hub.PropDatas.ContainsKey(s.PriceType)) Fail("weapons_shop", i, "price type " + s.PriceType + " is no goods id");
            if (s.Price <= 0) Fail("weapons_shop", i, "price " + s.Price);
            i++;
        }
        i = 0;
        foreach (var f in Hub.WeaponFragmentDatas.Values)
        {
            // A fragment must lead to an existing weapon that the player can hold. When the weapon
            // has no base row the kind is not tested, since the weapons_star check has already
            // reported that.
            if (!Hub.WeaponStarDatas.TryGetValue(f.WeaponID, out var fw)) Fail("weapon_fragment", i, f.ID + " weapon " + f.WeaponID + " is no weapon star id");
            // the warehouse lists hand weapons and their fragments only: any other fragment could never be seen
            else if (fw.WeaponBaseData != null && !WareHouseWeapon.IsHandWeapon(fw.WeaponBaseData.WeaponType))
                Fail("weapon_fragment", i, f.ID + " is a fragment of " + fw.WeaponBaseData.WeaponType + " " + f.WeaponID + ", which no warehouse page lists");
            if (f.Sale < 0 || f.Sale > 3) Fail("weapon_fragment", i, f.ID + " sale " + f.Sale);
            if (f.Amount < 1) Fail("weapon_fragment", i, f.ID + " amount " + f.Amount);
            i++;
        }
        i = 0;
        foreach (var h in Hub.HotSellDatas)
        {
            if (Hub.GetShopWeapon(h.PropID, false) == null) Fail("hot_sell", i, h.PropID + " has no shop row");
            // The discount is a fraction above 0 and up to 1, so 0.8 passes, 1 passes too, and 80
            // is reported.
            if (h.Discount <= 0 || h.Discount > 1) Fail("hot_sell", i, "discount " + h.Discount);
            i++;
        }
        if (Hub.HotSellDatas.Count == 0) Fail("hot_sell", -1, "no offer");
    }

    void CheckMercs()
    {
        int i = 0;
        foreach (var m in Hub.MercDatas.Values)
        {
            if (m.WeaponType == WeaponTypes.Identity) Fail("mercenary", i, m.ID + " weapon type outside 1..8");
            if (!Hub.WeaponStarDatas.ContainsKey(m.WeaponID ?? "")) Fail("mercenary", i, m.ID + " weapon " + m.WeaponID + " is no weapon star id");
            if (m.AtkDiscount == 0) Fail("mercenary", i, m.ID + " AtkDiscount 0 makes its attack 0");
            // The shop id must be the mercenary's id with two more characters, and Create must
            // accept it as a star. An id of five characters thus needs a shop id of seven that
            // starts with it.
            if (m.ShopSellID.Length != m.ID.Length + 2 || !m.ShopSellID.StartsWith(m.ID, StringComparison.Ordinal) || MercStarData.Create(m.ShopSellID, false) == null)
                Fail("mercenary", i, m.ID + " shop id " + m.ShopSellID + " is not the base id and a two-digit star");
            if (Hub.GetMercSkillData(m.Skill, false) == null) Fail("mercenary", i, m.ID + " skill " + m.Skill + " missing");
            if (!Hub.PropDatas.ContainsKey(m.PriceType)) Fail("mercenary", i, m.ID + " price type " + m.PriceType + " is no goods id");
            i++;
        }
        i = 0;
        foreach (var s in Hub.MercSkillDatas.Values)
        {
            // Pairs the record with its raw row by position, which relies on one record per row in
            // row order. Target is tested on the number as written, the other two on the record.
            var row = _rows["merc_skill"][i];
            if (TableCell.Int(row, "Target") is < 0 or > 4) Fail("merc_skill", i, s.ID + " target outside 0..4");
            if (s.CondID is < 0 or > 3) Fail("merc_skill", i, s.ID + " condition outside 0..3");
            if (s.EffectID is < 1 or > 4) Fail("merc_skill", i, s.ID + " effect outside 1..4");
            i++;
        }
    }

    void CheckLevels()
    {
        var all = Hub.LevelDatas.Values.ToList();
        for (int hard = 1; hard <= 3; hard++)
        {
            // The numbers are sorted first, so the row order does not matter. For 1, 2, 4 the
            // third place expects 3 and finds 4; the loop stops there because all later numbers
            // would be off as well.
            var numbers = all.Where(l => l.IsGateMode && l.HardLevel == hard).Select(l => l.Level).OrderBy(n => n).ToList();
            if (numbers.Count == 0) Fail("levels", -1, "no campaign levels of difficulty " + hard);
            for (int k = 0; k < numbers.Count; k++)
                if (numbers[k] != k + 1) { Fail("levels", -1, "difficulty " + hard + " numbers are not contiguous from 1 at " + numbers[k]); break; }
        }
        // A repeated number also breaks the run above; grouping names the difficulty and number
        // that occur twice.
        var gateByKey = all.Where(l => l.IsGateMode).GroupBy(l => (l.HardLevel, l.Level));
        foreach (var g in gateByKey)
            if (g.Count() > 1) Fail("levels", -1, "difficulty " + g.Key.HardLevel + " has level number " + g.Key.Level + " twice");
        // Collects the condition kinds in use; after the loop, any kind that no level uses is
        // reported, so the shipped levels cover them all.
        var passKinds = new HashSet<int>();
        var starKinds = new HashSet<int>();
        // Decides how strict the asset checks are. As soon as the Levels folder holds a file, an
        // absent template is a problem; before that it is only pending.
        bool templates = Directory.Exists(Path.Combine(AppPaths.ContentPath, "Levels"))
                         && Directory.EnumerateFiles(Path.Combine(AppPaths.ContentPath, "Levels")).Any();
        // The same switch for chapter scenes: one existing scene turns the other absent ones into
        // problems.
        bool scenes = all.Any(l => Resources.Exists("Scenes/" + l.ChapterPrefab));
        for (int i = 0; i < all.Count; i++)
        {
            var l = all[i];
            // Uses the loop's current row and level, so the checks below need to give only the
            // rule and its message.
            void Check(bool ok, string message) { if (!ok) Fail("levels", i, l.ID + " " + message); }
            foreach (var (kind, arg) in new[] { (l.UnlockCondition1, l.UnlockCondition1Ar), (l.UnlockCondition2, l.UnlockCondition2Ar), (l.UnlockCondition3, l.UnlockCondition3Ar) })
            {
                Check(kind is >= 0 and <= 4, "unlock kind " + kind);
                // For kinds 3 and 4 the argument is a level id; Str turns it into the text key the
                // level table uses.
                if (kind is 3 or 4) Check(Hub.LevelDatas.ContainsKey(TableCell.Str(arg)), "unlock names unknown level " + arg);
            }
            Check(l.StarCondition1 is >= 1 and <= 3, "pass condition kind " + l.StarCondition1);
            passKinds.Add(l.StarCondition1);
            if (l.StarCondition1 == 3) Check(l.StarCondition1Ar1 > 0 && l.StarCondition1Ar2 is >= 0 and <= 9, "kill-count pass arguments");
            // Covers the second and third star only. The first is the pass condition tested above,
            // which has its own kinds 1 to 3.
            foreach (var (kind, a1, a2) in new[] { (l.StarCondition2, l.StarCondition2Ar1, l.StarCondition2Ar2), (l.StarCondition3, l.StarCondition3Ar1, l.StarCondition3Ar2) })
            {
                Check(kind is >= 1 and <= 6, "star condition kind " + kind);
                starKinds.Add(kind);
                if (kind is 1 or 2 or 3) Check(a1 > 0 && a2 is >= 0 and <= 9, "kill star arguments " + a1 + "/" + a2);
                if (kind is 4 or 5) Check(a1 > 0, "star argument " + a1);
                // Kind 6 reads its arguments differently: the first is a count, the second a goods
                // id and not a digit from 0 to 9.
                if (kind == 6) Check(a1 > 0 && Hub.PropDatas.ContainsKey(TableCell.Str(a2)), "prop-use star names unknown goods " + a2);
            }
            foreach (var (id, sum) in new[] { (l.MustDrop1, l.MustDropSum1), (l.MustDrop2, l.MustDropSum2), (l.MustDrop3, l.MustDropSum3) })
                Goods("levels", i, l.ID + " sure drop", id, sum);
            foreach (var (list, sum, species) in new[] { (l.RandomDrop1, l.RandomDropSum1, l.RandomDropMaxSpecies1), (l.RandomDrop2, l.RandomDropSum2, l.RandomDropMaxSpecies2) })
            {
                // The total must give each of the drawn kinds at least one: 3 kinds with a total
                // of 2 are reported.
                Check(sum >= species, "random drop total " + sum + " below its count " + species);
                // A list that is filled in is checked even when its count is 0, so unknown ids do
                // not stay hidden in a drop that is switched off.
                if (species >= 1 || !string.IsNullOrEmpty(list))
                    foreach (var g in TableCell.SplitList(list)) Check(IsGoods(g), "random drop names unknown goods '" + g + "'");
            }
            // The trial weapon is optional, but once named it needs a known star id, a positive
            // level and a positive lending time.
            if (!string.IsNullOrEmpty(l.TryWeaponID))
                Check(Hub.WeaponStarDatas.ContainsKey(l.TryWeaponID) && l.TryWeaponLastSec > 0 && l.TryWeaponLevel > 0, "trial weapon " + l.TryWeaponID);
            Check(l.Time > 0, "time " + l.Time);
            Check(l.AnimControl > 0, "animation set " + l.AnimControl);
            if (!Resources.Exists("Levels/" + l.LevelPrefab))
            {
                if (templates) Check(false, "level template Levels/" + l.LevelPrefab + " does not exist");
                else Pending.Add("Levels/" + l.LevelPrefab);
            }
            if (!Resources.Exists("Scenes/" + l.ChapterPrefab))
            {
                // Many levels can share a chapter scene, so a path already listed is not added
                // again.
                if (scenes) Check(false, "chapter scene " + l.ChapterPrefab + " does not exist");
                else if (!Pending.Contains("Scenes/" + l.ChapterPrefab)) Pending.Add("Scenes/" + l.ChapterPrefab);
            }
        }
        foreach (var k in new[] { 1, 2, 3 }) if (!passKinds.Contains(k)) Fail("levels", -1, "no level uses pass condition kind " + k);
        foreach (var k in new[] { 1, 2, 3, 4, 5, 6 }) if (!starKinds.Contains(k)) Fail("levels", -1, "no level uses star condition kind " + k);
        // Levels the code asks for by fixed id; removing one from the table would break no table
        // reference, so it is tested here.
        foreach (var id in new[] { DataCenter.RateLevelIDInWin, DataCenter.RateLevelIDInMain, DataCenter.InputNickNameLevelID, "81101", "82101", "83101", "84201" })
            if (!Hub.LevelDatas.ContainsKey(id)) Fail("levels", -1, "level " + id + " named by the game is missing");
    }

    void CheckTasksAndStory()
    {
        var subIds = new HashSet<string> { "1000", "1100", "1200", "1001", "1002", "1003", "1004", "1005", "1006", "1007", "1008", "1009", "1010", "1011" };
        int i = 0;
        foreach (var t in Hub.TaskDatas.Values)
        {
            if (!subIds.Contains(t.SubID)) Fail("tasks", i, t.ID + " kind " + t.SubID);
            if (t.ExpireDay < 1) Fail("tasks", i, t.ID + " period " + t.ExpireDay);
            if (t.Ar < 1) Fail("tasks", i, t.ID + " target " + t.Ar);
            // The first reward is required, while the other three may be empty as long as their
            // amount is 0.
            Goods("tasks", i, t.ID + " reward 1", t.Reward1, t.Reward1Amount, false);
            Goods("tasks", i, t.ID + " reward 2", t.Reward2, t.Reward2Amount);
            Goods("tasks", i, t.ID + " reward 3", t.Reward3, t.Reward3Amount);
            Goods("tasks", i, t.ID + " reward 4", t.Reward4, t.Reward4Amount);
            i++;
        }
        // An absent task gives null, which differs from the expected kind, so one comparison
        // covers both an absent task and a wrong kind.
        if (Hub.GetTaskData(TaskData.IDMonthCard)?.SubID != TaskData.SubIDMonthCard) Fail("tasks", -1, "task 92022 must exist with kind 1009");
        if (Hub.GetTaskData(TaskData.IDVip)?.SubID != TaskData.SubIDVip) Fail("tasks", -1, "task 92023 must exist with kind 1010");

        // The steps are taken in the hub's order without sorting, so they must also stand in the
        // table as 0, 1, 2 and so on.
        var steps = Hub.TutorialDatas.Keys.Where(k => k.ID == "900001").Select(k => k.Step).ToList();
        if (steps.Count == 0) Fail("tutorials", -1, "tutorial 900001 is missing");
        for (int s = 0; s < steps.Count; s++) if (steps[s] != s) { Fail("tutorials", -1, "tutorial 900001 steps are not contiguous from 0"); break; }
        // Steps count from 0, so n steps end at n - 1; a mercenary step of 5 would need at least 6
        // steps.
        if (steps.Count <= DataCenter.mercTutorialStep) Fail("tutorials", -1, "tutorial 900001 ends before the mercenary step " + DataCenter.mercTutorialStep);

        var weeks = Hub.DailyDatas.Keys.GroupBy(k => k.Week).OrderBy(g => g.Key).ToList();
        for (int w = 0; w < weeks.Count; w++)
        {
            if (weeks[w].Key != w + 1) Fail("dailys", -1, "weeks are not contiguous from 1 at " + weeks[w].Key);
            // The days are sorted and compared with 1 to 7 as a whole, so an absent day and a day
            // 8 both fail.
            if (!weeks[w].Select(k => k.Day).OrderBy(d => d).SequenceEqual(Enumerable.Range(1, 7))) Fail("dailys", -1, "week " + weeks[w].Key + " does not hold days 1..7");
        }
        i = 0;
        foreach (var d in Hub.DailyDatas.Values) { Goods("dailys", i, d.dataKey.ToString(), d.RewardType, d.Amount, false); i++; }
        i = 0;
        foreach (var r in Hub.RedeemDatas.Values)
        {
            // IsHexDigit accepts capitals too, so the IsUpper test is needed to insist on lower
            // case; digits pass both.
            if (r.Code.Length != 64 || r.Code.Any(c => !Uri.IsHexDigit(c) || char.IsUpper(c))) Fail("redeems", i, "code must be stored as a salted SHA-256 (64 lower-case hex digits)");
            Goods("redeems", i, "reward", r.RewardType, r.Amount, false);
            i++;
        }
        i = 0;
        foreach (var d in Hub.DailogueDatas.Values)
        {
            // Dialogues are keyed by the level they belong to, so their id must be a level id.
            if (!Hub.LevelDatas.ContainsKey(d.ID)) Fail("dailogues", i, d.ID + " is no level id");
            for (int n = 1; n <= 6; n++)
            {
                var (speaker, content) = d.Line(n);
                if (speaker != "" && !Hub.SpeakerDatas.ContainsKey(speaker)) Fail("dailogues", i, d.ID + " line " + n + " speaker " + speaker + " missing");
                // The two sides differ exactly when one of speaker and text is empty and the other
                // is not; an unused line has both empty and passes.
                if ((speaker == "") != (content == "")) Fail("dailogues", i, d.ID + " line " + n + " has a speaker or a text but not both");
            }
            i++;
        }
    }

    void CheckPaysAndShop()
    {
        var catalogue = Hub.PayDatas["Datas/bin_pays0"];
        // Demands the pay ids 2001 to 2018; further rows may exist and are checked by the loop
        // below.
        for (int n = 1; n <= 18; n++)
            if (!catalogue.ContainsKey("20" + n.ToString("00"))) Fail("pays0", -1, "pay id 20" + n.ToString("00") + " missing");
        int i = 0;
        foreach (var p in catalogue.Values)
        {
            if (!PayData.IsPayPoint(p.ID)) Fail("pays0", i, p.ID + " is not a pay id");
            if (p.mPrice <= 0) Fail("pays0", i, p.ID + " price " + p.mPrice);
            int k = 0;
            // Arguments are evaluated from left to right, so k is already raised when "k > 1" is
            // read: the first reward gets false and is required, later ones are optional. The pack
            // items below use the same step.
            foreach (var r in p.Rewards()) Goods("pays0", i, p.ID + " reward " + ++k, r.goodsID, r.amount, k > 1);
            i++;
        }
        i = 0;
        foreach (var pk in Hub.PackDatas.Values)
        {
            // A pack is paid either in cash, which needs a row in the pay catalogue, or with a
            // price of its own, which must be above 0.
            if (pk.IsCashPay && !catalogue.ContainsKey(pk.PayID ?? "")) Fail("packs", i, pk.ID + " pay id " + pk.PayID + " missing");
            if (!pk.IsCashPay && pk.Price <= 0) Fail("packs", i, pk.ID + " diamond price " + pk.Price);
            int k = 0;
            foreach (var r in pk.Items()) Goods("packs", i, pk.ID + " item " + ++k, r.goodsID, r.amount, k > 1);
            i++;
        }
    }

    void CheckDungeons()
    {
        foreach (var count in Hub.DungeonCountDatas.Values)
        {
            for (int r = 1; r <= count.RoundCount; r++)
            {
                var key = new DungeonKey(count.DungeonID, r);
                var d = Hub.GetDungeonData(key, false);
                // Rounds 1, 2 and 4 are reported at round 3. The loop ends there, since the
                // numbering is already broken; an absent reward row further down only skips to the
                // next round.
                if (d == null) { Fail("dungeon", -1, count.DungeonID + " rounds are not contiguous from 1 (round " + r + ")"); break; }
                if (!Hub.LevelDatas.ContainsKey(d.LevelID)) Fail("dungeon", -1, key + " level " + d.LevelID + " missing");
                var reward = Hub.GetDungeonRewardData(key, false);
                if (reward == null) { Fail("dungeon_reward", -1, key + " has no reward row"); continue; }
                // All six slots are optional, so an empty one passes if its amount is 0.
                foreach (var (g, a) in new[] { (reward.AItem1, reward.AItem1Amount), (reward.AItem2, reward.AItem2Amount), (reward.AItem3, reward.AItem3Amount),
                                               (reward.BItem1, reward.BItem1Amount), (reward.BItem2, reward.BItem2Amount), (reward.BItem3, reward.BItem3Amount) })
                    Goods("dungeon_reward", -1, key + " slot", g, a);
            }
        }
        if (Hub.DungeonCountDatas.Count == 0) Fail("dungeon", -1, "no dungeon");
    }

    void CheckLotteryAndVip()
    {
        if (Hub.GetLotteryData(LotteryTypes.Single) == null) Fail("lottery", -1, "no single draw (LotteryType 1)");
        if (Hub.GetLotteryData(LotteryTypes.Advanced) == null) Fail("lottery", -1, "no ten-draw");
        foreach (var l in Hub.LotteryDatas)
        {
            if (!Hub.PropDatas.ContainsKey(l.PriceType)) Fail("lottery", -1, l.ID + " price type " + l.PriceType);
            if (l.PotRate1 <= 0) Fail("lottery", -1, l.ID + " pity interval " + l.PotRate1);
        }
        // Both prize tables need at least one prize of grade 4 and one of grade 5, so that a draw
        // of these grades finds something.
        foreach (var rank in new[] { 4, 5 })
        {
            if (!Hub.JackpotSingleDatas.Values.Any(j => j.Rank == rank)) Fail("jackpot_single", -1, "no prize of grade " + rank);
            if (!Hub.JackpotAdvDatas.Values.Any(j => j.Rank == rank)) Fail("jackpot_adv", -1, "no prize of grade " + rank);
        }
        foreach (var j in Hub.JackpotSingleDatas.Values)
            if (!Hub.RandomBoxDatas.ContainsKey(j.ItemID) || j.ItemAmount < 1) Fail("jackpot_single", -1, j.ID + " box " + j.ItemID);
        // Unlike the single draw's one item, an advanced prize has ten slots, and all ten must
        // name a box with an amount of at least 1.
        foreach (var j in Hub.JackpotAdvDatas.Values)
            for (int n = 1; n <= 10; n++)
                if (!Hub.RandomBoxDatas.ContainsKey(j.Item(n)) || j.ItemAmount(n) < 1) Fail("jackpot_adv", -1, j.ID + " slot " + n + " box " + j.Item(n));
        for (int i = 0; i < Hub.VipDatas.Count; i++)
        {
            var v = Hub.VipDatas[i];
            // The list is used by position, so the level must equal its index: the first row is
            // level 0.
            if (v.Level != i) Fail("vip", i, "levels must run 0, 1, 2, ... in order");
            // Each price must be strictly above the one before; level 0 has none before it and is
            // left out.
            if (i > 0 && v.Price <= Hub.VipDatas[i - 1].Price) Fail("vip", i, "price must rise");
            foreach (var g in v.Gifts()) if (!ExtensionHelper.IsEmptyString(g.goodsID)) Goods("vip", i, "gift", g.goodsID, g.amount);
        }
        // Counted on the raw rows because the hub keeps a single month card and cannot show a
        // second row.
        if (_rows["month_card"].Count != 1) Fail("month_card", -1, "needs exactly one row");
        if (Hub.MonthCard == null || Hub.MonthCard.DurationDays < 1) Fail("month_card", -1, "needs a positive duration");
        else foreach (var g in Hub.MonthCard.Gifts()) if (g.amount > 0) Goods("month_card", 0, "gift", g.goodsID, g.amount);
        if (Hub.ChooseCardDatas.Count == 0) Fail("choose_card", -1, "no row");
        int r = 0;
        foreach (var c in Hub.ChooseCardDatas)
        {
            // No slot of a card draw may be empty: the draw itself, both vip variants and the six
            // fillers are all required.
            Goods("choose_card", r, "draw", c.DrawPropID, c.DrawAmount, false);
            Goods("choose_card", r, "vip", c.VipPropID, c.VipAmount, false);
            Goods("choose_card", r, "no-vip", c.NoVipPropID, c.NoVipAmount, false);
            for (int n = 1; n <= 6; n++) Goods("choose_card", r, "filler " + n, c.FillPropID(n), c.FillAmount(n), false);
            r++;
        }
    }

    /// <summary>Models and animation sets the battle loads by path: listed while missing (other content provides them).</summary>
    void CheckModels()
    {
        // Adds an absent path once, however many records share it. Unlike the level templates and
        // scenes, a path asked for here never becomes a problem.
        void Want(string path) { if (!Resources.Exists(path) && !Pending.Contains(path)) Pending.Add(path); }
        foreach (var e in Hub.EnemySkinDatas.Values) Want("Roles/" + e.Prefab);
        foreach (var m in Hub.MercDatas.Values) Want("Roles/" + m.Prefab);
        foreach (var s in Hub.PlayerSkinDatas.Values) Want("Roles/" + s.Prefab);
        foreach (var w in Hub.WeaponDatas.Values) Want("Weapons/" + w.Prefab);
        // Many levels share an animation set, so each set is asked for once, with its male and
        // female controller.
        foreach (var set in Hub.LevelDatas.Values.Select(l => l.AnimControl).Distinct())
        {
            Want("AnimController/" + set + "/AnimController_Male");
            Want("AnimController/" + set + "/AnimController_Female");
        }
    }

    /// <summary>
    /// Demands a text in all game languages. It returns at the first language without one, so a key
    /// gives at most one message per call.
    /// </summary>
    void Key(string table, string owner, string key)
    {
        if (string.IsNullOrEmpty(key)) { Fail(table, -1, owner + " has no text key"); return; }
        foreach (var lang in LangData.GetGameLangs())
            if (string.IsNullOrEmpty(Localization.GetIn(key, lang))) { Fail(table, -1, owner + " key " + key + " has no " + lang + " text"); return; }
    }

    /// <summary>A name shown to the player is written in the script of each language that has its own (Chinese, Korean,
    /// Russian, Japanese), not left as the English text.</summary>
    void OwnScript(string table, string owner, string key)
    {
        // An empty key is left to Key, which reports it for the same owner, so it is not reported
        // twice.
        if (string.IsNullOrEmpty(key)) return;
        string english = Localization.GetIn(key, LangData.GAME_EN);
        foreach (var lang in new[] { LangData.GAME_ZH, LangData.GAME_KO, LangData.GAME_RU, LangData.GAME_JA })
        {
            string text = Localization.GetIn(key, lang);
            // An absent text is also left to Key; only a present text that equals the English one
            // exactly is a problem here.
            if (!string.IsNullOrEmpty(text) && text == english) { Fail(table, -1, owner + " key " + key + " shows the English text in " + lang); return; }
        }
    }

    void CheckLocalisation()
    {
        // Load errors are taken over as they are, without the table prefix that Fail would add.
        if (Localization.LoadErrors.Count > 0) Problems.AddRange(Localization.LoadErrors);
        // These keys are used by the code and belong to no table, so "(code)" stands where the
        // table name would.
        foreach (var k in DataMsg.CatalogueKeys) Key("(code)", "catalogue", k);
        foreach (var p in Hub.PropDatas.Values) Key("props", p.ID, p.DBName);
        foreach (var p in Hub.PackDatas.Values) { Key("packs", p.ID, p.DBName); Key("packs", p.ID, p.DBNamePlain); }
        // Flattens all loaded pay catalogues, not just the bin_pays0 one that CheckPaysAndShop
        // reads.
        foreach (var p in Hub.PayDatas.Values.SelectMany(c => c.Values))
        {
            Key("pays", p.ID, PayData.TitleKey(p.ID)); Key("pays", p.ID, PayData.DescKey(p.ID));
            OwnScript("pays", p.ID, PayData.TitleKey(p.ID)); OwnScript("pays", p.ID, PayData.DescKey(p.ID));
        }
        foreach (var w in Hub.WeaponDatas.Values) { Key("weapons", w.WeaponBaseID, w.DBName); Key("weapons", w.WeaponBaseID, w.DBDsc); }
        foreach (var e in Hub.EquipDatas.Values) Key("equip", e.ID, e.DBName);
        foreach (var l in Hub.LevelDatas.Values) { Key("levels", l.ID, l.DBName); Key("levels", l.ID, l.DBDsc); }
        foreach (var t in Hub.TaskDatas.Values) { Key("tasks", t.ID, t.DBName); Key("tasks", t.ID, t.DBDsc); }
        foreach (var m in Hub.MercDatas.Values) { Key("mercenary", m.ID, m.DBName); Key("mercenary", m.ID, m.mMercDes); OwnScript("mercenary", m.ID, m.DBName); }
        foreach (var s in Hub.MercSkillDatas.Values) Key("merc_skill", s.ID, s.mSkillDes);
        foreach (var e in Hub.EnemySkinDatas.Values) Key("enemys", e.ID, e.DBName);
        foreach (var s in Hub.PlayerSkinDatas.Values) Key("players", s.ID, s.DBName);
        foreach (var d in Hub.DungeonRewardDatas.Values) Key("dungeon_reward", d.dataKey.ToString(), d.DBName);
        foreach (var s in Hub.SpeakerDatas.Values) Key("speakers", s.SpeakerID, s.DBName);
        foreach (var l in Hub.LotteryDatas) Key("lottery", l.ID, l.DBName);
        // A dialogue has up to six lines; unused ones have an empty key and are skipped, as are
        // empty portrait texts in the tutorials below.
        foreach (var d in Hub.DailogueDatas.Values)
            for (int n = 1; n <= 6; n++) if (d.Line(n).ContentKey != "") Key("dailogues", d.ID + " line " + n, d.Line(n).ContentKey);
        foreach (var t in Hub.TutorialDatas.Values)
        {
            if (t.DBPortaitName != "") Key("tutorials", t.dataKey.ToString(), t.DBPortaitName);
            if (t.DBPortaitContent != "") Key("tutorials", t.dataKey.ToString(), t.DBPortaitContent);
        }
    }
}
