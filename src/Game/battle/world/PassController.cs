/*
 * Judges the kills of a level: it counts each one, decides whether the battle is lost or the round
 * won, and starts the matching panel, camera or next round. ParseLevelData has to supply the
 * conditions first. OnRoleKilled then runs UpdateKill, CheckFail and, if the kill is no failure,
 * CheckPass, which hands a won round to the handler of the game mode. Update separately
 * re-evaluates the star conditions from the same counters, the HUD and the prop use reported by
 * DataCenter. AtkStatistic sums damage per shooter and has no part in winning.
 */
using Engine;

namespace Game;

/// <summary>One row of the damage totals shown by the win panel: the icon of the shooter and the damage dealt.</summary>
public class AtkStatisticData
{
    public string Icon = "";
    public int Atk;
}

/// <summary>The rules of winning, losing and stars of one level, and the battle's kill statistics.</summary>
public class PassController : MonoBehaviour
{
    public delegate void CondChangeDelegate();

    [NonSerialized] public CondChangeDelegate OnCondChanged;
    [NonSerialized] CondPass condPass = new();
    readonly List<CondStar> condStars = new();
    /// <summary>
    /// Counts by role type, including roles that are not enemies; the total fields below count
    /// enemies alone.
    /// </summary>
    readonly Dictionary<RoundRoleType, int> normalKillStore = new();
    readonly Dictionary<RoundRoleType, int> comboKillStore = new();
    readonly Dictionary<RoundRoleType, int> headKillStore = new();
    readonly Dictionary<string, int> killDetail = new();
    [NonSerialized] int totalNormalKill, totalComboKill, totalHeadKill, totalZombieKill;
    readonly Dictionary<string, int> propUseDetail = new();
    /// <summary>
    /// Empty until the first hit, then five rows: the player at 0 and the mercenary slots 1 to 4 at
    /// their own number.
    /// </summary>
    readonly List<AtkStatisticData> atkStatisticDatas = new();
    /// <summary>
    /// One star for passing plus one for each star condition met, so UpdateCondStars gives 1 to 3
    /// with the two conditions that ParseLevelData adds.
    /// </summary>
    [NonSerialized] int passStar = 1;
    [NonSerialized] LevelData levelData;
    // A passed round stays over until Reset or a new level, so a later kill cannot pass it again.
    [NonSerialized] bool roundOver;

    public CondPass CondPass => condPass;
    public List<CondStar> CondStars => condStars;
    public Dictionary<string, int> KillDetail => killDetail;
    public int TotalNormalKill { get => totalNormalKill; set => totalNormalKill = value; }
    public int TotalComboKill { get => totalComboKill; set => totalComboKill = value; }
    public int TotalHeadKill { get => totalHeadKill; set => totalHeadKill = value; }
    public int TotalZombieKill { get => totalZombieKill; set => totalZombieKill = value; }
    public Dictionary<string, int> PropUseDetail => propUseDetail;
    public List<AtkStatisticData> AtkStatisticDatas => atkStatisticDatas;
    public int PassStar { get => passStar; set => passStar = value; }
    public bool IsRoundOver => roundOver;

    protected override void Start() => DataCenter.instance.OnBattleUIChanged += OnBattleUIChanged;
    /// <summary>
    /// The subscription has to end with the level, or DataCenter's event would go on calling a
    /// destroyed controller.
    /// </summary>
    protected override void OnDestroy() => DataCenter.instance.OnBattleUIChanged -= OnBattleUIChanged;
    protected override void Update() => UpdateCondStars();

    /// <summary>
    /// Replaces the conditions and reopens the round; kill counts and prop use stay as they are.
    /// </summary>
    public void ParseLevelData(LevelData row)
    {
        levelData = row;
        roundOver = false;
        condPass = row.ParseCondPass();
        condStars.Clear();
        condStars.Add(row.ParseCondStar2());
        condStars.Add(row.ParseCondStar3());
    }

    public void OnRoleKilled(RoleKillInfo kill)
    {
        // Counted first, because the conditions checked next read the counters and must see this
        // kill.
        UpdateKill(kill);
        if (!CheckFail(kill)) CheckPass(kill);
    }

    static int Get<TKey>(Dictionary<TKey, int> map, TKey key) where TKey : notnull => map.TryGetValue(key, out var v) ? v : 0;

    /// <summary>
    /// A dictionary lookup throws on a null key, so null is answered with 0 before it.
    /// </summary>
    public int GetKillDetail(string roleID) => roleID != null ? Get(killDetail, roleID) : 0;
    public int GetNormalKill(RoundRoleType t) => Get(normalKillStore, t);
    public int GetComboKill(RoundRoleType t) => Get(comboKillStore, t);
    public int GetHeadKill(RoundRoleType t) => Get(headKillStore, t);

    public void AddPropUsedCount(string propID, int amount)
    {
        if (string.IsNullOrEmpty(propID)) return;
        propUseDetail[propID] = Get(propUseDetail, propID) + amount;
    }

