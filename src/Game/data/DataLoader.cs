using Engine;

namespace Game;

/// <summary>
/// The menu scene's loader: loads all data on its first frame, saves when the application is paused, answers
/// Escape and the window's close button with the exit dialog, and saves before quitting.
/// </summary>
public class DataLoader : MonoBehaviour
{
    public ExitDialog exitDialog;
    /// <summary>The shell's message dialog: a save that failed at exit, a damaged save kept, data that cannot load.</summary>
    public ConfirmDialog messageDialog;

    bool quitting;
    Action closeHandler;

    protected override void Awake()
    {
        DataCenter.instance.OnOptionChanged += OnOptionChanged;
        if (exitDialog != null)
        {
            exitDialog.OnExitBtnClick += OnExitBtnClick;
            exitDialog.OnContinueBtnClick += OnContinueBtnClick;
            exitDialog.OnCloseBtnClick += OnContinueBtnClick;
        }
        closeHandler = OnCloseRequested;
        Application.CloseRequestHandler = closeHandler;
    }

    protected override void Start()
    {
        // A data folder that cannot hold the save: the player is told, and the game ends with a failure code.
        if (AppPaths.DataFolderProblem is string problem)
        {
            var where = AppPaths.PersistentDataPath + " (" + problem + ")";
            Log.Error("存档目录无法使用！" + where);
            Application.SetExitCode(GameApp.ExitDataFolder);
            ShowMessage(DataMsg.Fill(DataMsg.GetLang("TIP_DATA_DIR_FAILED"), where), QuitNow);
            return;
        }
        try
        {
            DataCenter.instance.LoadData();
        }
        catch (Exception e)
        {
            var what = e is ConfigTableException table ? table.Describe() : e.Message;
            Log.Error("数据加载失败！" + what);
            Application.SetExitCode(GameApp.ExitContent);
            ShowMessage(DataMsg.Fill(DataMsg.GetLang("TIP_DATA_LOAD_FAILED"), what), QuitNow);
            return;
        }
        var loader = DataCenter.instance.ArchiveLoader;
        // A save that is there but cannot be read (its permissions) is not damaged: it is left alone, nothing is
        // saved over it, and the game ends once the player knows.
        if (loader.UnreadableSave is string unreadable)
        {
            Application.SetExitCode(GameApp.ExitDataFolder);
            ShowMessage(DataMsg.Fill(DataMsg.GetLang("TIP_SAVE_UNREADABLE"), unreadable), QuitNow);
            return;
        }
        if (loader.TakeDamagedSaveNotice())
            ShowMessage(DataMsg.GetLang(loader.DamagedSaveNotKept ? "TIP_SAVE_DAMAGED_NOT_KEPT" : "TIP_SAVE_DAMAGED"), null);
    }

    protected override void OnDestroy()
    {
        // A progress save under way is not left running past its scene.
        DataCenter.instance.FinishProgressSave();
        DataCenter.instance.OnOptionChanged -= OnOptionChanged;
        if (Application.CloseRequestHandler == closeHandler) Application.CloseRequestHandler = null;
    }

    protected override void Update()
    {
        var hub = DataCenter.instance;
        hub.SaveProgressIfDue();
        // A save that failed is told once, until a save succeeds again (a message on show is read first).
        if (!quitting && (messageDialog == null || !messageDialog.IsShown))
        {
            if (hub.TakeSaveFailedNotice()) ShowMessage(DataMsg.GetLang("TIP_SAVE_FAILED"), null);
            // A settings file that did not read was kept aside: told once.
            else if (Prefs.TakeDamagedNotice() is string kept) ShowMessage(DataMsg.Fill(DataMsg.GetLang("TIP_PREFS_DAMAGED"), kept), null);
        }
        if (!Input.GetKeyDown(Key.Escape)) return;
        // Escape on the quit question takes it back, as its continue button does
        if (exitDialog != null && exitDialog.IsShown && !quitting) { OnContinueBtnClick(null); return; }
        Log.Info("点击退出！");
        if (VeskAppUtil.GetExitType() != 0)
        {
            OnExitBtnClick(null);
            return;
        }
        ShowExitDialog();
    }

    void ShowExitDialog()
    {
        if (exitDialog != null) exitDialog.gameObject.SetActive(true);
        else OnExitBtnClick(null);
    }

    /// <summary>The window's close button: the first press asks, a second press while asking saves and quits.</summary>
    void OnCloseRequested()
    {
        if (quitting || (exitDialog != null && exitDialog.IsShown) || (messageDialog != null && messageDialog.IsShown))
        {
            if (quitting) { QuitNow(); return; }
            OnExitBtnClick(null);
            return;
        }
        if (VeskAppUtil.GetExitType() != 0) { OnExitBtnClick(null); return; }
        ShowExitDialog();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        Log.Info("进入后台+");
        DataCenter.instance.SaveArchive();
        Log.Info("进入后台-");
    }

    /// <summary>Saves, then asks the platform to exit. A save that fails is shown to the player before quitting.</summary>
    public void OnExitBtnClick(GameObject go)
    {
        if (quitting) { QuitNow(); return; }
        var hub = DataCenter.instance;
        // Over a save that could not be read nothing is written: the player has been told.
        if (hub.ArchiveLoader.UnreadableSave != null) { QuitNow(); return; }
        bool saved = hub.SaveArchive();
        if (exitDialog != null) exitDialog.gameObject.SetActive(false);
        if (hub.IsDataLoaded && !saved)
        {
            Log.Error("退出时存档失败！");
            // The game ends with a failure code: its last progress is not on disk.
            Application.SetExitCode(GameApp.ExitDataFolder);
            hub.TakeSaveFailedNotice();
            quitting = true;
            ShowMessage(DataMsg.GetLang("TIP_SAVE_FAILED"), QuitNow);
            return;
        }
        QuitNow();
    }

    public void OnContinueBtnClick(GameObject go)
    {
        if (exitDialog != null) exitDialog.gameObject.SetActive(false);
    }

    public void OnOptionChanged()
    {
        var role = DataCenter.instance.PlayerArchive?.RoleData;
        if (role == null || role.SoundOn)
        {
            AudioManager.UnmuteAll();
            AudioListener.pause = false;
            AudioListener.volume = 1f;
        }
        else
        {
            AudioManager.MuteAll();
            AudioListener.pause = true;
            AudioListener.volume = 0f;
        }
    }

    void QuitNow()
    {
        quitting = true;
        VeskAppUtil.Exit();
    }

    /// <summary>Shows a message with one OK button; without a dialog in the scene the message is logged and
    /// <paramref name="then"/> runs at once.</summary>
    void ShowMessage(string text, Action then)
    {
        Log.Warning(text);
        if (messageDialog == null)
        {
            then?.Invoke();
            return;
        }
        ConfirmDialog.OkBtnDelegate ok = null;
        ConfirmDialog.CloseBtnDelegate close = null;
        ok = _ => { messageDialog.OnOkBtnClick -= ok; messageDialog.OnCloseBtnClick -= close; then?.Invoke(); };
        close = _ => { messageDialog.OnOkBtnClick -= ok; messageDialog.OnCloseBtnClick -= close; then?.Invoke(); };
        messageDialog.OnOkBtnClick += ok;
        messageDialog.OnCloseBtnClick += close;
        messageDialog.EnterShow("", text, true, false);
    }
}
