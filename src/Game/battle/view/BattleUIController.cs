/*
 * Runs the battle's state machine and ends the battle. A request method such as ShowWinPanel or
 * PauseGame checks the current state and, where it matters, the decided outcome, then Change
 * stores the new state and raises OnGameChanged. The hub's own handler OnBattleUIGameChanged,
 * subscribed in Start, answers by setting the time scale, swapping panels and, for Exit, running
 * ExitSequence, which writes kills and progress to the archive and loads the menu. Deaths come in
 * through KillRole, while ShowBulletTime and ShowEnemyPose also hand the view to another camera.
 */
using Engine;

namespace Game;

/// <summary>
/// Normal and ResumeGame both count as running. PauseGame and ResumeGame only stop and restart
/// time, while Pause and Normal also swap panels.
/// </summary>
public enum BattleGameStates
{
    Identity = 0, Loading = 1, Normal = 2, Pause = 3, PauseGame = 4, ResumeGame = 5, BulletTime = 6,
    EnemyPose = 7, Revive = 8, Fail = 9, Win = 10, Exit = 11,
}

public enum BattleFailTypes { Identity = 0, PlayerDeath = 1, TimeOut = 2, KillHostage = 3, VipGone = 4 }

/// <summary>
/// UnlockNextLevel moves on only for Pass, which is also the value LevelOverState has before
/// BattleExit sets it.
/// </summary>
public enum BattleLevelOver { Pass = 0, Exit = 1, Fail = 2 }

/// <summary>The hub of a battle scene: the level's controllers and actors, every death, the battle state machine,
/// the result panels and the way back to the menu.</summary>
public class BattleUIController : MonoBehaviour
{
    public delegate void GameChangeDelegate(BattleGameStates state);
    public delegate void RoleKillDelegate(RoleKillInfo kill);

    static readonly WorldStatic<BattleUIController> _instance = WorldStatic.Of<BattleUIController>(null);

    public event GameChangeDelegate OnGameChanged;
    public event RoleKillDelegate OnRoleKilled;

    [NonSerialized] public PanelBattleControl panelBattleControl;
    [NonSerialized] public PanelBattleHp panelBattleHp;
    [NonSerialized] public PanelBattleFail panelBattleFail;
    [NonSerialized] public PanelBattleWin panelBattleWin;
    [NonSerialized] public PanelBattleDungeonOver panelBattleDungeonOver;
    [NonSerialized] public PanelBattleUnchartedOver panelBattleUnchartedOver;
    [NonSerialized] public PanelBattlePause panelBattlePause;
    [NonSerialized] public PanelBattleRevive panelBattleRevive;
    [NonSerialized] public PanelBattleLoading panelBattleLoading;
    [NonSerialized] public PanelBattleLevelUp panelBattleLevelUp;
    [NonSerialized] LevelLoader levelLoader;
    public ConfirmDialog confirmDialog;
    public ConfirmDialog reviveDialog;
    /// <summary>
    /// Starts as Normal, so a ShowNormalPanel before any other state returns without raising the
    /// event.
    /// </summary>
    [NonSerialized] BattleGameStates gameState = BattleGameStates.Normal;
    [NonSerialized] bool dataEventsRaised;
    // The battle's outcome is decided once: after Win or Fail (or once a final-kill show began) the other
    // outcome and Normal are refused.
    [NonSerialized] bool outcomeDecided;
    [NonSerialized] bool outcomeIsWin;

    public BattleLevelOver LevelOverState { get; set; }
    public BattleGameStates GameState => gameState;
    public bool IsOutcomeDecided => outcomeDecided;

    public static BattleUIController instance
    {
        get
        {
            // The search also takes inactive objects, and runs again on each read while no live
            // hub is cached; the result may be null.
            var cached = _instance.Value;
            if (cached == null || cached.IsDestroyed) _instance.Value = cached = FindObjectOfType<BattleUIController>(true);
            return cached;
        }
    }

    /// <summary>True while a battle hub exists and its battle runs.</summary>
    public static bool IsGameRunningNow
    {
        get
        {
            var hub = instance;
            return hub != null && hub.IsGameRunning();
        }
    }

