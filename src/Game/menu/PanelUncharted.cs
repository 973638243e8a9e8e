/*
 * Opens a battle entry dialog, spends a try on a start tap and loads the battle scene. EnterShow
 * selects the game mode and draws the remaining count; the start handler checks that count again,
 * charges the role record and passes the default level to StartLevel. From there two coroutines
 * run beside the scene load: one saves the archive backup a frame later, the other watches the
 * load and can hand the try back.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The uncharted entry pop-up: a battle that can be entered a few times a day without energy. The tries used today
/// live in the role record and are reset when the trusted date changes.
/// </summary>
public class PanelUncharted : MonoBehaviour
{
    public GameObject goDialogPanel, goCloseBtn, goStartBtn;
    public UILabel leftLabel;
    EntryUIController entryController;

    /// <summary>The scene load of the last start (null before one).</summary>
    public AsyncOperation LoadOperation { get; private set; }

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        if (goCloseBtn != null) UIEventListener.Get(goCloseBtn).onClick = OnCloseClicked;
        if (goStartBtn != null) UIEventListener.Get(goStartBtn).onClick = OnStartBtnClicked;
        DataCenter.instance.OnDayChanged += OnDayChanged;
    }

    /// <summary>
    /// DataCenter's event would otherwise keep calling into the destroyed panel.
    /// </summary>
    protected override void OnDestroy() => DataCenter.instance.OnDayChanged -= OnDayChanged;

    static RoleDataArchive Role => DataCenter.instance.PlayerArchive?.RoleData;

    /// <summary>
    /// The VIP-adjusted allowance minus the tries used: an allowance of 3 with 1 used leaves 2.
    /// Without a player archive, nothing counts as used.
    /// </summary>
    public int LeftTimes() => VipCenter.instance.QueryEnhanceUnchartedCount(DataCenter.UnchartedFreeTimes) - (Role?.UnchartedTimes ?? 0);

    public void EnterShow()
    {
        DataCenter.instance.GameMode = BattleGameModes.Uncharted;
        goDialogPanel?.SetActive(true);
        Refresh();
    }

    public void Refresh()
    {
        int left = LeftTimes();
        if (leftLabel != null) leftLabel.text = Num.Str(left);
        goStartBtn?.SetActive(left > 0);
    }

    public void AddTimes()
    {
        if (Role != null) Role.UnchartedTimes = DataCenter.AddClamped(Role.UnchartedTimes, 1);
    }

    public void OnStartBtnClicked(GameObject go)
    {
        if (LeftTimes() <= 0) return;
        AddTimes();
        var level = DataCenter.instance.GetDefaultLevelData();
        if (level == null)
        {
            goDialogPanel?.SetActive(false);
            return;
        }
        Log.Info("开启秘境 " + level.ID + "/" + level.LevelPrefab);
        StartLevel(level);
        goDialogPanel?.SetActive(false);
    }

    public void StartLevel(LevelData levelData)
    {
        AnalyseUtil.LevelBegin(levelData.ID);
        // Read before the loading panel is shown, so the watcher receives the value from before
        // the switch.
        var cameFrom = DataCenter.prevMainPanelStack;
        entryController.ShowNextPanel(PanelStack.Loading);
        LoadOperation = SceneManager.LoadSceneAsync(levelData.ChapterPrefab);
        StartCoroutine(SaveBackupNextFrame());
        // A battle whose scene cannot load takes no uncharted try.
        StartCoroutine(entryController.WatchBattleLoad(LoadOperation, cameFrom, () =>
        {
            // A day change during the load may already have zeroed the count; the guard keeps the
            // refund from making it -1, which would add a try.
            if (Role is { UnchartedTimes: > 0 } role) role.UnchartedTimes--;
            Refresh();
        }));
    }

    IEnumerator SaveBackupNextFrame()
    {
        yield return null;
        DataCenter.instance.SaveArchiveBackup();
    }

    public void OnCloseClicked(GameObject go) => goDialogPanel?.SetActive(false);

    public void OnDayChanged()
    {
        var role = Role;
        if (role == null) return;
        // The invariant culture keeps the stored date text the same under every device locale.
        role.UnchartedDate = DataCenter.instance.PhoneCachedNetTime.ToString("yyyy-MM-dd", Num.Inv);
        role.UnchartedTimes = 0;
    }
}
