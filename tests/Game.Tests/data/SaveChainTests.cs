/*
 * Covers the chain of save files behind LoadData and SaveArchive: a cloud copy is tried before the
 * main file, a backup after a damaged main file, and the default save when none can be used. A
 * file whose text makes no sense is set aside and the player is told, whereas one that cannot be
 * read at all is left alone and blocks saving. Tests that inject failures put a MemoryFileSystem
 * into the static FileUtil.System before the hub loads; the rest use the world's real folder. The
 * last class covers reading tables ahead of the load.
 */
using Engine;
using Game;

namespace Game.Tests.Data;

public class SaveChainTests
{
    /// <summary>Writes a save with the given coins into a world's folder (through a world of its own).</summary>
    static string MakeSaveText(int coins)
    {
        // The enciphered text is returned and no save file is written here, so each test decides
        // which file receives it. The coin amount is the marker that later shows which save was
        // loaded.
        using var w = new DataWorld();
        w.Hub.LoadData();
        w.Archive.CoinTo(coins);
        return DataEncrypt.instance.EncryptData(w.Hub.ArchiveLoader.BuildDocumentText());
    }

    static string[] KeptAside(DataWorld w, string file) => Directory.GetFiles(w.Dir, Path.GetFileName(file) + ".damaged-*");