    protected override void Awake()
    {
        // The HUD's layout is its own template under the battle UI root.
        panelBattleControl = GetComponent<PanelBattleControl>() ?? GetComponentInChildren<PanelBattleControl>(true);
        if (panelBattleControl == null) Log.Info("Missing panelBattleControl!");
        panelBattleHp = Take<PanelBattleHp>("panelBattleHp");
        panelBattleFail = Take<PanelBattleFail>("panelBattleFail");
        panelBattleWin = Take<PanelBattleWin>("panelBattleWin");
        panelBattleDungeonOver = Take<PanelBattleDungeonOver>("panelBattleDungeonOver");
        panelBattleUnchartedOver = Take<PanelBattleUnchartedOver>("panelBattleUnchartedOver");
        panelBattlePause = Take<PanelBattlePause>("panelBattlePause");
        panelBattleRevive = Take<PanelBattleRevive>("panelBattleRevive");
        panelBattleLoading = Take<PanelBattleLoading>("panelBattleLoading");
        panelBattleLevelUp = Take<PanelBattleLevelUp>("panelBattleLevelUp");
        levelLoader = GetComponent<LevelLoader>();
    }

    /// <summary>The battle's hub goes with its scene: the menu after it keeps no reference to it.</summary>
    protected override void OnDestroy()
    {
        // Clears the cache only if it still holds this hub, so a late destruction can't drop a
        // newer one.
        if (_instance.Value == this) _instance.Value = null;
    }

    T Take<T>(string field) where T : Component
    {
        var c = GetComponent<T>();
        if (c == null) Log.Info("Missing " + field + "!");
        return c;
    }

    protected override void Start()
    {
        Time.targetFrameRate = DataCenter.fpsBattle;
        BattleLayers.ApplyCollisionRules();
        // The hub reacts to states from here on; a change made earlier is stored but swaps no
        // panels.
        OnGameChanged += OnBattleUIGameChanged;
    }

    protected override void Update()
    {
        // On the first frame, after the HUD, the level and the fixed objects have subscribed, the data
        // events are raised again so that every counter starts from the archive.
        if (dataEventsRaised) return;
        // Set before the call, so the events aren't raised again in a later frame even if a
        // handler throws.
        dataEventsRaised = true;
        RaiseDataEvents();
    }

    /// <summary>Raises the data-loaded sequence of events (loading nothing when the data are loaded).</summary>
    public void RaiseDataEvents()
    {
        if (DataCenter.instance.IsDataLoaded) DataCenter.instance.LoadData();
    }

    // ---------- access ----------

    public LevelLoader GetLevelLoader()
    {
        if (levelLoader == null || levelLoader.IsDestroyed) levelLoader = GetComponent<LevelLoader>();
        return levelLoader;
    }

    public RoundController GetRoundController() => GetLevelLoader()?.RoundController;
    public PathController GetPathController() => GetLevelLoader()?.PathController;
    public PassController GetPassController() => GetLevelLoader()?.PassController;
    public RolePlayer GetRolePlayer() => GetLevelLoader()?.RolePlayer;
    public List<RoleMerc> GetRoleMercs() => GetLevelLoader()?.RoleMercs;

    public bool IsGameRunning() => gameState == BattleGameStates.Normal || gameState == BattleGameStates.ResumeGame;

    public ConfirmDialog GetConfirmDialog() => confirmDialog;
    public void ShowConfirmDialog(string content, bool hasOk, bool hasCancel) => confirmDialog?.EnterShow("", content, hasOk, hasCancel);
    public void ShowConfirmDialog(string title, string content) => confirmDialog?.EnterShow(title, content);

    /// <summary>The single entry for every death: the HUD's combo check, then the kill event.</summary>
    public void KillRole(RoleKillInfo kill)
    {
        // The combo check comes first, so it has already run by the time a handler of the event
        // sees the kill.
        panelBattleControl?.CheckComboKill(kill);
        OnRoleKilled?.Invoke(kill);
    }

    /// <summary>
    /// Leaves panelBattleHp and panelBattleLevelUp as they are; the state handler then shows the
    /// panel its state needs.
    /// </summary>
    public void HideAllPanel()
    {
        panelBattleControl?.Show(false);
        panelBattlePause?.Show(false);
        panelBattleRevive?.Show(false);
        panelBattleFail?.Show(false);
        panelBattleWin?.Show(false);
        panelBattleDungeonOver?.Show(false);
        panelBattleUnchartedOver?.Show(false);
        panelBattleLoading?.Show(false);
    }

    // ---------- state requests ----------

