/*
 * Builds a battle level from the template named in a level row, and moves a dungeon on from round
 * to round. Start picks the row; LoadLevel(row) tears down the old level, instantiates the new one
 * and publishes its controllers through the properties. The player and the mercenaries are
 * referenced here, outside the level object, so they can survive a swap. After a won dungeon round
 * PassController calls DungeonNextLevel, which stores the next round and shows a warning;
 * OnRoundWarningDone then resets the level, swaps it in place or loads another scene.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Creates the playable level of a battle scene from its template and chains the rounds of a dungeon.</summary>
public class LevelLoader : MonoBehaviour
{
    public delegate void LevelChangeDelegate();

    [NonSerialized] public LevelChangeDelegate OnLevelLoaded;
    [NonSerialized] GameObject goLevel;
    [NonSerialized] RoundController roundController;
    [NonSerialized] PathController pathController;
    [NonSerialized] PassController passController;
    [NonSerialized] RolePlayer rolePlayer;
    [NonSerialized] List<RoleMerc> roleMercs = new();
    [NonSerialized] bool directEnter;
    /// <summary>
    /// Kept while a round warning is pending, so that OnRoundWarningDone can take its handler off
    /// the same timer.
    /// </summary>
    [NonSerialized] TriggerTimer warningTimer;

    public RoundController RoundController => roundController;
    public PathController PathController => pathController;
    public PassController PassController => passController;
    public RolePlayer RolePlayer { get => rolePlayer; set => rolePlayer = value; }
    public List<RoleMerc> RoleMercs { get => roleMercs; set => roleMercs = value; }
    public string CurrentLevelID { get; set; } = "";
    public string NextLevelID { get; set; } = "";
    public GameObject GoLevel => goLevel;
    public bool DirectEnter => directEnter;

    /// <summary>
    /// Decided once, before Start, because LoadLevel() may load the data itself and a later check
    /// could give another answer.
    /// </summary>
    protected override void Awake() => directEnter = !DataCenter.instance.IsDataLoaded;

    protected override void Start() => LoadLevel();

    public void LoadLevel()
    {
        var hub = DataCenter.instance;
        LevelData row;
        // With data already loaded the default level is played; on direct entry the row is found
        // by the active scene's name, after LoadData.
        if (!directEnter) row = hub.GetDefaultLevelData();
        else
        {
            hub.LoadData();
            row = hub.GetLevelDataByScene(SceneManager.ActiveSceneName);
        }
        if (row == null)
        {
            Log.Error("未得到关卡配置！");
            return;
        }
        LoadLevel(row);
    }

    public void LoadLevel(LevelData row)
    {
        Log.Info("加载关卡配置!+ ID=" + row.ID + " Mode=" + row.Mode + " Chapter=" + row.Chapter + " ChapterPrefab=" + row.ChapterPrefab +
                 " Level=" + row.Level + " LevelPrefab=" + row.LevelPrefab);
        // The four totals are read before the old level is destroyed and written to the new
        // PassController: 12 kills before a swap are still 12 after it. The counts per role type
        // are not carried over.
        int head = 0, normal = 0, combo = 0, zombie = 0;
        if (goLevel != null)
        {
            if (passController != null)
            {
                head = passController.TotalHeadKill;
                normal = passController.TotalNormalKill;
                combo = passController.TotalComboKill;
                zombie = passController.TotalZombieKill;
            }
            roundController?.Clean();
            pathController?.Clean();
            // The mercenaries outlive the old level: take them off its paths before they are destroyed.
            pathController?.ReleaseMercs();
            // Their targets go with the old level: each searches the new level's living enemies.
            foreach (var merc in roleMercs) if (Object.IsAlive(merc)) merc.DisconnectShotReceiver();
            Object.Destroy(goLevel);
            // Cleared at once, so that a failed template load below leaves GoLevel null instead of
            // pointing at the destroyed level.
            goLevel = null;
        }
        var template = BattleResources.LoadTemplate("Levels", row.LevelPrefab);
        if (template == null)
        {
            Log.Error("未得到关卡模板！" + row.LevelPrefab);
            roundController = null;
            pathController = null;
            passController = null;
            return;
        }
        goLevel = Object.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        roundController = goLevel.GetComponent<RoundController>();
        if (roundController != null) roundController.levelData = row;
        pathController = goLevel.GetComponent<PathController>();
        passController = goLevel.GetComponent<PassController>();
        if (passController != null)
        {
            passController.ParseLevelData(row);
            passController.TotalHeadKill = head;
            passController.TotalNormalKill = normal;
            passController.TotalComboKill = combo;
            passController.TotalZombieKill = zombie;
        }
        OnLevelLoaded?.Invoke();
        Log.Info("加载关卡配置!-");
    }

    public void DungeonNextLevel()
    {
        var hub = DataCenter.instance;
        var current = hub.GetDefaultDungeonData();
        if (current == null) return;
        // After round 3 this asks for round 4 under the same ID; no such row means the last round
        // was won.
        var key = new DungeonKey(current.dataKey.ID, current.dataKey.Round + 1);
        var next = hub.GetDungeonData(key, true);
        if (next == null)
        {
            Log.Info("回合" + current.dataKey.Round + "挑战成功! 已经是最后一回合!");
            DataCenter.dungeronPassed = true;
            return;
        }
        Log.Info("回合" + current.dataKey.Round + "/" + current.LevelID + "挑战成功! 继续挑战下一回合" + next.dataKey.Round + "/" + next.LevelID + "!");
        var record = hub.PlayerArchive?.GetDungeonArchive();
        if (record != null)
        {
            record.LastRound = next.dataKey.Round;
            // BestRound can only rise here: with a best of 9, moving on to round 4 sets LastRound
            // to 4 and keeps the 9.
            if (record.BestRound < record.LastRound) record.BestRound = record.LastRound;
        }
        // Both IDs must be set before the warning, because OnRoundWarningDone compares them to
        // choose between a reset and a load.
        CurrentLevelID = current.LevelID;
        NextLevelID = next.LevelID;
        hub.SaveDefaultDungeon(key);
        var hud = BattleUIController.instance?.panelBattleControl;
        // With a HUD the switch waits for the timer's callback; without one OnRoundWarningDone
        // runs inside this call.
        if (hud != null)
        {
            warningTimer = hud.RoundWarningTimer;
            if (warningTimer != null) warningTimer.OnTriggerDone = OnRoundWarningDone;
            hud.ShowRoundWarning(record?.LastRound ?? next.dataKey.Round);
            hud.ChangeRound();
        }
        else OnRoundWarningDone(null, null);
    }

    public void OnRoundWarningDone(GameObject prefab, GameObject self)
    {
        // Delegate equality compares target and method, so a different handler put on the timer in
        // the meantime is left in place.
        if (warningTimer != null && warningTimer.OnTriggerDone == OnRoundWarningDone) warningTimer.OnTriggerDone = null;
        warningTimer = null;
        var hub = DataCenter.instance;
        if (CurrentLevelID == NextLevelID)
        {
            Log.Info("使用既有场景，重置当前关卡配置+");
            passController?.Reset();
            roundController?.Reset();
            pathController?.Reset();
            Log.Info("使用既有场景，重置当前关卡配置-");
            return;
        }
        AnalyseUtil.LevelComplete(CurrentLevelID);
        var old = hub.GetLevelData(CurrentLevelID);
        var next = hub.GetDefaultLevelData();
        if (next == null) return;
        AnalyseUtil.LevelBegin(next.ID);
        // The chapter prefab name doubles as the scene name. Another chapter, or an old row that
        // cannot be found, takes a scene load; within the same chapter LoadLevel(next) swaps only
        // the level object.
        if (old == null || old.ChapterPrefab != next.ChapterPrefab)
        {
            BattleUIController.instance?.ShowLoadingPanel();
            if (BattleResources.IsSafeName(next.ChapterPrefab)) SceneManager.LoadSceneAsync(next.ChapterPrefab);
            else Log.Error("资源名称无效！" + next.ChapterPrefab);
            return;
        }
        Log.Info("使用既有场景，加载新的关卡配置+");
        LoadLevel(next);
        Log.Info("使用既有场景，加载新的关卡配置-");
        // The fixed objects and the HUD of the new level hear the data events again.
        BattleUIController.instance?.RaiseDataEvents();
    }

    public void ChangeLevelLoaded() => OnLevelLoaded?.Invoke();
}