    public int GetPropUsedCount(string propID) => propID != null ? Get(propUseDetail, propID) : 0;

    public void UpdateKill(RoleKillInfo kill)
    {
        var skin = kill?.RoleInfo?.SkinData;
        var type = skin?.RoleType ?? RoundRoleType.Identity;
        var id = skin?.ID ?? "";
        var hit = kill?.RoleDamage;
        bool combo = hit != null && hit.IsComboKill;
        bool head = hit != null && hit.DamageType == DamageTypes.DamageHead;
        if (RoleData.IsEnemy(type))
        {
            totalNormalKill++;
            // Combos are kept as a maximum, not a sum: kills reporting combo counts 2, 3 and 5
            // leave 5.
            if (combo && hit.ComboKillCount > totalComboKill) totalComboKill = hit.ComboKillCount;
            if (head) totalHeadKill++;
            if (RoleData.IsZombie(id)) totalZombieKill++;
        }
        killDetail[id] = Get(killDetail, id) + 1;
        normalKillStore[type] = Get(normalKillStore, type) + 1;
        if (combo && hit.ComboKillCount > Get(comboKillStore, type)) comboKillStore[type] = hit.ComboKillCount;
        if (head) headKillStore[type] = Get(headKillStore, type) + 1;
    }

    /// <summary>
    /// Returns true for a dead hostage or player, which keeps CheckPass from running on that kill.
    /// The hostage's death is shown in bullet time and the panel follows on the camera's timeout;
    /// the player's death opens a panel at once. A level with IsSniperGate gets the fail panel,
    /// others the revive panel.
    /// </summary>
    public bool CheckFail(RoleKillInfo kill)
    {
        var type = kill?.RoleInfo?.SkinData?.RoleType ?? RoundRoleType.Identity;
        var hub = BattleUIController.instance;
        if (type == RoundRoleType.Hostage)
        {
            hub?.ShowBulletTime(kill);
            SetShowTimeOut(OnKillShowDoneFail);
            return true;
        }
        if (type == RoundRoleType.Player)
        {
            if (CurrentLevel()?.IsSniperGate == true) hub?.ShowFailPanel(BattleFailTypes.PlayerDeath);
            else hub?.ShowRevivePanel(BattleFailTypes.PlayerDeath);
            return true;
        }
        return false;
    }

    LevelData CurrentLevel() => levelData ?? DataCenter.instance.GetDefaultLevelData();

    /// <summary>
    /// Refreshes the pass condition and closes the round once it is met. The boss and enemy cases
    /// compare lists that PathController.UpdateClearList fills, so it must have handled this kill
    /// before.
    /// </summary>
    public bool CheckPass(RoleKillInfo kill)
    {
        if (roundOver) return false;
        var type = kill?.RoleInfo?.SkinData?.RoleType ?? RoundRoleType.Identity;
        var pc = BattleUIController.instance?.GetPathController() ?? GetComponent<PathController>();
        switch (condPass.condPassType)
        {
            case CondPassType.KillNSpecailEnemy:
                // A condition on one role type is refreshed only by a kill of that type; other
                // kills leave KilledCount as it was.
                if (!condPass.IsKillSpecial) condPass.KilledCount = totalNormalKill;
                else if (type == condPass.killType) condPass.KilledCount = GetNormalKill(type);
                break;
            case CondPassType.KillAllBoss:
                if (pc != null && pc.IsBossClear()) condPass.IsCompleted = true;
                break;
            case CondPassType.KillAllEnemy:
                if (pc != null && pc.IsEnemyClear()) condPass.IsCompleted = true;
                break;
        }
        if (!condPass.DetermineCond()) return false;
        RoundOver(kill);
        return true;
    }

    void RoundOver(RoleKillInfo kill)
    {
        switch (DataCenter.instance.GameMode)
        {
            case BattleGameModes.Normal: RoundOverNormal(kill); break;
            case BattleGameModes.Dungeon: RoundOverDungeon(kill); break;
            case BattleGameModes.Uncharted: RoundOverUncharted(); break;
        }
    }

    void RoundOverNormal(RoleKillInfo kill)
    {
        roundOver = true;
        // Refreshed here so that the stars given to the archive include this last kill.
        UpdateCondStars();
        Log.Info("玩家 " + passStar + " 星过关！");
        DataCenter.instance.PlayerArchive?.PassLevel(passStar);
        RoundPassCamera(kill);
    }

    void RoundOverDungeon(RoleKillInfo kill)
    {
        // Must be set before DungeonNextLevel: without a HUD that call can reach Reset on this
        // controller before it returns, and setting the flag afterwards would keep the replayed
        // level from being passed.
        roundOver = true;
        BattleUIController.instance?.GetLevelLoader()?.DungeonNextLevel();
        // DungeonNextLevel sets this flag when no further round exists; otherwise the battle goes
        // on without a win panel.
        if (DataCenter.dungeronPassed) RoundPassCamera(kill);
    }