    void Change(BattleGameStates state)
    {
        // Stored before the event, so handlers reading GameState see the new state. Handlers run
        // inside this call and may request a further state; those later in the list then hear the
        // newer state first and this one last.
        gameState = state;
        OnGameChanged?.Invoke(state);
    }

    /// <summary>
    /// True only for the opposite outcome. After a win is decided, a call with false is refused and
    /// one with true passes, which lets ShowWinPanel follow the ShowBulletTime that decided the
    /// win.
    /// </summary>
    bool RefusedByOutcome(bool towardWin)
    {
        if (!outcomeDecided) return false;
        if (towardWin == outcomeIsWin) return false;
        Log.Info("战斗结果已定，忽略请求！");
        return true;
    }

    public void ShowLoadingPanel() { if (gameState != BattleGameStates.Loading) Change(BattleGameStates.Loading); }

    public void ShowNormalPanel()
    {
        if (gameState == BattleGameStates.Normal) return;
        if (outcomeDecided) { Log.Info("战斗结果已定，忽略请求！"); return; }
        Change(BattleGameStates.Normal);
    }

    /// <summary>
    /// Opens the pause panel with time stopped; ShowNormalPanel is the way back, as ResumeGame
    /// would leave the panel open.
    /// </summary>
    public void ShowPausePanel()
    {
        if (gameState == BattleGameStates.Pause) return;
        Log.Info("战斗暂停");
        Change(BattleGameStates.Pause);
    }

    /// <summary>
    /// Freezes time and leaves the panels as they are; ResumeGame is its counterpart.
    /// </summary>
    public void PauseGame()
    {
        if (gameState == BattleGameStates.PauseGame) return;
        Log.Info("暂停游戏");
        Change(BattleGameStates.PauseGame);
    }

    public void ResumeGame()
    {
        if (gameState == BattleGameStates.ResumeGame) return;
        if (outcomeDecided) { Log.Info("战斗结果已定，忽略请求！"); return; }
        Log.Info("继续游戏");
        Change(BattleGameStates.ResumeGame);
    }

    /// <summary>Shows a final kill (or a killed hostage) in bullet time or with the kill camera.</summary>
    public void ShowBulletTime(RoleKillInfo kill)
    {
        if (gameState == BattleGameStates.BulletTime) return;
        // Without kill data the type is Identity, which counts as a non-hostage and so still
        // decides the win.
        var victimType = kill?.RoleInfo?.SkinData?.RoleType ?? RoundRoleType.Identity;
        bool hostage = victimType == RoundRoleType.Hostage;
        // A final kill fixes the win before the show starts, so a timeout or player death during
        // it can't turn it into a fail. A hostage kill decides nothing here and a fail can follow.
        if (!hostage)
        {
            if (RefusedByOutcome(true)) return;
            outcomeDecided = true;
            outcomeIsWin = true;
        }
        Log.Info("切换镜头");
        // The panels are hidden before the camera switches, because handlers run inside Change.
        Change(BattleGameStates.BulletTime);
        var hit = kill?.RoleDamage;
        bool bullet;
        if (hit == null)
        {
            Log.Warning("最后一击特效未得到伤害信息错误！");
            bullet = false;
        }
        else bullet = hit.IsTriggerBulletTime();
        var cm = CameraManager.instance;
        // The bullet replay needs a known victim other than a hostage, a hit that asks for it and
        // the camera itself. Otherwise the kill camera is used and given the victim's position.
        if (victimType != RoundRoleType.Identity && !hostage && bullet && cm?.bulletTimeCamera != null)
            cm.bulletTimeCamera.SetData(kill);
        else
        {
            bullet = false;
            if (cm != null && kill?.RoleInfo != null) cm.KillCameraPoint = kill.RoleInfo.transform.position;
        }
        // Records the show that was really chosen, which may differ from what the hit asked for.
        if (hit != null) hit.IsBulletTimeKill = bullet;
        cm?.SwitchCamera(bullet ? CameraSwitchTypes.BulletTimeCamera : CameraSwitchTypes.KillCamera);
    }

