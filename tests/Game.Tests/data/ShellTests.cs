/*
 * Starts the entry scene in a headless host and drives it as a player or the system would: keys,
 * clicks, pauses, close requests and scene reloads. Results are read from the captured log, the
 * dialogs, the files on disk and the requested exit code. Most tests go through the nested Menu,
 * which sets up host and log, runs an optional preparation step, loads the scene and runs the
 * first frame. File system, text overrides and similar hooks are static, so tests that replace
 * FileUtil.System or a table put it back in a finally block.
 */
using Engine;
using Game;

namespace Game.Tests.Data;

/// <summary>The menu scene started headless with the shipped tables and default save.</summary>
public class ShellTests
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists and the log is
    /// already listening when the scene loads; start-up messages are therefore captured.
    /// </summary>
    sealed class Menu : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly LogCapture Log = new();
        /// <summary>
        /// The callback runs between the creation of the host and the scene load, the moment to
        /// plant files or overrides that start-up has to meet. With firstFrame false the scene is
        /// loaded but its data is not, since no frame has run.
        /// </summary>
        public Menu(bool firstFrame = true, Action<string> before = null)
        {
            before?.Invoke(Host.DataDir);
            Assert.True(Host.LoadScene("Scene_Entry"));
            if (firstFrame) Host.RunFrame();
        }
        public string MainFile => DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL;
        public DataLoader Loader => Engine.Object.FindObjectOfType<DataLoader>();
        /// <summary>
        /// Looked up afresh on every access. Tests also read it after the dialog was closed, so the
        /// lookup has to find it in that state too.
        /// </summary>
        public ExitDialog Exit => Engine.Object.FindObjectOfType<ExitDialog>(true);
        public void Dispose() { Log.Dispose(); Host.Dispose(); }
    }

    [Fact]
    public void Start_up_registers_the_singletons_once_and_a_second_load_announces_again()
    {
        using var m = new Menu();
        var texts = m.Log.Texts.ToList();
        foreach (var line in new[] { "实例化 GlobalComponent", "实例化 GlobalSetting", "实例化 OutLog", "==========加载数据==========", "数据加载完成，通知所有代理组件！-" })
            Assert.Contains(line, texts);
        Assert.Equal(40, Time.targetFrameRate);
        Assert.Equal(1f, Time.timeScale);
        var root = GlobalComponent.Instance;
        var setting = GlobalSetting.Instance;
        Assert.False(setting.demoMode || DataCenter.DemoMode);
        Assert.False(setting.CheckByPhoneTime);

        // The handler is attached after the first load has announced itself, so the count of 1
        // below belongs to the second scene load alone.
        int loaded = 0;
        DataCenter.instance.OnDataLoaded += () => loaded++;
        // Clearing here makes sure that the messages checked next come from the reload and not
        // from start-up.
        m.Log.Clear();
        SceneManager.LoadScene("Scene_Entry");
        m.Host.RunFrames(3);
        texts = m.Log.Texts.ToList();
        Assert.Contains("跳过二次实例化！GlobalComponent", texts);
        Assert.Contains("跳过二次实例化！GlobalSetting", texts);
        Assert.Contains("==========数据已经加载==========", texts);
        Assert.Equal(1, loaded);
        // The reloaded scene brings its own copies of these components. The first instances must
        // survive and the copies must go, or references held elsewhere would point to a stale
        // object.
        Assert.Same(root, GlobalComponent.Instance);
        Assert.Same(setting, GlobalSetting.Instance);
        Assert.Single(Engine.Object.FindObjectsOfType<GlobalComponent>());
    }

    [Fact]
    public void Developer_switches_are_forced_to_their_release_values()
    {
        // No scene is loaded here, so the values seen are those the component has right after
        // AddComponent. That is why DemoMode is true at the end, while the test above finds it
        // false once the scene has set it.
        using var h = new HeadlessHost();
        var go = new GameObject("S");
        var s = go.AddComponent<GlobalSetting>();
        Assert.False(s.IsForceFullStar || s.IsTestBulletTime || s.IsUnlockLevelMap || s.ConnTestServer
            || s.DisableRankCache || s.TestNetDayChange || s.IsDisableTutorial);
        Assert.Equal((1, -1), (s.AddExpToRole, s.RebateInterval));
        Assert.True(DataCenter.DemoMode, "demo mode keeps what the scene sets (its default here)");
    }

    [Fact]
    public void The_language_self_test_count_matches_the_localisation_table()
    {
        using var m = new Menu();
        // Adding or removing a localisation key makes this fail until the count stored in the
        // scene file is changed to match.
        Assert.True(GlobalSetting.Instance.LangMsgCount == Engine.Localization.KeyCount,
            "set LangMsgCount in content/Scenes/Scene_Entry.json to " + Engine.Localization.KeyCount);
    }

    [Fact]
    public void Escape_shows_the_exit_dialog_and_saves_nothing()
    {
        using var m = new Menu();
        m.Host.PressKey(Key.Escape);
        Assert.Contains("点击退出！", m.Log.Texts);
        Assert.True(m.Exit.IsShown);
        // Opening the dialog must not save; the file appears only when quitting is confirmed.
        Assert.False(File.Exists(m.MainFile));
        m.Exit.OnCloseClicked();
        Assert.False(m.Exit.IsShown);
        // The dialog is opened a second time because there are two ways back to the menu, close
        // and continue, and neither may request a quit.
        m.Host.PressKey(Key.Escape);
        m.Exit.OnContinueBtnClicked();
        Assert.False(m.Exit.IsShown);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void The_exit_button_saves_then_quits()
    {
        using var m = new Menu();
        m.Host.PressKey(Key.Escape);
        m.Exit.OnExitBtnClicked();
        Assert.True(File.Exists(m.MainFile));
        Assert.True(Application.QuitRequested);
        Assert.Contains("ChangeStateExit(0)", m.Log.Texts);
    }

    [Fact]
    public void The_dialog_buttons_work_through_a_click()
    {
        using var m = new Menu();
        m.Host.PressKey(Key.Escape);
        // The points are screen positions tied to the dialog's layout: both buttons sit at height
        // 470, 260 units apart. Moving or resizing the dialog means changing them here and in the
        // second click.
        m.Host.Click(new System.Numerics.Vector2(770, 470)); // keep playing
        Assert.False(m.Exit.IsShown);
        Assert.False(Application.QuitRequested);
        m.Host.PressKey(Key.Escape);
        m.Host.Click(new System.Numerics.Vector2(510, 470)); // quit
        Assert.True(File.Exists(m.MainFile));
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_close_button_asks_first_and_a_second_press_saves_and_quits()
    {
        using var m = new Menu();
        // The first request only opens the dialog. The second arrives while it is shown and counts
        // as confirmation, so it saves and quits.
        Application.RequestClose();
        Assert.True(m.Exit.IsShown);
        Assert.False(Application.QuitRequested);
        Application.RequestClose();
        Assert.True(File.Exists(m.MainFile));
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Going_to_the_background_saves_and_before_the_load_is_refused()
    {
        // The block disposes this first menu before the next one starts, so two hosts are not
        // alive together. Its pause comes before the first frame, when a save would have no loaded
        // data to write and is refused.
        using (var early = new Menu(firstFrame: false))
        {
            Application.SetPaused(true);
            Assert.Contains("数据尚未加载，无法存档！", early.Log.Texts);
            Assert.False(File.Exists(early.MainFile));
        }
        using var m = new Menu();
        Application.SetPaused(true);
        var t = m.Log.Texts.ToList();
        // The save has to start and finish inside the handling of the pause, because the system
        // may stop a background program at any time afterwards.
        Assert.True(t.IndexOf("进入后台+") < t.IndexOf("保存存档+") && t.IndexOf("保存存档-") < t.IndexOf("进入后台-"));
        Assert.True(File.Exists(m.MainFile));
    }

    [Fact]
    public void A_save_that_fails_at_exit_is_shown_before_quitting()
    {
        using var m = new Menu();
        // Installed after the menu has started, so loading used the real files and only the save
        // at exit meets the failure.
        var fs = new MemoryFileSystem { FailAt = 1 };
        FileUtil.System = fs;
        try
        {
            m.Loader.OnExitBtnClick(null);
            Assert.Contains("退出时存档失败！", m.Log.Errors);
        }
        finally { FileUtil.System = new RealFileSystem(); }
        // The real file system is already back at this point; the dialog and the exit code depend
        // on the earlier failure and not on the disk's present state.
        var message = Engine.Object.FindObjectOfType<ConfirmDialog>();
        Assert.True(message.IsShown, "the player sees that the save failed");
        Assert.False(Application.QuitRequested, "and quits only after reading it");
        message.OnOkBtnClicked();
        Assert.True(Application.QuitRequested);
        Assert.Equal(GameApp.ExitDataFolder, Application.ExitCode);
    }

    /// <summary>A quit signal (or a second close) whose save fails still quits, with a failure code.</summary>
    [Fact]
    public void A_quit_whose_save_failed_ends_with_a_failure_code_and_one_whose_save_succeeded_with_none()
    {
        foreach (bool fails in new[] { false, true })
        {
            using var m = new Menu();
            var fs = new MemoryFileSystem();
            // An entry names an operation and a file. The save writes a temporary file and then
            // moves it into place, so failing the write stops it before the main file is touched.
            if (fails) fs.AlwaysFail.Add("write bin_local.tmp");
            FileUtil.System = fs;
            try
            {
                Application.RequestClose();
                Application.RequestClose();
                // With a working disk the second request has already quit. After a failed save the
                // game may still be showing the message, and a third request must then end it.
                if (!Application.QuitRequested) Application.RequestClose();
            }
            finally { FileUtil.System = new RealFileSystem(); }
            Assert.True(Application.QuitRequested);
            Assert.Equal(fails ? GameApp.ExitDataFolder : 0, Application.ExitCode);
        }
    }

    /// <summary>Saves that fail while playing (a full disk, a folder made read-only) are told in the window once, until a
    /// save succeeds again; the failed saves change nothing on disk.</summary>
    [Fact]
    public void A_save_that_fails_while_playing_is_told_once_until_a_save_succeeds_again()
    {
        using var m = new Menu();
        var fs = new MemoryFileSystem();
        fs.AlwaysFail.Add("write bin_local.tmp");
        FileUtil.System = fs;
        try
        {
            var message = m.Loader.messageDialog;
            // The expected text is taken from the language table, so rewording the message does
            // not break the test.
            string failed = DataMsg.GetLang("TIP_SAVE_FAILED");
            // Pausing triggers the save. Resuming and running two frames gives the window the
            // chance to show the message.
            Application.SetPaused(true);
            Application.SetPaused(false);
            m.Host.RunFrames(2);
            Assert.True(message.IsShown, "the first failed save is told");
            Assert.Equal(failed, message.contentLabel.text);
            message.OnOkBtnClicked();
            Assert.False(message.IsShown);
            // More failures: nothing more to read.
            for (int i = 0; i < 3; i++) { Application.SetPaused(true); Application.SetPaused(false); m.Host.RunFrames(2); }
            Assert.False(message.IsShown);
            Assert.False(fs.Files.ContainsKey(m.MainFile));
            // A save that succeeds, then one that fails again: told again.
            fs.AlwaysFail.Clear();
            // The successful save shows nothing itself, but it ends the silence, so the next
            // failure counts as a first one again.
            Application.SetPaused(true); Application.SetPaused(false);
            m.Host.RunFrames(2);
            Assert.True(fs.Files.ContainsKey(m.MainFile));
            Assert.False(message.IsShown);
            // This time the write succeeds and the move fails. A save that breaks at its second
            // step has to be reported just like one that breaks at the first.
            fs.AlwaysFail.Add("move bin_local.tmp");
            Application.SetPaused(true); Application.SetPaused(false);
            m.Host.RunFrames(2);
            Assert.True(message.IsShown, "a failure after a success is told again");
            Assert.False(Application.QuitRequested);
        }
        finally { FileUtil.System = new RealFileSystem(); }
    }

    /// <summary>A save that is there but cannot be read (as another user, readable only by its owner) is told to the
    /// player, the game ends with the save folder's failure code, and nothing is written, not even at the exit.</summary>
    [Fact]
    public void A_save_that_cannot_be_read_is_told_and_the_game_ends_without_writing_anything()
    {
        // Created before the menu so that the callback can fill and install it ahead of the scene
        // load. Start-up then meets the failing read at once, and the operation log covers the
        // whole run.
        var fs = new MemoryFileSystem();
        try
        {
            using var m = new Menu(before: _ =>
            {
                fs.Files[DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL] = "intact but unreadable";
                fs.AlwaysFail.Add("read bin_local");
                FileUtil.System = fs;
            });
            var message = Engine.Object.FindObjectOfType<ConfirmDialog>();
            Assert.True(message.IsShown);
            Assert.Contains(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL, message.contentLabel.text);
            // The failure code is set while the message is still open. The pause and close
            // requests that follow must not replace it with a success code.
            Assert.Equal(GameApp.ExitDataFolder, Application.ExitCode);
            // The window's close and the pause save nothing over it.
            Application.SetPaused(true);
            Application.RequestClose();
            Application.RequestClose();
            message.OnOkBtnClicked();
            Assert.True(Application.QuitRequested);
            Assert.Equal(GameApp.ExitDataFolder, Application.ExitCode);
            // All three prefixes are needed: a save in progress would show as a write or a move,
            // and setting the old file aside or backing it up could show as a move or a copy.
            Assert.DoesNotContain(fs.Log, op => op.StartsWith("write", StringComparison.Ordinal) || op.StartsWith("move", StringComparison.Ordinal) || op.StartsWith("copy", StringComparison.Ordinal));
            Assert.Equal("intact but unreadable", fs.Files[DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL]);
            // A single entry proves that no temporary, backup or set-aside file was left next to
            // the save.
            Assert.Single(fs.Files);
        }
        finally { FileUtil.System = new RealFileSystem(); }
    }

    /// <summary>Goods granted or spent in the menu are on disk within about a second, without a pause or a quit: several
    /// changes close together make one save, and a kill after it keeps them.</summary>
    [Fact]
    public void Goods_granted_or_spent_in_the_menu_are_saved_within_a_second_in_one_write()
    {
        using var m = new Menu();
        var hub = DataCenter.instance;
        // Idle frames come first, to show that passing time alone does not cause a save.
        m.Host.RunFrames(5);
        Assert.False(File.Exists(m.MainFile), "nothing changed: nothing saved");
        int diamonds = hub.PlayerArchive.Diamond;
        // The changes add up to 60 + 300 - 10 = 350 on top of the starting amount. The frame
        // between the first and the second spreads them over time, and they must still end in one
        // save.
        hub.AddGoods(PropData.PropIDDiamond, 60, GoodsReasons.CostCashBuyDiamond);
        m.Host.RunFrame();
        hub.AddGoods(PropData.PropIDDiamond, 300, GoodsReasons.CostCashBuyDiamond);
        hub.CostGoods(PropData.PropIDDiamond, 10, GoodsCostReasons.ShopBuy);
        // Counted after the last change and before the waiting frames, so the difference of one
        // below measures the saves begun while waiting.
        int writesBefore = m.Log.Texts.Count(t => t.StartsWith("保存存档到本地+！", StringComparison.Ordinal));
        m.Host.RunFrames(60);   // one second
        hub.FinishProgressSave();
        Assert.True(File.Exists(m.MainFile), "no save within a second of the purchases");
        Assert.Equal(writesBefore + 1, m.Log.Texts.Count(t => t.StartsWith("保存存档到本地+！", StringComparison.Ordinal)));
        Assert.False(hub.HasUnsavedProgress);
        // What is on disk is what a restart reads (the backup is not written by it).
        Assert.False(File.Exists(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL_BACKUP));
        Assert.True(DataArchiveLoader.ReadLocalArchive(m.MainFile, out var text));
        // Two layers have to be opened: the file text deciphers to a JSON document, and the amount
        // inside the diamond row is encrypted once more on its own.
        Assert.True(DataEncrypt.instance.TryDecryptData(text, out var plain, out _));
        var props = System.Text.Json.Nodes.JsonNode.Parse(plain)![DataArchiveLoader.SectionProps]!.AsArray();
        var diamondRow = props.First(p => (string)p!["ID"] == PropData.PropIDDiamond)!;
        // The invariant culture keeps the expected digits the same on every machine.
        Assert.Equal((diamonds + 350).ToString(System.Globalization.CultureInfo.InvariantCulture), DataEncrypt.instance.DecryptData((string)diamondRow["EnAmount"]!));
    }

    [Fact]
    public void A_damaged_settings_file_is_kept_aside_and_told_once_in_the_window()
    {
        // The JSON breaks off after a colon. Prefs.Reload makes the settings come from this file
        // before the scene starts, so the damage is found during start-up.
        using var m = new Menu(before: dir =>
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"GameServerAddress\": ");
            Prefs.Reload();
        });
        m.Host.RunFrames(2);
        var message = m.Loader.messageDialog;
        Assert.True(message.IsShown);
        var kept = Assert.Single(Directory.GetFiles(m.Host.DataDir, "prefs.json.damaged-*"));
        // The message has to contain the full path of the copy, so the player can find it.
        Assert.Contains(kept, message.contentLabel.text);
        message.OnOkBtnClicked();
        // Further frames after the confirmation show that the notice does not come back.
        m.Host.RunFrames(3);
        Assert.False(message.IsShown);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void A_damaged_save_is_kept_and_the_player_told_once()
    {
        // Plain text instead of an encrypted document, so it cannot be read as a save.
        using var m = new Menu(before: _ => File.WriteAllText(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL, "damaged"));
        var message = Engine.Object.FindObjectOfType<ConfirmDialog>();
        Assert.NotNull(message);
        Assert.True(message.IsShown);
        Assert.Single(Directory.GetFiles(m.Host.DataDir, "bin_local.damaged-*"));
        message.OnOkBtnClicked();
        // Loading the scene again runs its start-up once more; finding no dialog afterwards shows
        // that the notice was used up by the first showing.
        SceneManager.LoadScene("Scene_Entry");
        m.Host.RunFrames(3);
        Assert.Null(Engine.Object.FindObjectOfType<ConfirmDialog>());
        Assert.False(Application.QuitRequested);
    }

    [Theory]
    [InlineData("{ \"not\": \"an array\" }", "bin_levels.json: not a JSON array")]
    // a value missing in the second row: the place counts lines and positions from 1
    [InlineData("[\n {\"ID\": \"1\"},\n {\"ID\": }\n]", "bin_levels.json, line 3, position 9: not valid JSON")]
    public void A_table_that_cannot_load_is_named_to_the_player_and_the_game_quits_after_it_with_a_failure_code(string table, string named)
    {
        try
        {
            // The override replaces one table before the scene asks for it. It is static, so the
            // finally block clears it or later tests would load the broken table.
            using var m = new Menu(before: _ => Resources.SetTextOverride("Datas/bin_levels", table));
            Assert.False(DataCenter.instance.IsDataLoaded);
            Assert.Contains(m.Log.Errors, e => e.StartsWith("数据加载失败！", StringComparison.Ordinal) && e.Contains(named, StringComparison.Ordinal));
            var message = Engine.Object.FindObjectOfType<ConfirmDialog>();
            Assert.True(message.IsShown);
            Assert.False(Application.QuitRequested);
            // The quit waits for this confirmation, so the player can read which table failed. The
            // exit code for content differs in name from the one for the data folder, so keep the
            // two apart.
            message.OnOkBtnClicked();
            Assert.True(Application.QuitRequested);
            Assert.Equal(GameApp.ExitContent, Application.ExitCode);
        }
        finally { Resources.ClearTextOverrides(); }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_told_once_and_the_game_ends_with_a_failure_code_without_crashing()
    {
        // A folder cannot be created beneath a regular file, whatever rights the user has, so this
        // fails in the same way on every machine. The GUID keeps parallel runs apart.
        var file = Path.Combine(Path.GetTempPath(), "game-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "");
        try
        {
            // The host is built directly because Menu offers no way to choose the data folder, and
            // the problem has to exist from the host's construction on.
            using var host = new HeadlessHost(dataDir: Path.Combine(file, "save"));
            using var log = new LogCapture();
            Assert.NotNull(AppPaths.DataFolderProblem);
            Assert.True(host.LoadScene("Scene_Entry"));
            host.RunFrames(2);
            var message = Engine.Object.FindObjectOfType<ConfirmDialog>();
            Assert.True(message.IsShown);
            Assert.Contains(file, message.contentLabel.text);
            // The keys a player tries (Escape opens the quit dialog, its Quit saves) throw nothing.
            host.PressKey(Key.Escape);
            host.RunFrames(2);
            // The exit tries to save into the missing folder. That failure must still lead to a
            // quit with the folder's code.
            Engine.Object.FindObjectOfType<DataLoader>().OnExitBtnClick(null);
            host.RunFrames(2);
            Assert.DoesNotContain(log.Errors, e => e.Contains("threw", StringComparison.Ordinal));
            Assert.True(Application.QuitRequested);
            Assert.Equal(GameApp.ExitDataFolder, Application.ExitCode);
            Assert.False(Directory.Exists(Path.Combine(file, "save")));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_sound_option_mutes_and_restores()
    {
        using var m = new Menu();
        var hub = DataCenter.instance;
        hub.PlayerArchive.RoleData.SoundOn = false;
        // Changing SoundOn alone is only data; ChangeOption carries it over to the mute flag, the
        // pause flag and the volume, which must agree in both directions.
        hub.ChangeOption();
        Assert.True(AudioManager.IsMuted && AudioListener.pause);
        Assert.Equal(0f, AudioListener.volume);
        hub.PlayerArchive.RoleData.SoundOn = true;
        hub.ChangeOption();
        Assert.False(AudioManager.IsMuted || AudioListener.pause);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void The_loading_panel_shows_its_root_and_one_picture()
    {
        using var m = new Menu();
        var ui = Engine.Object.FindObjectOfType<EntryUIController>();
        var panel = ui.GetComponent<PanelLoading>();
        // The scripted source yields 1, which picks the second of three pictures and makes the
        // outcome predictable. It must be set before ShowLoading draws.
        Rand.Source = new ScriptedRandomSource(1);
        ui.ShowLoading();
        Assert.True(ui.goPanelLoading.activeSelf);
        Assert.Equal(new[] { false, true, false }, panel.loadingItems.Select(p => p.activeSelf));
        // An empty list has nothing to draw from, so the panel must log the missing setup and
        // carry on.
        panel.loadingItems.Clear();
        panel.EnterShow();
        Assert.Contains("缺少loading页面设定！", m.Log.Texts);
        var pic = new GameObject("Pic");
        // Starts inactive, so the check at the end proves that EnterShow switched it on.
        pic.SetActive(false);
        panel.loadingItems.Add(pic);
        panel.EnterShow();
        Assert.True(pic.activeSelf);
    }

    [Fact]
    public void The_log_overlay_keeps_the_newest_error_lines()
    {
        using var m = new Menu();
        int before = OutLog.Lines.Count;
        // 25 errors against a limit of 21 lines means that at least the four oldest have to go.
        // The warning and the info line must not take up places.
        for (int i = 0; i < 25; i++) Engine.Log.Error("boom " + i);
        Engine.Log.Warning("not shown");
        Engine.Log.Info("not shown");
        Assert.Equal(21, OutLog.Lines.Count);
        Assert.DoesNotContain("not shown", OutLog.Lines);
        Assert.Contains("boom 24", OutLog.Lines);
        Assert.Equal(0, OutLog.PendingFileLines);
        Assert.False(File.Exists(AppPaths.PersistentDataPath + "/outLog.txt"));
        // Values passed directly are joined with a comma and a space, and the new line goes to the
        // end while the total stays at 21.
        OutLog.Log("a", 1, 2.5f);
        Assert.Equal("a, 1, 2.5", OutLog.Lines[^1]);
        // The labels follow the line list only when a frame runs, one label for each line.
        m.Host.RunFrame();
        var shown = OutLog.Instance.GetComponentsInChildren<UILabel>().Select(l => l.text).ToList();
        Assert.Equal(21, shown.Count);
        Assert.Equal("a, 1, 2.5", shown[^1]);

        SceneManager.LoadScene("Scene_Entry");
        m.Host.RunFrames(2);
        Assert.Empty(OutLog.Lines);
        Assert.Empty(OutLog.Instance.GetComponentsInChildren<UILabel>());
    }

    [Fact]
    public void With_its_switch_on_the_log_copies_every_line_to_its_file_in_order()
    {
        using var m = new Menu();
        // Switched on after start-up. The three messages use different levels, since the file
        // takes all of them while the overlay takes errors only.
        OutLog.Instance.IsWirteLogFile = true;
        Engine.Log.Info("first line");
        Engine.Log.Error("second line");
        m.Host.RunFrame();
        // Logged after a frame has run, so the file must be appended to and not rewritten.
        Engine.Log.Warning("third line");
        m.Host.RunFrame();
        var lines = File.ReadAllLines(OutLog.Instance.OutPath);
        // The filter drops lines the game itself may have logged in between.
        Assert.Equal(["first line", "second line", "third line"], lines.Where(l => l.EndsWith(" line")));
    }
}