    [Fact]
    public void First_start_loads_the_default_save_and_writes_nothing()
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        var t = w.Log.Texts.ToList();
        // IndexOf gives -1 for a missing line, so the chained comparison proves both that the four
        // messages were logged and that they came in this order.
        int i0 = t.IndexOf("加载玩家存档！+"), i1 = t.IndexOf("玩家本地存档加载失败！"), i2 = t.IndexOf("首次读取玩家存档！+"), i3 = t.IndexOf("加载玩家存档！-");
        Assert.True(i0 >= 0 && i0 < i1 && i1 < i2 && i2 < i3, string.Join("\n", t));
        Assert.Empty(Directory.GetFiles(w.Dir));
        Assert.False(w.Hub.ArchiveLoader.TakeDamagedSaveNotice());
        Assert.Empty(w.Archive.AnalyseDatas);
    }

    [Fact]
    public void A_saved_game_comes_back_after_a_restart()
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        w.Archive.CoinTo(4321);
        Assert.True(w.Hub.SaveArchive());
        Assert.Contains("保存存档+", w.Log.Texts);
        var text = File.ReadAllText(w.MainFile);
        Assert.DoesNotContain('\n', text);
        Assert.False(File.Exists(w.MainFile + ".tmp"));
        w.Restart();
        Assert.Equal(4321, w.Archive.Coin);
    }

    [Theory]
    [InlineData("")]                      // empty file
    [InlineData("half a save")]          // does not decipher
    [InlineData(null)]                    // truncated by an interrupted write (filled in below)
    public void A_damaged_main_file_is_kept_aside_and_a_good_backup_takes_over(string damaged)
    {
        var good = MakeSaveText(900);
        // Attribute arguments must be constants, so the null case is turned into the first half of
        // a real save here.
        damaged ??= good.Substring(0, good.Length / 2);
        using var w = new DataWorld();
        File.WriteAllText(w.MainFile, damaged);
        File.WriteAllText(w.BackupFile, good);
        w.Hub.LoadData();
        Assert.Equal(900, w.Archive.Coin);
        Assert.Contains("尝试迁移备份存档！", w.Log.Texts);
        Assert.Contains("备份存档读取成功！", w.Log.Texts);
        // Recovery copies the backup's text over the main file as it stands and leaves the backup
        // in place, so both hold the same bytes afterwards.
        Assert.Equal(good, File.ReadAllText(w.MainFile));
        Assert.Equal(good, File.ReadAllText(w.BackupFile));
        var aside = Assert.Single(KeptAside(w, w.MainFile));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.True(w.Hub.ArchiveLoader.TakeDamagedSaveNotice());
        Assert.False(w.Hub.ArchiveLoader.TakeDamagedSaveNotice(), "the player is told once");
    }

    [Fact]
    public void Damaged_main_and_backup_are_both_kept_and_the_game_starts_from_the_defaults()
    {
        using var w = new DataWorld();
        File.WriteAllText(w.MainFile, "garbage-main");
        // This backup deciphers but holds an array instead of a save document, so it fails in
        // parsing, while the main file fails in deciphering. Both routes must end with the file
        // kept aside.
        File.WriteAllText(w.BackupFile, DataEncrypt.instance.EncryptData("[1,2,3]"));
        w.Hub.LoadData();
        Assert.Contains("备份存档读取失败！", w.Log.Errors);
        Assert.Contains(w.Log.Errors, e => e.StartsWith("本地存档数据解析错误！file=", StringComparison.Ordinal));
        Assert.Contains(w.Log.Errors, e => e.StartsWith("本地存档文件解密错误！", StringComparison.Ordinal));
        Assert.False(File.Exists(w.MainFile), "the unreadable backup is not copied over the main file");
        Assert.Single(KeptAside(w, w.MainFile));
        Assert.Single(KeptAside(w, w.BackupFile));
        Assert.Equal("71001", w.Archive.SkinID);
        Assert.True(w.Hub.ArchiveLoader.TakeDamagedSaveNotice());
    }

    [Fact]
    public void A_damaged_main_file_that_cannot_be_set_aside_is_still_told_and_left_in_place()
    {
        using var w = new DataWorld();
        var fs = new MemoryFileSystem();
        // Entries use the form of the log: the operation, then the file name. Both move and copy
        // have to fail here, since either one could still keep the damaged file.
        fs.AlwaysFail.Add("move bin_local");
        fs.AlwaysFail.Add("copy bin_local");
        FileUtil.System = fs;
        fs.Files[w.MainFile] = "garbage-main";
        w.Hub.LoadData();
        Assert.Contains(w.Log.Errors, e => e.StartsWith("无法保留损坏的存档！", StringComparison.Ordinal));
        Assert.Equal("garbage-main", fs.Files[w.MainFile]);
        Assert.True(w.Hub.ArchiveLoader.TakeDamagedSaveNotice());
        Assert.True(w.Hub.ArchiveLoader.DamagedSaveNotKept);
    }

    [Fact]
    public void A_good_cloud_copy_is_adopted_and_the_previous_main_file_kept()
    {
        var main = MakeSaveText(100);
        var cloud = MakeSaveText(5000);
        using var w = new DataWorld();
        File.WriteAllText(w.MainFile, main);
        File.WriteAllText(w.CloudFile, cloud);
        w.Hub.LoadData();
        Assert.Equal(5000, w.Archive.Coin);
        Assert.Equal(cloud, File.ReadAllText(w.MainFile));
        Assert.False(File.Exists(w.CloudFile));
        Assert.Contains("发现云存档！", w.Log.Texts);
        Assert.Contains("移除云存档！", w.Log.Texts);
        var before = Assert.Single(Directory.GetFiles(w.Dir, "bin_local.before-cloud-*"));
        Assert.Equal(main, File.ReadAllText(before));
    }

    [Fact]
    public void An_adopted_cloud_copy_that_cannot_be_deleted_is_renamed_and_not_adopted_again()
    {
        var cloud = MakeSaveText(5000);
        using var w = new DataWorld();
        var fs = new MemoryFileSystem();
        FileUtil.System = fs;
        fs.Files[w.CloudFile] = cloud;
        w.Hub.LoadData();
        // The first run, without failures, finds where in the sequence of operations the cloud
        // file is deleted.
        int deleteStep = fs.Log.IndexOf("delete bin_local_cloud");
        Assert.True(deleteStep >= 0, string.Join(", ", fs.Log));

        using var again = new DataWorld();
        // Log positions start at 0 and Operations counts from 1, hence the + 1: an entry at index
        // 6 is operation 7. This holds as long as both runs start with the same files and so make
        // the same calls.
        var fs2 = new MemoryFileSystem { FailAt = deleteStep + 1 };
        FileUtil.System = fs2;
        fs2.Files[again.CloudFile] = cloud;
        again.Hub.LoadData();
        Assert.Equal(5000, again.Archive.Coin);
        // Left under its old name, the file would be adopted again at the next start and replace
        // newer progress. FailAt hits a single operation, so the rename that follows the failed
        // delete goes through.
        Assert.False(fs2.Files.ContainsKey(again.CloudFile));
        Assert.Contains(fs2.Files.Keys, k => k.Contains("bin_local_cloud.adopted-", StringComparison.Ordinal));
        Assert.Equal(cloud, fs2.Files[again.MainFile]);
    }

    [Fact]
    public void An_unreadable_cloud_copy_is_kept_aside_and_the_main_file_stays()
    {
        var main = MakeSaveText(100);
        using var w = new DataWorld();
        File.WriteAllText(w.MainFile, main);
        File.WriteAllText(w.CloudFile, "not a save");
        w.Hub.LoadData();
        Assert.Equal(100, w.Archive.Coin);
        Assert.Equal(main, File.ReadAllText(w.MainFile));
        Assert.False(File.Exists(w.CloudFile));
        Assert.Single(KeptAside(w, w.CloudFile));
        Assert.Contains(w.Log.Errors, e => e.StartsWith("云存档无法读取", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("null")]
    public void Empty_content_is_refused_and_the_file_keeps_its_bytes(string content)
    {
        using var w = new DataWorld();
        File.WriteAllText(w.MainFile, "old");
        Assert.False(DataArchiveLoader.SaveLocalArchive(w.MainFile, content, true));
        Assert.Contains("存档内容为空错误！", w.Log.Errors);
        Assert.Equal("old", File.ReadAllText(w.MainFile));
    }

    [Fact]
    public void A_text_written_without_enciphering_reads_back_byte_for_byte()
    {
        using var w = new DataWorld();
        var text = MakeSaveText(1);
        Assert.True(DataArchiveLoader.SaveLocalArchive(w.CloudFile, text, false));
        // Neither call touches the cipher: with false the text is written as given, and
        // ReadLocalArchive hands back the raw text of the file.
        Assert.True(DataArchiveLoader.ReadLocalArchive(w.CloudFile, out var back));
        Assert.Equal(text, back);
    }

    /// <summary>A save that is there but cannot be opened or read (its permissions, a failing disk) is not damaged:
    /// nothing is set aside, copied over it or adopted, and no save is written until it can be read.</summary>
    [Theory]
    [InlineData("bin_local")]
    [InlineData("bin_local_cloud")]
    [InlineData("bin_local_bk")]
    public void A_save_that_cannot_be_read_is_left_alone_and_nothing_is_saved_over_it(string unreadable)
    {
        string save50 = MakeSaveText(50), save60 = MakeSaveText(60), save70 = MakeSaveText(70);
        using var w = new DataWorld();
        var fs = new MemoryFileSystem();
        FileUtil.System = fs;
        // The backup is read only after a damaged main file; the cloud copy before a good one.
        fs.Files[w.MainFile] = unreadable == "bin_local_bk" ? "damaged" : save50;
        if (unreadable == "bin_local_bk") fs.Files[w.BackupFile] = save60;
        if (unreadable == "bin_local_cloud") fs.Files[w.CloudFile] = save70;
        // A failing read is not the same as a damaged text: the content may be fine, so setting it
        // aside or replacing it could lose a good save.
        fs.AlwaysFail.Add("read " + unreadable);
        var before = new Dictionary<string, string>(fs.Files);
        w.Hub.LoadData();

        Assert.Contains(w.Log.Errors, e => e.StartsWith("本地存档文件读取错误！", StringComparison.Ordinal));
        Assert.EndsWith(unreadable, w.Hub.ArchiveLoader.UnreadableSave);
        Assert.NotNull(w.Archive.RoleData);
        // TakeDamagedSaveNotice stands first so that it is called in each case. For the backup
        // case it may return true, since the main file in front of it really is damaged.
        Assert.False(w.Hub.ArchiveLoader.TakeDamagedSaveNotice() && unreadable != "bin_local_bk", "an unreadable save is not called damaged");
        // Every save file still holds what it held (the damaged main file in front of an unreadable backup is kept aside
        // as usual), and saving is refused.
        foreach (var (path, text) in before)
            Assert.True(fs.Files.ContainsKey(path) ? fs.Files[path] == text : path == w.MainFile && fs.Files.ContainsValue(text), path);
        Assert.False(w.Hub.SaveArchive());
        Assert.False(w.Hub.SaveArchiveBackup());
        Assert.DoesNotContain(fs.Log, op => op.StartsWith("write", StringComparison.Ordinal));
        Assert.Equal(unreadable == "bin_local_bk" ? 1 : 0, fs.Files.Keys.Count(k => k.Contains(".damaged-", StringComparison.Ordinal)));
    }

    /// <summary>A save that fails while writing its temporary file (a torn write) or while moving it over the main file
    /// leaves the old save whole and no temporary file, and reports failure; the next start loads the old save.</summary>
    [Theory]
    [InlineData(null, 222)]
    [InlineData("write", 111)]
    [InlineData("move", 111)]
    public void A_failed_save_leaves_the_old_file_whole(string failingStep, int coinsAfterRestart)
    {
        var oldText = MakeSaveText(111);
        using var w = new DataWorld();
        var fs = new MemoryFileSystem();
        FileUtil.System = fs;
        w.Hub.LoadData();
        w.Archive.CoinTo(222);
        // The hub has loaded from an empty file system and holds 222 coins in memory. The old save
        // with 111 is put in afterwards, so the restart shows which of the two reached the file.
        fs.Files.Clear();
        fs.Files[w.MainFile] = oldText;
        // A null matches no operation. A named step fails once, after which FailOn is cleared, so
        // the cleanup and the restart run unhindered.
        fs.FailOn = failingStep;

        bool ok = w.Hub.SaveArchive();

        Assert.Equal(failingStep == null, ok);
        Assert.Equal(failingStep == null, fs.Files[w.MainFile] != oldText);
        Assert.DoesNotContain(fs.Files.Keys, k => k.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Equal(failingStep != null, w.Log.Errors.Any(e => e.StartsWith("本地存档文件保存错误！", StringComparison.Ordinal)));
        w.Restart();
        Assert.Equal(coinsAfterRestart, w.Archive.Coin);
    }

    [Fact]
    public void Loading_survives_a_failure_at_any_step_and_always_installs_an_archive()
    {
        var good = MakeSaveText(300);
        // Each round fails the k-th operation. Once k is larger than the number of operations a
        // load makes, nothing fails and the round checks the plain recovery.
        for (int k = 1; k <= 40; k++)
        {
            using var w = new DataWorld();
            var fs = new MemoryFileSystem();
            FileUtil.System = fs;
            fs.Files[w.MainFile] = "damaged";
            fs.Files[w.BackupFile] = good;
            fs.Files[w.CloudFile] = "also damaged";
            fs.FailAt = k;
            w.Hub.LoadData();
            Assert.NotNull(w.Archive?.RoleData);
            Assert.NotNull(w.Archive.RoleVipData);
            // Either the backup was reached, with its 300 coins, or the load fell back to the
            // default save, which has four weapon records.
            Assert.True(w.Archive.Coin == 300 || w.Archive.WeaponDatas.Count == 4, "step " + k);
            // What was damaged is still somewhere: nothing overwrote it.
            Assert.Contains(fs.Files.Values, v => v == "damaged");
        }
    }
}

public class TablePreloadTests
{
    [Fact]
    public void Tables_read_ahead_are_not_read_again_and_the_save_still_loads()
    {
        using var w = new DataWorld();
        // Reading ahead fills the tables but must not set the loaded flag, or LoadData would take
        // the already loaded path and the save would not be read.
        w.Hub.PreloadTables();
        Assert.False(w.Hub.IsDataLoaded);
        w.Hub.LoadData();
        Assert.True(w.Hub.IsDataLoaded);
        // Assert.Single fails on two matches as well as on none, so the table was read one time
        // across both calls.
        Assert.Single(w.Log.Texts, t => t == "加载道具设定！+");
        Assert.Single(w.Log.Texts, t => t == "==========加载数据==========");
        Assert.Contains("加载玩家存档！-", w.Log.Texts);
        Assert.NotEmpty(w.Hub.PropDatas);
    }

    [Fact]
    public void A_table_that_fails_while_read_ahead_fails_the_load_that_follows()
    {
        // The override is static and would reach later tests, so it is cleared in finally, after
        // the world has been disposed at the end of the try block.
        try
        {
            using var w = new DataWorld();
            Resources.SetTextOverride("Datas/bin_levels", "{ \"not\": \"an array\" }");
            // This call must not throw: the failure comes out of LoadData instead, which names the
            // table and leaves the hub unloaded.
            w.Hub.PreloadTables();
            var e = Assert.Throws<ConfigTableException>(() => w.Hub.LoadData());
            Assert.Equal("Datas/bin_levels", e.Table);
            Assert.False(w.Hub.IsDataLoaded);
        }
        finally { Resources.ClearTextOverrides(); }
    }
}