    public void ShowEnemyPose(RoleEnemy enemy)
    {
        if (gameState == BattleGameStates.EnemyPose) return;
        if (outcomeDecided) return;
        Log.Info("切换镜头");
        Change(BattleGameStates.EnemyPose);
        TutorialLayer()?.HideTutorial();
        // Only EnemyVip gets the VIP warning; other types, and a null enemy, get the boss one.
        var type = enemy?.SkinData?.RoleType ?? RoundRoleType.Identity;
        if (type == RoundRoleType.EnemyVip) panelBattleControl?.ShowVipWarning(enemy?.EnemySkin);
        else panelBattleControl?.ShowBossWarning(enemy?.EnemySkin);
        var cm = CameraManager.instance;
        if (cm?.enemyPoseCamera != null)
        {
            // Assigned, not added, so repeated poses call OnEnemyPoseDone once.
            cm.enemyPoseCamera.OnTimeOut = OnEnemyPoseDone;
            var nav = enemy?.RoleNav;
            cm.enemyPoseCamera.NavPoseInfo = nav != null && nav.RolePath != null && nav.RolePath.NavPoints.Count > 0 ? nav.CurrentNavPoint.navPoseCamera : null;
        }
        cm?.SwitchCamera(CameraSwitchTypes.EnemyPoseCamera);
    }

    /// <summary>The guided tutorial's on-screen layer while a tutorial step is in progress, else none.</summary>
    static PlayTutorial TutorialLayer()
    {
        if (DataCenter.instance.PlayerArchive?.IsTutorialHandling != true) return null;
        var layer = TutorialCenter.instance.TutorialPlayer;
        return Object.IsAlive(layer) ? layer : null;
    }

    public void OnEnemyPoseDone()
    {
        // Undoes ShowEnemyPose: the player camera and the tutorial come back, then Normal is
        // requested. If the outcome was decided meanwhile, that last request is refused.
        CameraManager.instance?.SwitchCamera(CameraSwitchTypes.PlayerCamera);
        TutorialLayer()?.ShowTutorial();
        ShowNormalPanel();
    }

    public void ShowRevivePanel(BattleFailTypes reason)
    {
        if (gameState == BattleGameStates.Revive) return;
        // A decided battle (won, or lost for another reason) takes no revive offer: reviving would ask for Normal,
        // which the decided outcome refuses, and leave the battle with no panel.
        if (outcomeDecided) { Log.Info("战斗结果已定，忽略请求！"); return; }
        // Kept on the fail panel, so that ShowFailPanel without a reason can report the same cause
        // after the revive offer.
        if (panelBattleFail != null) panelBattleFail.currentFailType = reason;
        Log.Info("等待复活，失败原因=" + reason);
        Change(BattleGameStates.Revive);
    }

    public void ShowFailPanel(BattleFailTypes reason)
    {
        // Exit is checked too, so a late fail can't replace the exit with a result panel.
        if (gameState == BattleGameStates.Fail || gameState == BattleGameStates.Exit) return;
        if (RefusedByOutcome(false)) return;
        outcomeDecided = true;
        outcomeIsWin = false;
        if (panelBattleFail != null) panelBattleFail.currentFailType = reason;
        Log.Info("战斗失败，失败原因=" + reason);
        Change(BattleGameStates.Fail);
    }

    public void ShowFailPanel() => ShowFailPanel(panelBattleFail != null ? panelBattleFail.currentFailType : BattleFailTypes.Identity);

    public void ShowWinPanel()
    {
        if (gameState == BattleGameStates.Win) return;
        if (RefusedByOutcome(true)) return;
        outcomeDecided = true;
        outcomeIsWin = true;
        Log.Info("战斗胜利");
        Change(BattleGameStates.Win);
    }

    public void BattleExit(BattleLevelOver levelOver)
    {
        if (gameState == BattleGameStates.Exit) return;
        // Must be set before Change: ExitSequence runs inside it and reads this value through
        // UnlockNextLevel.
        LevelOverState = levelOver;
        Change(BattleGameStates.Exit);
    }

    /// <summary>
    /// Raises the current state again without the checks above. Handlers do their whole work anew,
    /// so in Exit the kills would be added and saved a second time.
    /// </summary>
    public void ChangeGame() => OnGameChanged?.Invoke(gameState);

    // ---------- the hub's own state handler ----------