    static void RoundOverUncharted() => Log.Info("秘境探险无法成功过关！");

    void RoundPassCamera(RoleKillInfo kill)
    {
        BattleUIController.instance?.ShowBulletTime(kill);
        SetShowTimeOut(OnKillShowDoneWin);
    }

    static void SetShowTimeOut(Action handler)
    {
        var cm = CameraManager.instance;
        if (cm == null) return;
        // Both cameras get the handler, and assignment replaces the earlier one, so a timeout
        // opens the panel of the latest show.
        if (cm.killCamera != null) cm.killCamera.OnTimeOut = () => handler();
        if (cm.bulletTimeCamera != null) cm.bulletTimeCamera.OnTimeOut = () => handler();
    }

    void OnKillShowDoneWin() => BattleUIController.instance?.ShowWinPanel();

    void OnKillShowDoneFail()
    {
        CameraManager.instance?.SwitchCamera(CameraSwitchTypes.PlayerCamera);
        var hub = BattleUIController.instance;
        if (CurrentLevel()?.IsSniperGate == true) hub?.ShowFailPanel(BattleFailTypes.KillHostage);
        else hub?.ShowRevivePanel(BattleFailTypes.KillHostage);
    }

    public void UpdateCondStars()
    {
        // Counted afresh on each call, so a star can be lost again. With one of two conditions met
        // the result is 2.
        passStar = 1;
        foreach (var star in condStars)
        {
            switch (star.condStarType)
            {
                case CondStarType.ComboKill: star.KilledCount = star.isKillSpecial ? GetComboKill(star.killType) : totalComboKill; break;
                case CondStarType.NormalKill: star.KilledCount = star.isKillSpecial ? GetNormalKill(star.killType) : totalNormalKill; break;
                case CondStarType.HeadKill: star.KilledCount = star.isKillSpecial ? GetHeadKill(star.killType) : totalHeadKill; break;
                case CondStarType.Timer: star.TimedCount = BattleUIController.instance?.panelBattleControl?.PassedTime ?? 0f; break;
                // HpFill is a fraction, so 0.5 is passed on as 50; without a HUD full health is
                // assumed.
                case CondStarType.HpPercent: star.HpPercentedCount = (BattleUIController.instance?.panelBattleControl?.HpFill ?? 1f) * 100f; break;
                case CondStarType.PropUse: star.PropUsedCount = GetPropUsedCount(star.propID); break;
            }
            if (star.DetermineCond()) passStar++;
        }
        OnCondChanged?.Invoke();
    }

    public void OnBattleUIChanged(BattleUIChanges change, BattleUIChangeReason reason, int amount)
    {
        // Only spending counts as use; the same change for another reason is ignored.
        if (reason != BattleUIChangeReason.Cost) return;
        string id = change switch
        {
            BattleUIChanges.RpgChange => "61002",
            BattleUIChanges.GrenadeChange => "61001",
            BattleUIChanges.AidChange => "62001",
            BattleUIChanges.ReviveChange => "62002",
            _ => null,
        };
        if (id != null) AddPropUsedCount(id, amount);
    }

    public void AtkStatistic(DamageInfo hit)
    {
        var hub = DataCenter.instance;
        if (atkStatisticDatas.Count == 0)
        {
            // An empty mercenary slot still gets a row, with a blank icon, so that row numbers
            // keep matching slot numbers.
            atkStatisticDatas.Add(new AtkStatisticData { Icon = hub.GetDefaultPlayerSkinData()?.Sprite ?? "" });
            foreach (var m in new[] { hub.GetMercArchive1(), hub.GetMercArchive2(), hub.GetMercArchive3(), hub.GetMercArchive4() })
                atkStatisticDatas.Add(new AtkStatisticData { Icon = m != null ? hub.GetMercData(m, false)?.Icon ?? "" : "" });
        }
        var owner = hit?.Weapon?.WeaponController?.WeaponOwner;
        var skin = owner?.SkinData;
        if (skin == null) return;
        int row = 0;
        // The archive record identifies the slot: a match at index 2 adds the damage to row 3.
        if (skin.RoleType != RoundRoleType.Player && skin is MercSkinData merc && merc.MercArchive != null)
        {
            var slots = new[] { hub.GetMercArchive1(), hub.GetMercArchive2(), hub.GetMercArchive3(), hub.GetMercArchive4() };
            for (int i = 0; i < 4; i++) if (slots[i] == merc.MercArchive) { row = i + 1; break; }
        }
        atkStatisticDatas[row].Atk += hit.RealDamage;
    }

    /// <summary>Clears the conditions' progress (a dungeon round replays the level); the statistics stay.</summary>
    public void Reset()
    {
        // While this flag is set CheckPass returns at once, so it must be cleared for the replayed
        // level to be passed.
        roundOver = false;
        condPass.Reset();
        foreach (var s in condStars) s.Reset();
    }

    public void ChangePassCond() => OnCondChanged?.Invoke();
}
