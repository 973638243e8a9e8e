/*
 * Pins the save document: one JSON object with an array of records per section, built by
 * BuildDocumentText, enciphered in the main file and read back by LoadData. Some tests go the
 * whole way through a DataWorld by loading, changing the archive, saving and restarting; others
 * pass a single record to ParseData and look at its fields or JsonNode. Tests of damaged saves
 * take a valid text from Doc, alter it and write it enciphered to MainFile, which must happen
 * before LoadData. Archive is usable only after LoadData has filled it.
 */
using System.Text.Json.Nodes;
using Engine;
using Game;

namespace Game.Tests.Data;

public class ArchiveDocumentTests
{
    static JsonObject Obj(string json) => (JsonObject)JsonNode.Parse(json);

    [Fact]
    public void Document_layout_is_the_save_format()
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        var text = w.Hub.ArchiveLoader.BuildDocumentText();
        // Spacing counts too: a record follows "[ ", fields are separated by ", ", and an empty
        // section keeps two blanks between its brackets.
        Assert.StartsWith("{\"Datas/bin_archive_role\":[ {\"NickName\":\"\", \"RegionCode\":\"000\", ", text);
        Assert.EndsWith(", \"Datas/bin_archive_analyse\":[  ]}", text);
        Assert.True(text.IndexOf("bin_archive_mercenary", StringComparison.Ordinal) < text.IndexOf("bin_archive_tasks", StringComparison.Ordinal));
        var doc = Obj(text);
        Assert.Equal(DataArchiveLoader.WriteOrder, doc.Select(kv => kv.Key).ToArray());
        // Numbers and flags are stored as JSON strings as well, such as "True", so a field written
        // as a bare number or boolean breaks the format.
        foreach (var (_, section) in doc)
            foreach (var rec in section!.AsArray())
                foreach (var (key, value) in rec!.AsObject())
                    Assert.True(value!.GetValueKind() == System.Text.Json.JsonValueKind.String, key + " is not written as text");
        Assert.Contains("\"SoundOn\":\"True\"", text);
        Assert.Contains("\"IsHdieWeapon\":\"False\"", text);
        // A field added to or removed from the role record changes this number.
        Assert.Equal(66, doc["Datas/bin_archive_role"]![0]!.AsObject().Count);
    }

    [Fact]
    public void Writing_and_reading_back_gives_every_section_unchanged()
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        var a = w.Archive;
        // Quote, backslash, tab and non-Latin characters all need correct escaping to survive the
        // round trip.
        a.RoleData.NickName = "Ace \"Q\" \\ \t 狙击";
        a.RoleData.OpSensitive = 0.73f;
        a.RoleData.SelectLevelID1 = "81105"; a.RoleData.SelectLevelID2 = "82103"; a.RoleData.SelectLevelID3 = "83101";
        a.RoleData.dungeonKey.ID = "101"; a.RoleData.dungeonKey.Round = 2;
        a.RoleData.PayID17_Deluxe_HasBuy = true;
        var m = a.AddMerc("5100103", 1, 4);
        a.MercDatas[m].EquipUpWeapon("2");
        a.MercDatas[m].EquipLevel3 = 7;
        a.AddWeapon("1100302", 1, 12);
        // "3" is the sequence number the weapon added on the line above receives, after the two
        // the default archive starts with.
        a.WeaponDatas["3"].IsHdieWeapon = true;
        a.AddAnalyseEvent("shots");
        a.RoleVipData.DrawReward(1); a.RoleVipData.DrawReward(3);
        a.RoleLotteryData.AdvCount = 4;
        a.RoleMonthCardData.RechargeCount = 2;
        a.DungeonRewardDatas[new DungeonKey("101", 2)] = new DungeonRewardDataArchive { dataKey = new DungeonKey("101", 2), UnLock = true };
        a.CoinTo(777);
        // Taken after the last change; a field that is lost or altered by saving and reading shows
        // up as a difference from this text.
        var before = w.Hub.ArchiveLoader.BuildDocumentText();

        Assert.True(w.Hub.SaveArchive());
        // Restart must follow the save, since the values checked below have to come from the file.
        w.Restart();
        var after = w.Hub.ArchiveLoader.BuildDocumentText();
        Assert.Equal(before, after);
        Assert.Equal(777, w.Archive.Coin);
        Assert.Equal("Ace \"Q\" \\ \t 狙击", w.Archive.RoleData.NickName);
        Assert.Equal(new[] { 1, 3 }, w.Archive.RoleVipData.drawLevels);
        Assert.Contains("\"DrawLevel\":\"1,3\"", after);
    }

    [Fact]
    public void Goods_amounts_are_enciphered_and_a_clear_amount_with_EnAmount_0_is_taken()
    {
        var p = new PropDataArchive();
        // An EnAmount of "0" marks Amount as a clear value: the 500 is taken over and enciphered.
        // Writing then puts the clear number in Amount and the cipher in EnAmount.
        p.ParseData(Obj("""{"ID":"63002", "Amount":"500", "EnAmount":"0", "ShowInWarehouse":"False"}"""));
        Assert.Equal("500", DataEncrypt.instance.DecryptData(p.EnAmount));
        var again = p.JsonNode();
        Assert.Equal("500", (string)again["Amount"]!);
        Assert.NotEqual("500", (string)again["EnAmount"]!);

        var bare = new PropDataArchive();
        // Without an EnAmount key the clear amount is not taken over, and EnAmount stays empty.
        bare.ParseData(Obj("""{"ID":"63002", "Amount":"500"}"""));
        Assert.Equal("", bare.EnAmount);

        var fresh = PropDataArchive.CreateArchive("63003");
        Assert.Equal("0", DataEncrypt.instance.DecryptData(fresh.EnAmount));
    }

    [Fact]
    public void An_amount_that_does_not_decipher_reads_0_with_a_warning_and_the_next_write_replaces_it()
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        w.Archive.PropDatas["63002"].EnAmount = "garbage";
        Assert.Equal(0, w.Archive.Coin);
        Assert.Contains(w.Log.Warnings, t => t.StartsWith("道具信息解密错误！", StringComparison.Ordinal));
        // The unreadable amount counts as 0, so the sum is 0 + 5, and writing it stores a proper
        // cipher in place of the bad text.
        w.Archive.AddCoin(5);
        Assert.Equal(5, w.Archive.Coin);
    }

    /// <summary>
    /// A number is accepted only if it is a known slot; 6, -1 and "x" become None. The Equip flag
    /// is read on its own and stays true even then.
    /// </summary>
    [Theory]
    [InlineData("5", WeaponDataArchive.WeaponNoInTeam.No5)]
    [InlineData("100", WeaponDataArchive.WeaponNoInTeam.OnMerc)]
    [InlineData("6", WeaponDataArchive.WeaponNoInTeam.None)]
    [InlineData("-1", WeaponDataArchive.WeaponNoInTeam.None)]
    [InlineData("x", WeaponDataArchive.WeaponNoInTeam.None)]
    public void Weapon_slot_numbers_outside_the_known_values_read_as_none(string text, WeaponDataArchive.WeaponNoInTeam expected)
    {
        var rec = new WeaponDataArchive();
        rec.ParseData(Obj("{\"SeqID\":\"9\",\"Equip\":\"True\",\"EquipNo\":\"" + text + "\"}"));
        Assert.Equal(expected, rec.EquipNo);
        Assert.True(rec.Equip);
    }

    /// <summary>
    /// A five-digit ID gets its star appended as two digits, so 51001 with star 2 becomes 5100102,
    /// and an empty star counts as 1. A seven-digit ID is left alone, with star 1 when the field is
    /// missing. An empty ID stays empty but keeps its star. Slot 5 is not valid for a mercenary and
    /// reads as 0.
    /// </summary>
    [Theory]
    [InlineData("""{"MercID":"5100105","EquipNo":"5"}""", "5100105", 1, 0)]
    [InlineData("""{"MercID":"51001","Star":"2","EquipNo":"4"}""", "5100102", 2, 4)]
    [InlineData("""{"MercID":"51001","Star":""}""", "5100101", 1, 0)]
    [InlineData("""{"MercID":"","Star":"3"}""", "", 3, 0)]
    public void Mercenary_ids_of_the_older_layout_get_their_star(string json, string id, int star, int slot)
    {
        var m = new MercDataArchive();
        m.ParseData(Obj(json));
        Assert.Equal(id, m.MercID);
        Assert.Equal(star, m.StarInV228);
        Assert.Equal((MercDataArchive.MercNoInTeam)slot, m.EquipNo);
        // Reading overwrites the initial value: an absent EquipLevel3 becomes 0, although a new
        // record starts at 1.
        Assert.Equal(0, m.EquipLevel3);
        Assert.Equal(1, new MercDataArchive().EquipLevel3);
    }

    [Fact]
    public void Small_records_follow_the_reading_rules()
    {
        var d = new DungeonDataArchive();
        d.ParseData(Obj("""{"ID":"101"}"""));
        // Absent rounds read as 0, whereas CreateArchive starts both at 1.
        Assert.Equal((0, 0), (d.BestRound, d.LastRound));
        Assert.Equal((1, 1), (DungeonDataArchive.CreateArchive("101").BestRound, DungeonDataArchive.CreateArchive("101").LastRound));

        var talk = new DailogueDataArchive();
        talk.ParseData(Obj("""{"ID":"81101","IsDone":"1"}"""));
        Assert.True(talk.IsDone);
        talk.ParseData(Obj("""{"ID":"81101","IsDone":""}"""));
        Assert.False(talk.IsDone);

        var r = new DungeonRewardDataArchive();
        r.ParseData(Obj("""{"ID":"101"}"""));
        Assert.Equal(0, r.dataKey.Round);

        var lv = new LevelDataArchive();
        // Flags are not read as numbers: "0" gives true just as "1" does, while an empty text or
        // "false" in any casing gives false.
        lv.ParseData(Obj("""{"ID":"81101","UnLock":"0","Pass":"fAlSe"}"""));
        Assert.True(lv.UnLock);
        Assert.False(lv.Pass);
        Assert.Equal("", lv.RakeTime);
    }

    [Fact]
    public void Role_record_keeps_defaults_only_for_the_later_keys()
    {
        var role = new RoleDataArchive();
        // "0" and "null" stand for an unset text here and turn into the field's own default: an
        // empty name, region 000 and level 82101.
        role.ParseData(Obj("""{"NickName":"0","RegionCode":"0","SelectLevelID2":"null","RoleLevel":"4","DungeonID":"101","DungeonRound":"3"}"""));
        Assert.Equal(("", "000", "82101"), (role.NickName, role.RegionCode, role.SelectLevelID2));
        // These keys are absent from the record and keep their defaults, such as EnableBC 1, while
        // the absent keys checked next are overwritten with 0 or false.
        Assert.Equal((0, 1, false, 0, 0, false), (role.GraphQuality, role.EnableBC, role.IsRebate1, role.RebateAmount1, role.RebateReadyTime, role.PayID18_Senior_HasBuy));
        Assert.Equal((0, false, false), (role.ShowWeapon, role.SoundOn, role.ShowOpenStory));
        Assert.Equal(("101", 3), (role.dungeonKey.ID, role.dungeonKey.Round));

        var fresh = new RoleDataArchive();
        var copy = new RoleDataArchive();
        copy.ParseData(fresh.JsonNode());
        Assert.Equal(ArchiveJson.Write(fresh.JsonNode()), ArchiveJson.Write(copy.JsonNode()));
    }

    [Fact]
    public void Vip_gift_levels_skip_pieces_that_are_no_levels()
    {
        var v = new VipDataArchive();
        // Empty pieces and those that are no number are dropped one by one without losing the
        // rest, leaving 1 and 3. A lone "0" means no level drawn.
        v.ParseData(Obj("""{"DrawLevel":"1,,x,null,3"}"""));
        Assert.Equal(new[] { 1, 3 }, v.drawLevels);
        v.ParseData(Obj("""{"DrawLevel":"0"}"""));
        Assert.Empty(v.drawLevels);
        // Drawing the same level twice stores it once.
        v.DrawReward(2); v.DrawReward(2);
        Assert.Equal("2", (string)v.JsonNode()["DrawLevel"]!);
    }

    /// <summary>
    /// Builds a valid save text in a world of its own, which is disposed before the caller opens
    /// the next one. The edit works on the parsed tree, so a test only has to state what it breaks.
    /// </summary>
    static string Doc(Action<JsonObject> edit)
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        var doc = Obj(w.Hub.ArchiveLoader.BuildDocumentText());
        edit(doc);
        return ArchiveJson.Write(doc);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_or_empty_section_comes_from_its_default_resource(bool remove)
    {
        var text = Doc(d =>
        {
            if (remove) d.Remove("Datas/bin_archive_skins"); else d["Datas/bin_archive_skins"] = new JsonArray();
            // Level 33 marks the file's own weapon section, proving that only the skins come from
            // the default and the rest of the save is kept.
            d["Datas/bin_archive_weapons"]![0]!["Level"] = "33";
        });
        using var w = new DataWorld();
        File.WriteAllText(w.MainFile, DataEncrypt.instance.EncryptData(text));
        w.Hub.LoadData();
        Assert.Contains("首次读取本地存档，加载只读皮肤属性存档！", w.Log.Texts);
        Assert.Equal("71001", w.Archive.SkinID);
        Assert.Equal(33, w.Archive.WeaponDatas["1"].Level);
    }

    [Fact]
    public void A_duplicate_key_keeps_the_first_record_and_the_last_role_record_wins()
    {
        var text = Doc(d =>
        {
            var weapons = d["Datas/bin_archive_weapons"]!.AsArray();
            var dup = weapons[0]!.DeepClone();
            // The copy has the same sequence number but another level, so the test can tell which
            // of the two was kept.
            dup["Level"] = "99";
            weapons.Add(dup);
            var roles = d["Datas/bin_archive_role"]!.AsArray();
            var second = roles[0]!.DeepClone();
            second["NickName"] = "Second";
            roles.Add(second);
        });
        using var w = new DataWorld();
        File.WriteAllText(w.MainFile, DataEncrypt.instance.EncryptData(text));
        w.Hub.LoadData();
        Assert.Equal(1, w.Archive.WeaponDatas["1"].Level);
        Assert.Contains(w.Log.Warnings, t => t.StartsWith("存档中有重复记录，保留第一条！Datas/bin_archive_weapons", StringComparison.Ordinal));
        // The role section holds a single record that each entry overwrites, so the last one wins
        // without a key to collide on.
        Assert.Equal("Second", w.Archive.RoleData.NickName);
    }

    /// <summary>
    /// The documents hold only one section each, so the other value comes from the default archive:
    /// 5000 coins in the first two, an empty name in the third. There the last Amount, 42, counts
    /// because EnAmount is "0".
    /// </summary>
    [Theory]
    [InlineData("""{"Datas/bin_archive_role":[{"NickName":"first"}], "Datas/bin_archive_role":[{"NickName":"last"}]}""", "last", 5000)]
    [InlineData("""{"Datas/bin_archive_role":[{"NickName":"first", "NickName":"last"}]}""", "last", 5000)]
    [InlineData("""{"Datas/bin_archive_props":[{"ID":"63002", "Amount":"1", "Amount":"42", "EnAmount":"0"}]}""", "", 42)]
    public void A_name_met_twice_in_one_object_keeps_its_last_value(string document, string nick, int coins)
    {
        using var w = new DataWorld();
        File.WriteAllText(w.MainFile, DataEncrypt.instance.EncryptData(document));
        var e = Record.Exception(() => w.Hub.LoadData());
        Assert.Null(e);
        Assert.Equal(nick, w.Archive.RoleData.NickName);
        Assert.Equal(coins, w.Archive.Coin);
        // Such a save is read normally and must not be set aside as damaged.
        Assert.Empty(Directory.GetFiles(w.Dir, "bin_local.damaged-*"));
    }

    // Test data names UTF-16 units as <XXXX>: attribute strings cannot carry half a character pair.
    static string Units(string text) => System.Text.RegularExpressions.Regex.Replace(text, "<([0-9A-F]{4})>",
        m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());

    /// <summary>
    /// Half a pair cannot be encoded as UTF-8, so each lone half comes back as U+FFFD, while the
    /// complete pair D83D DE00 survives. The save itself has to succeed in every case.
    /// </summary>
    [Theory]
    [InlineData("A<D83D>", "A<FFFD>")]
    [InlineData("<DE00>B", "<FFFD>B")]
    [InlineData("<DE00><D83D>", "<FFFD><FFFD>")]
    [InlineData("ok <D83D><DE00>", "ok <D83D><DE00>")]
    public void A_text_with_half_a_character_pair_still_saves(string nick, string readBack)
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        w.Archive.RoleData.NickName = Units(nick);
        Assert.True(w.Hub.SaveArchive());
        w.Restart();
        Assert.Equal(Units(readBack), w.Archive.RoleData.NickName);
    }

    [Fact]
    public void Section_readers_fill_one_section_from_an_array_or_a_text()
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        var loader = w.Hub.ArchiveLoader;
        // Reading a section replaces it as a whole: the default weapons are gone and only "9"
        // remains.
        loader.ParseWeaponDataArchive("""[ {"SeqID":"9", "WeaponID":"1100305", "Level":"4"} ]""");
        Assert.Equal(new[] { "9" }, w.Archive.WeaponDatas.Keys);
        Assert.Equal(4, w.Archive.WeaponDatas["9"].Level);

        // Text that cannot be parsed is reported as an empty archive and leaves the records read
        // before untouched.
        loader.ParseWeaponDataArchive("not json");
        Assert.Contains("武器存档为空！", w.Log.Texts);
        Assert.Equal(new[] { "9" }, w.Archive.WeaponDatas.Keys);

        // The readers take a ready JsonArray as well as text.
        loader.ParseRoleDataArchive(new JsonArray(Obj("""{"NickName":"one"}"""), Obj("""{"NickName":"two"}""")));
        Assert.Equal("two", w.Archive.RoleData.NickName);
        loader.ParseAnalyseDataArchive("""[ {"ID":"shots", "Count":"3"} ]""");
        Assert.Equal(3, w.Archive.AnalyseDatas["shots"].Count);
    }
}