    public void OnBattleUIGameChanged(BattleGameStates state)
    {
        // These two states return before HideAllPanel, so the screen stays as it was.
        switch (state)
        {
            case BattleGameStates.ResumeGame: Time.timeScale = 1f; return;
            case BattleGameStates.PauseGame: Time.timeScale = 0f; return;
        }
        // From here on each state starts from hidden panels. States that set no time scale keep
        // the one in force.
        HideAllPanel();
        switch (state)
        {
            case BattleGameStates.Loading: panelBattleLoading?.Show(true); break;
            case BattleGameStates.Normal: Time.timeScale = 1f; panelBattleControl?.Show(true); break;
            case BattleGameStates.Pause: Time.timeScale = 0f; panelBattlePause?.Show(true); break;
            case BattleGameStates.BulletTime: panelBattleHp?.HideAllText(); break;
            case BattleGameStates.EnemyPose: break;
            case BattleGameStates.Revive:
                panelBattleRevive?.Show(true);
                panelBattleRevive?.EnterShow();
                break;
            case BattleGameStates.Fail:
            case BattleGameStates.Win:
                HideBattleEnemies();
                ShowResult(state == BattleGameStates.Win);
                break;
            case BattleGameStates.Exit: ExitSequence(); break;
            default: Log.Info("未知UI状态类型！"); break;
        }
    }

    static void HideBattleEnemies()
    {
        var pool = BattlePoolManager.instance;
        pool?.GetTempGoRoot(BattlePoolManager.RootBattleEnemys).SetActive(false);
    }

    void ShowResult(bool win)
    {
        // Dungeon and uncharted have one panel for both outcomes and aren't told which it was.
        // Another mode shows nothing.
        switch (DataCenter.instance.GameMode)
        {
            case BattleGameModes.Normal:
                if (win) panelBattleWin?.EnterShow();
                else panelBattleFail?.EnterShow();
                break;
            case BattleGameModes.Dungeon: panelBattleDungeonOver?.EnterShow(); break;
            case BattleGameModes.Uncharted: panelBattleUnchartedOver?.EnterShow(); break;
        }
    }

    void ExitSequence()
    {
        // Order matters: the archive gets its totals, the entry panel and next level are chosen,
        // and only then is it saved and the scene left. Without a pass controller the counts are
        // 0; without an archive the counting is skipped.
        panelBattleLoading?.Show(true);
        var hub = DataCenter.instance;
        var archive = hub.PlayerArchive;
        var pass = GetPassController();
        if (archive != null)
        {
            var role = archive.RoleData;
            int normal = pass?.TotalNormalKill ?? 0, head = pass?.TotalHeadKill ?? 0, zombie = pass?.TotalZombieKill ?? 0, combo = pass?.TotalComboKill ?? 0;
            if (role != null)
            {
                role.Kill = DataCenter.AddClamped(role.Kill, normal);
                role.HeadShot = DataCenter.AddClamped(role.HeadShot, head);
                role.KillZombie = DataCenter.AddClamped(role.KillZombie, zombie);
            }
            archive.SubmitTaskNewRecord("1001", combo);
            archive.SubmitTaskAddUp("1002", normal);
            archive.UpdateTotalStar();
        }
        UpdateDefaultEntry();
        UnlockNextLevel();
        // The battle's results are written before the menu loads, so a crash after the battle keeps them.
        hub.SaveArchive();
        // Leaving from Pause arrives with time scale 0, which would carry over into the menu.
        Time.timeScale = 1f;
        // The battle goes before the menu's scene is read, so the two never take memory at once.
        SceneManager.LoadSceneAfterRelease(GameApp.EntryScene);
    }

    public void UpdateDefaultEntry()
    {
        var hub = DataCenter.instance;
        switch (hub.GameMode)
        {
            case BattleGameModes.Uncharted: DataCenter.defaultEntry = PanelStack.Main; break;
            case BattleGameModes.Dungeon: DataCenter.defaultEntry = PanelStack.DungeonSelect; break;
            case BattleGameModes.Normal:
                var row = hub.GetDefaultLevelData();
                // Levels 1 to 3 of HardLevel 1 lead back to Main: level 3 does, while level 4,
                // HardLevel 2 or a missing row go to LevelSelect.
                DataCenter.defaultEntry = row != null && row.HardLevel == 1 && row.Level >= 1 && row.Level <= 3 ? PanelStack.Main : PanelStack.LevelSelect;
                break;
        }
    }

    public void UnlockNextLevel()
    {
        var hub = DataCenter.instance;
        // Both are needed: in gate mode an Exit or Fail leaves the selected level alone.
        if (hub.IsGateMode && LevelOverState == BattleLevelOver.Pass) hub.TrySelectNextLevel();
    }
}
