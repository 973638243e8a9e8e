/*
 * Tests cloud saves from the buttons of the entry screen through the confirmation dialog down to a
 * folder that plays the cloud. Start builds the world and a small UI by hand and comes first
 * wherever the folder or the dialog is used. The click handlers only ask; the OK button of the
 * dialog then runs the action, which OnConfirmSave and OnConfirmLoad reach directly. A saved game
 * is a .save file with a .meta.json beside it that holds the played time. A load writes the chosen
 * copy to the CloudFile of the world, and the next start of the game reads it.
 */
using System.Diagnostics;
using Engine;
using Game;
using Game.Tests.Data;

namespace Game.Tests.Services;

public sealed class CloudSaveTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, with a fresh GUID so that tests never share a folder. The folder
    /// itself appears later, when the cloud layer or a test creates it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "cloud-" + Guid.NewGuid().ToString("N"));
    DataWorld world;
    ConfirmDialog dialog;
    UILabel content;
    GameObject ok, close;
    CloudArchiveEntry entry;

    void Start(string cloudFolder)
    {
        // Start puts these components together by hand, so it first checks that the shipped scene
        // carries them too. Otherwise the tests could pass on a setup the game does not have.
        ShippedScenes.AssertCarries("Scene_Entry", "EntryUI", typeof(UIRoot), typeof(EntryUIController), typeof(CloudArchiveEntry));
        ShippedScenes.AssertCarries("Scene_Entry", null, typeof(GlobalCloudArchive), typeof(ConfirmDialog));
        world = new DataWorld().Loaded();
        // The setting has to be stored before GlobalCloudArchive is added on the next line, so
        // that the component finds it when it starts.
        Prefs.SetString(ServiceSettings.CloudFolderKey, cloudFolder);
        new GameObject("Cloud").AddComponent<GlobalCloudArchive>();
        var ui = new GameObject("EntryUI");
        ui.AddComponent<UIRoot>();
        var go = new GameObject("Dialog");
        go.transform.SetParent(ui.transform, false);
        // Made inactive before ConfirmDialog is added, so the dialog begins hidden and gets its
        // label and buttons before it is first shown.
        go.SetActive(false);
        dialog = go.AddComponent<ConfirmDialog>();
        var label = new GameObject("Content");
        label.transform.SetParent(go.transform, false);
        content = label.AddComponent<UILabel>();
        dialog.contentLabel = content;
        ok = new GameObject("Ok"); ok.transform.SetParent(go.transform, false); dialog.goOkBtn = ok;
        close = new GameObject("Close"); close.transform.SetParent(go.transform, false); dialog.goCloseBtn = close;
        var controller = ui.AddComponent<EntryUIController>();
        controller.confirmDialog = dialog;
        entry = new GameObject("CloudButtons").AddComponent<CloudArchiveEntry>();
        entry.entryController = controller;
        entry.goBtnSave = new GameObject("Save");
        entry.goBtnLoad = new GameObject("Load");
        // The new components need frames to start up; the tests read the button states right after
        // this.
        world.Host.RunFrames(2);
    }

    public void Dispose()
    {
        // The naming test never calls Start, so the world can be null here. It is closed before
        // its folder is deleted.
        world?.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    string Shown => content.text;
    static string T(string key) => DataMsg.GetLang(key);

    [Fact]
    public void Without_a_cloud_folder_the_buttons_are_hidden_and_nobody_is_signed_in()
    {
        Start("");
        Assert.False(entry.goBtnSave.activeSelf || entry.goBtnLoad.activeSelf);
        Assert.False(GlobalCloudArchive.IsAvailable);
        Assert.Equal("", GlobalCloudArchive.Instance.GetPlatformId());
        entry.OnSaveBtnClick(null);
        Assert.False(dialog.IsShown);
    }

    [Fact]
    public void A_save_uploads_the_stored_save_text_and_a_load_hands_it_to_the_next_start()
    {
        Start(folder);
        Assert.True(entry.goBtnSave.activeSelf && entry.goBtnLoad.activeSelf);
        // Nothing saves the game after this, so the upload itself must write the archive before it
        // copies the file. The 4321 found after the restart shows that it did.
        world.Archive.CoinTo(4321);

        entry.OnSaveBtnClick(null);
        Assert.Equal(T("TIP_CLOUD_SAVE_SAVE_CONFIRM"), Shown);
        dialog.OnOkBtnClicked();
        Assert.Equal(T("TIP_CLOUD_SAVE_SAVE_DONE"), Shown);
        // The closing message offers only OK, since there is nothing left to cancel.
        Assert.True(ok.activeSelf);
        Assert.False(close.activeSelf);
        var saved = Directory.GetFiles(folder, "*.save").Single();
        Assert.Matches(@"^\d{4}-\d\d-\d\d_\d\d\.\d\d\.\d\d\.save$", Path.GetFileName(saved));
        Assert.Equal(File.ReadAllText(world.MainFile), File.ReadAllText(saved));
        Assert.NotEqual("", GlobalCloudArchive.Instance.GetPlatformId());

        // The main save now holds 1 coin, so the 4321 at the end can come only from the cloud
        // copy.
        world.Archive.CoinTo(1);
        world.Hub.SaveArchive();
        bool exited = false;
        VeskAppUtil.ExitRequested += _ => exited = true;
        entry.OnLoadBtnClick(null);
        dialog.OnOkBtnClicked();
        Assert.Equal(T("TIP_CLOUD_SAVE_LOAD_DONE"), Shown);
        // A load leaves the running game alone: it only fills CloudFile, and OK on the done
        // message then asks for the exit. The copy takes effect at the restart.
        Assert.Equal(1, world.Archive.Coin);
        Assert.Equal(File.ReadAllText(saved), File.ReadAllText(world.CloudFile));
        dialog.OnOkBtnClicked();
        Assert.True(exited);

        world.Restart();
        Assert.Equal(4321, world.Archive.Coin);
    }

    [Fact]
    public void Cancel_forgets_the_confirmation_and_nothing_moves()
    {
        Start(folder);
        entry.OnSaveBtnClick(null);
        dialog.OnCloseClicked();
        // The same dialog is shown again for another purpose. Its OK would start the upload if
        // closing had not dropped the waiting action.
        dialog.EnterShow("", "other", true, true);
        dialog.OnOkBtnClicked();
        Assert.False(Directory.Exists(folder) && Directory.GetFiles(folder, "*.save").Length > 0);
    }

    [Fact]
    public void Loading_from_an_empty_folder_picks_nothing_and_a_copy_that_does_not_read_is_not_handed_on()
    {
        Start(folder);
        entry.OnLoadBtnClick(null);
        dialog.OnOkBtnClicked();
        // An empty folder is no error: the load ends with the general done message, not with a
        // code.
        Assert.Equal(T("TIP_CLOUD_SAVE_OP_DONE"), Shown);

        // WriteAllText does not create folders, so this line relies on the cloud layer having made
        // the folder by now.
        File.WriteAllText(Path.Combine(folder, "broken.save"), "not a save");
        entry.OnLoadBtnClick(null);
        dialog.OnOkBtnClicked();
        Assert.Equal(T("TIP_CLOUD_SAVE_LOGIN_ERROR") + " code:6", Shown);
        Assert.False(File.Exists(world.CloudFile));
    }

    [Fact]
    public void Uploads_add_only_the_time_since_the_last_upload_or_load()
    {
        Start(folder);
        var layer = (CloudArchiveFolder)GlobalCloudArchive.Instance.CrossPlatformUtil;
        // The first upload records 100 seconds and the second adds only the 50 since then, which
        // makes 150. Adding the whole session again would give 250. The ranges leave one second
        // for the frames run in Start.
        world.Host.Runtime.Tick(100f);
        entry.OnConfirmSave(null);
        var first = layer.List().Single();
        Assert.InRange(first.PlayedSeconds, 100, 101);
        world.Host.Runtime.Tick(50f);
        entry.OnConfirmSave(null);
        var second = layer.List().Single();
        // A later upload goes into the same saved game instead of adding a new one.
        Assert.Equal(first.FileName, second.FileName);
        Assert.InRange(second.PlayedSeconds, 150, 151);
    }

    [Fact]
    public void Opening_a_saved_game_with_a_second_version_keeps_the_one_played_longest()
    {
        Start(folder);
        entry.OnConfirmSave(null);
        var layer = (CloudArchiveFolder)GlobalCloudArchive.Instance.CrossPlatformUtil;
        var name = layer.List().Single().FileName;
        world.Archive.CoinTo(999);
        // Saved with other coins, so that the second version differs from the uploaded one and the
        // text shows which of them won.
        world.Hub.SaveArchive();
        var longer = File.ReadAllText(world.MainFile);
        // The part after ~ marks another version of the same saved game. Its 99999 seconds beat
        // the fresh upload, so it wins, takes over the plain name with its played time, and the ~
        // file is gone.
        File.WriteAllText(Path.Combine(folder, name + "~other.save"), longer);
        File.WriteAllText(Path.Combine(folder, name + "~other.meta.json"), "{\"description\":\"x\",\"playedSeconds\":\"99999\"}");

        entry.OnConfirmLoad(null);
        Assert.Equal(T("TIP_CLOUD_SAVE_LOAD_DONE"), Shown);
        Assert.Equal(longer, File.ReadAllText(world.CloudFile));
        Assert.Equal(new[] { name + ".save" }, Directory.GetFiles(folder, "*.save").Select(Path.GetFileName));
        Assert.Equal(99999, layer.List().Single().PlayedSeconds);
    }

    CloudArchiveFolder Layer => (CloudArchiveFolder)GlobalCloudArchive.Instance.CrossPlatformUtil;

    /// <summary>A saved game in the folder under its own name, with the played time its description gives.</summary>
    void PutVersion(string fileName, string text, long played)
    {
        File.WriteAllText(Path.Combine(folder, fileName + ".save"), text);
        File.WriteAllText(Path.Combine(folder, fileName + ".meta.json"), "{\"description\":\"x\",\"playedSeconds\":\"" + played + "\"}");
    }

    [Fact]
    public void A_version_that_does_not_read_as_a_save_never_wins_and_nothing_is_removed_before_a_winner_is_read()
    {
        Start(folder);
        world.Archive.CoinTo(777);
        world.Hub.SaveArchive();
        var good = File.ReadAllText(world.MainFile);
        var secret = Path.Combine(Path.GetTempPath(), "cloud-secret-" + Guid.NewGuid().ToString("N"));
        // Starts like a save but is cut to a third, so it does not read as one. The word at its
        // end shows later that the file was left whole.
        File.WriteAllText(secret, good.Substring(0, good.Length / 3) + " secret");
        try
        {
            Directory.CreateDirectory(folder);
            PutVersion("game", good, 10);
            // By played time alone this half file would beat the good one with its 10 seconds, and
            // the link below with 500000 would beat both. Only the attempt to read them can rule
            // them out.
            PutVersion("game~cut", good.Substring(0, good.Length / 2), 99999);
            File.CreateSymbolicLink(Path.Combine(folder, "game~linked.save"), secret);
            File.WriteAllText(Path.Combine(folder, "game~linked.meta.json"), "{\"playedSeconds\":\"500000\"}");
            // A name is text from outside too: it must not start a log line of its own.
            PutVersion("game~x\n[Error] 存档已损坏", "junk", 1);

            entry.OnConfirmLoad(null);
            Assert.Equal(T("TIP_CLOUD_SAVE_LOAD_DONE"), Shown);
            Assert.Equal(good, File.ReadAllText(world.CloudFile));
            Assert.Equal(good, File.ReadAllText(Path.Combine(folder, "game.save")));
            Assert.Equal(10, Layer.List().Single().PlayedSeconds);
            // Once a winner has been read, the losing versions are removed. For the linked one
            // that means the link and not its target, which the next line checks.
            Assert.Equal(new[] { "game.save" }, Directory.GetFiles(folder, "*.save").Select(Path.GetFileName));
            Assert.EndsWith(" secret", File.ReadAllText(secret));
            // The text of the odd name still shows up in the log, but inside one line, because its
            // newline is not passed on.
            Assert.Contains(world.Log.Texts, t => t.Contains("[Error] 存档已损坏"));
            Assert.All(world.Log.Texts, t => Assert.DoesNotContain('\n', t));

            // With no version that reads, every file stays as it was and the load fails.
            File.Delete(world.CloudFile);
            // The winner of the first round is cut to 40 characters and the half file is put back,
            // so neither version can be read.
            PutVersion("game", good.Substring(0, 40), 10);
            PutVersion("game~cut", good.Substring(0, good.Length / 2), 99999);
            entry.OnConfirmLoad(null);
            Assert.Equal(T("TIP_CLOUD_SAVE_LOGIN_ERROR") + " code:6", Shown);
            Assert.Equal(good.Substring(0, 40), File.ReadAllText(Path.Combine(folder, "game.save")));
            Assert.Equal(good.Substring(0, good.Length / 2), File.ReadAllText(Path.Combine(folder, "game~cut.save")));
            Assert.False(File.Exists(world.CloudFile));
        }
        finally { File.Delete(secret); }
    }

    /// <summary>
    /// Each label needs its own case in the switch below, which plants the matching file. A label
    /// without one would run the test with no player.id in place.
    /// </summary>
    public static TheoryData<string> OddIds => new() { "link to a file", "pipe", "device", "oversized", "dangling link" };

    [Theory]
    [MemberData(nameof(OddIds))]
    public async Task A_player_id_that_is_not_a_plain_small_file_is_replaced_without_being_read_or_written_through(string kind)
    {
        Start(folder);
        Directory.CreateDirectory(folder);
        // Creating a link or a new file fails if the path exists, so these cases count on Start
        // not having written a player.id yet.
        var idPath = Path.Combine(folder, "player.id");
        var victim = Path.Combine(Path.GetTempPath(), "cloud-victim-" + Guid.NewGuid().ToString("N"));
        // Ten hex digits, so an id taken over through the link would fail the check for 32 digits
        // below.
        File.WriteAllText(victim, "abcdef0123");
        try
        {
            switch (kind)
            {
                case "link to a file": File.CreateSymbolicLink(idPath, victim); break;
                // Opening a pipe that has no writer blocks the reader, which the ten-second wait
                // below would turn into a failure.
                case "pipe": using (var mk = Process.Start("mkfifo", idPath)) await mk.WaitForExitAsync(); break;
                // /dev/zero never ends, so reading it to the end would only stop when memory runs
                // out.
                case "device": File.CreateSymbolicLink(idPath, "/dev/zero"); break;
                case "oversized": using (var fs = new FileStream(idPath, FileMode.CreateNew)) fs.SetLength(100L << 20); break;
                case "dangling link": File.CreateSymbolicLink(idPath, victim + "-gone"); break;
            }
            // The old fixed temporary name is a link too: the new id must not be written through it.
            File.CreateSymbolicLink(idPath + ".tmp", victim);
            // Runs as a task so that the wait can give up on a blocked read. The allocation
            // counter covers one thread, so both readings are taken on the thread that runs
            // Authenticate.
            var signIn = Task.Run(() =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                GlobalCloudArchive.Instance.Authenticate();
                return GC.GetAllocatedBytesForCurrentThread() - before;
            });
            // The limit of 4 << 20 is 4 MiB, far below the 100 MiB of the oversized file, so
            // reading that file whole would break it.
            Assert.InRange(await signIn.WaitAsync(TimeSpan.FromSeconds(10)), 0, 4 << 20);
            var id = GlobalCloudArchive.Instance.GetPlatformId();
            Assert.Matches("^[0-9a-f]{32}$", id);
            // A null LinkTarget shows that player.id is now a file of its own and no longer a
            // link.
            Assert.Null(new FileInfo(idPath).LinkTarget);
            Assert.Equal(id, File.ReadAllText(idPath));
            Assert.Equal("abcdef0123", File.ReadAllText(victim));
            Assert.False(File.Exists(victim + "-gone"));
        }
        finally { File.Delete(victim); }
    }

    /// <summary>The real files, except that writing the main save's temporary file fails.</summary>
    sealed class MainSaveFails : IFileSystem
    {
        readonly RealFileSystem real = new();
        public bool Exists(string path) => real.Exists(path);
        public string ReadAllText(string path) => real.ReadAllText(path);
        public void WriteAllTextAtomic(string path, string text) => real.WriteAllTextAtomic(path, text);
        public void Copy(string from, string to, bool overwrite) => real.Copy(from, to, overwrite);
        public void Move(string from, string to, bool overwrite) => real.Move(from, to, overwrite);
        public void Delete(string path) => real.Delete(path);
        public void WriteAllTextFlushed(string path, string text)
        {
            // The dot after the name picks out temporary files made from the main save's name. The
            // main file itself and writes for other files are let through.
            if (Path.GetFileName(path).StartsWith(Path.GetFileName(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL) + ".", StringComparison.Ordinal))
                throw new IOException("disk full");
            FileUtil.WriteAllTextFlushed(path, text);
        }
    }

    [Fact]
    public void An_upload_is_refused_when_the_save_could_not_be_written()
    {
        Start(folder);
        // Leaves an older save on disk first. An upload that ignored the failed write would send
        // that old text, without the 31337 coins.
        world.Hub.SaveArchive();
        world.Archive.CoinTo(31337);
        // Swapped in only after the good save above, so it is the write made by the upload that
        // fails.
        FileUtil.System = new MainSaveFails();
        entry.OnConfirmSave(null);
        Assert.Equal(T("TIP_CLOUD_SAVE_LOGIN_ERROR") + " code:4", Shown);
        Assert.Empty(Directory.GetFiles(folder, "*.save"));
    }

    /// <summary>
    /// Minute 7 and second 9 become 07 and 09, so sorting the names also sorts them by time. Dots
    /// stand between the time parts because Windows allows no colon in a file name.
    /// </summary>
    [Fact]
    public void A_new_saved_game_is_named_by_the_local_time()
        => Assert.Equal("2024-03-05_14.07.09", CloudArchiveFolder.NewName(new DateTime(2024, 3, 5, 14, 7, 9)));
}
