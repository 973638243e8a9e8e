using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The poster manager on the persistent root: loads each scene's posters, rebuilds the item and set data from the
/// online configuration, gates every request and runs accepted requests as poster sets.
/// </summary>
public sealed class GlobalPosterUtils : SingletonBehaviour<GlobalPosterUtils>
{

    bool maskPoster = true;
    /// <summary>The template that holds every poster component.</summary>
    public Template postersTemplate;

    GameObject goADs;
    GameObject pendingRoot;
    readonly List<SmartPosterSet> allPosterSets = new();
    readonly List<SmartPosterItem> allPosterItems = new();
    readonly List<SmartPosterItemData> allItemDatas = new();
    readonly List<SmartPosterSetData> allSetDatas = new();
    readonly PosterPopupChecker popupChecker = new();

    public GameObject GoADs { get { LoadWaitingPosters(); return goADs; } }
    public EntryUIController ControllerInEntry { get { LoadWaitingPosters(); return controllerInEntry; } private set => controllerInEntry = value; }
    EntryUIController controllerInEntry;
    /// <summary>The battle scene's hub, when the posters were loaded in a battle scene.</summary>
    public BattleUIController ControllerInBattle { get { LoadWaitingPosters(); return controllerInBattle; } private set => controllerInBattle = value; }
    BattleUIController controllerInBattle;
    public IReadOnlyList<SmartPosterItem> GetAllPosterItems() { LoadWaitingPosters(); return allPosterItems; }
    public IReadOnlyList<SmartPosterSet> RunningSets => allPosterSets;

    protected override void OnInstanceAwake() => maskPoster = false;

    /// <summary>Starts the poster sequence of a trigger point; the set shows at the end of the frame. Returns the
    /// running set, or none when the request was refused (no manager, gate, no set data, nothing to show).</summary>
    public static SmartPosterSet RunPosterSet(SmartPosterSetIDs setID, bool checkBuyHistory)
        => Instance != null ? Instance.RunSet(setID, checkBuyHistory) : null;

    public SmartPosterSet RunSet(SmartPosterSetIDs setID, bool checkBuyHistory)
    {
        Log.Info("播放海报组" + setID);
        if (maskPoster || !popupChecker.IsPopupEnable(setID)) return null;
        LoadWaitingPosters();
        if (allPosterSets.Count == 0) UpdateCloudParam(CloudUtil.instance.GetDefaultTriggerData());
        var set = new SmartPosterSet(this) { IsCheckBuyHistory = checkBuyHistory };
        if (!set.IsPosterSetEnable(setID)) return null;
        allPosterSets.Add(set);
        set.OnPosterSetDone += OnPosterSetDone;
        StartCoroutine(StartAtEndOfFrame(set));
        return set;
    }

    static IEnumerator StartAtEndOfFrame(SmartPosterSet set)
    {
        yield return new WaitForEndOfFrame();
        set.StartRun();
    }

    public void OnPosterSetDone(SmartPosterSet set) => allPosterSets.Remove(set);

    public bool IsPosterSetRunning() => allPosterSets.Count > 0;
    public SmartPosterSet TopRunningPosterSet() => allPosterSets.Count == 0 ? null : allPosterSets[^1];
    public bool IsRunningSetForcePay() => TopRunningPosterSet()?.PosterSetDataRunning?.ForcePay ?? false;

    public void UpdateCloudParam(CloudTriggerData row)
    {
        Log.Info("更新所有海报和海报组参数+");
        allItemDatas.Clear();
        int[] skins = { row.PayID3_Diamod2580_Skin, row.PayID4_Diamod4350_Skin, row.PayID6_Coin288888_Skin,
            row.PayID7_MonthCard_Skin, row.PayID10_Newbie_Skin, row.PayID11_Super_Skin, row.PayID12_Supply_Skin,
            row.PayID13_SWeapon_Skin, row.PayID14_SMerc_Skin };
        for (int i = 0; i < skins.Length; i++) allItemDatas.Add(SmartPosterItemData.CreateData((SmartPosterItemIDs)(i + 2), skins[i]));
        for (int id = 11; id <= 13; id++) allItemDatas.Add(SmartPosterItemData.CreateData((SmartPosterItemIDs)id, 0));
        allSetDatas.Clear();
        string[] orders =
        {
            row.S1_Main_GameStart_Order, row.S2_Main_BattleBack_Order, row.S3_Shop_Enter_Order, row.S4_Warehouse_Enter_Order,
            row.S5_Team_Enter_Order, row.S6_BuyDiamond_Enter_Coin_Order, row.S6_BuyDiamond_Enter_Diamond_Order,
            row.S7_FlipCard_Enter_Order, row.S8_LevelSelect_Enter_Order, row.S10_Battle_NoProp_Order,
            row.S11_Uncharted_Enter_Order, row.S12_Dungeon_Enter_Order, row.S13_GameOver_Lose_Order,
            row.S14_GameReady_PowerLack_Order, row.S20_LevelSelect_Mystical_Order, row.S21_No_Coin_Order,
            row.S22_No_Diamond_Order, row.S50_PayID3_Diamod2580_Order, row.S51_PayID4_Diamod4350_Order,
            row.S52_PayID6_Coin288888_Order, row.S53_PayID7_MonthCard_Order, row.S54_PayID10_Newbie_Order,
            row.S55_PayID11_Super_Order, row.S56_PayID12_Supply_Order, row.S57_PayID13_SWeapon_Order,
            row.S58_PayID14_SMerc_Order, row.S59_PayID16_PT_Order, row.S60_PayID17_Deluxe_Order, row.S61_PayID18_Senior_Order,
        };
        for (int i = 0; i < orders.Length; i++)
        {
            var id = (SmartPosterSetIDs)(i + 1);
            bool force = id == SmartPosterSetIDs.S20_LevelSelect_Mystical && row.IsEnableMysticalForcePay();
            allSetDatas.Add(SmartPosterSetData.CreateData(id, orders[i], force));
        }
        Log.Info("更新所有海报和海报组参数-");
    }

    public SmartPosterItemData QueryPosterDataByID(SmartPosterItemIDs id) => allItemDatas.Find(d => d.PosterID == id);
    public SmartPosterSetData QueryPosterSetDataByID(SmartPosterSetIDs id) => allSetDatas.Find(d => d.PosterSetID == id);

    public List<SmartPosterItem> QueryPosterItemsByID(SmartPosterItemIDs id)
    {
        LoadWaitingPosters();
        return allPosterItems.FindAll(p => p != null && Engine.Object.IsAlive(p) && p.PosterID == id);
    }

    public SmartPosterItem QueryRandomPosterItemByID(SmartPosterItemIDs id)
    {
        var list = QueryPosterItemsByID(id);
        return list.Count == 0 ? null : list[Rand.Range(0, list.Count)];
    }

    /// <summary>Loads a scene's posters in a later frame (none shows in the frame a scene starts), or as soon as a
    /// poster is asked for; the last scene's posters and sets are forgotten at once.</summary>
    public void LoadPostersLater(GameObject root)
    {
        allPosterSets.Clear();
        allPosterItems.Clear();
        pendingRoot = root;
        OffScreenWork.Ask(this, LoadWaitingPosters);
    }

    /// <summary>A scene's poster root goes with its scene: the posters loaded under it (or waiting to be), their sets
    /// and the scene's hub are let go with it, not kept until the next scene's posters load.</summary>
    public void ForgetPosters(GameObject root)
    {
        if (root == null || (root != pendingRoot && (goADs == null || goADs.transform.parent != root.transform))) return;
        if (pendingRoot == root)
        {
            pendingRoot = null;
            OffScreenWork.Drop(this, LoadWaitingPosters);
        }
        goADs = null;
        controllerInEntry = null;
        controllerInBattle = null;
        allPosterSets.Clear();
        allPosterItems.Clear();
    }

    void LoadWaitingPosters()
    {
        var root = pendingRoot;
        if (root == null) return;
        pendingRoot = null;
        OffScreenWork.Drop(this, LoadWaitingPosters);
        if (Engine.Object.IsAlive(root)) LoadPosters(root);
    }

    /// <summary>Instantiates the posters template under a scene's poster root and collects its poster components.</summary>
    public void LoadPosters(GameObject root)
    {
        pendingRoot = null;
        Log.Info("加载所有海报节点+");
        ControllerInBattle = Engine.Object.FindObjectOfType<BattleUIController>(true);
        ControllerInEntry = Engine.Object.FindObjectOfType<EntryUIController>(true);
        if (controllerInBattle != null && controllerInEntry != null) Log.Warning("当前场景找到不同Controller错误！");
        allPosterSets.Clear();
        allPosterItems.Clear();
        if (postersTemplate == null)
        {
            Log.Error("未设定海报Prefab错误！");
            return;
        }
        goADs = Engine.Object.Instantiate(postersTemplate, root.transform);
        goADs.transform.localScale = System.Numerics.Vector3.One;
        goADs.transform.localPosition = System.Numerics.Vector3.Zero;
        goADs.SetActive(true);
        root.SetActive(true);
        CollectPosterItems(goADs.transform, allPosterItems);
        Log.Info("加载所有海报节点-" + allPosterItems.Count.ToString(Num.Inv));
    }

    /// <summary>Collects the poster components of a posters tree, walking every node (inactive ones too) in
    /// hierarchy order: a node with a poster adds its own; a node without one adds every poster below it. A poster
    /// below plain grouping nodes is so collected once per such node above it and once for itself, which makes it
    /// that much likelier to be the one a set shows among the posters of its item.</summary>
    public static void CollectPosterItems(Transform root, List<SmartPosterItem> into)
    {
        var own = root.gameObject.GetComponent<SmartPosterItem>();
        if (own != null) into.Add(own);
        else into.AddRange(root.gameObject.GetComponentsInChildren<SmartPosterItem>(true));
        for (int i = 0; i < root.childCount; i++) CollectPosterItems(root.GetChild(i), into);
    }
}

/// <summary>The menu or battle scene's poster root: loads the posters after its first frame.</summary>
public sealed class SmartPosterRoot : MonoBehaviour
{
    protected override void Start() => GlobalPosterUtils.Instance?.LoadPostersLater(gameObject);

    protected override void OnDestroy() => GlobalPosterUtils.Instance?.ForgetPosters(gameObject);
}

/// <summary>The gate of every poster request.</summary>
public sealed class PosterPopupChecker
{
    public bool IsPopupEnable(SmartPosterSetIDs id)
    {
        bool pass = id switch
        {
            SmartPosterSetIDs.S1_Main_GameStart => S1_Main_GameStart_Check(),
            SmartPosterSetIDs.S2_Main_BattleBack => S2_Main_BattleBack_Check(),
            SmartPosterSetIDs.S13_GameOver_Lose => S13_GameOver_Lose_Check(),
            SmartPosterSetIDs.S59_PayID16_PT => S59_PayID16_PT_Check(),
            SmartPosterSetIDs.S60_PayID17_Deluxe => S60_PayID17_Deluxe_Check(),
            SmartPosterSetIDs.S61_PayID18_Senior => S61_PayID18_Senior_Check(),
            _ => true,
        };
        var archive = DataCenter.instance.PlayerArchive;
        return pass && (archive == null || !archive.IsTutorialHandling);
    }

    public static bool S1_Main_GameStart_Check()
    {
        if (DataCenter.prevMainPanelStack != PanelStack.Login) return false;
        Stamp();
        return true;
    }

    public static bool S2_Main_BattleBack_Check()
    {
        if (DataCenter.prevMainPanelStack != PanelStack.InBattle) return false;
        var role = DataCenter.instance.PlayerArchive?.RoleData;
        if (role == null) return false;
        if (DataCenter.SecondsSince() - role.PosterLastTime < DataCenter.PosterIntervalTime) return false;
        Stamp();
        return true;
    }

    static void Stamp()
    {
        var role = DataCenter.instance.PlayerArchive?.RoleData;
        if (role != null) role.PosterLastTime = DataCenter.ClampToInt(DataCenter.SecondsSince());
    }

    public static bool S13_GameOver_Lose_Check()
    {
        var level = DataCenter.instance.GetDefaultLevelData();
        return level != null && CloudUtil.instance.GetDefaultTriggerData().IsEnableFailLevel(level.Level);
    }

    public static bool S59_PayID16_PT_Check() => CloudUtil.instance.GetDefaultTriggerData().IsEnablePT() && VeskAppUtil.GetSupport3rdPay();
    public static bool S60_PayID17_Deluxe_Check() => CloudUtil.instance.GetDefaultTriggerData().IsEnableDeluxe() && VeskAppUtil.GetSupport3rdPay();
    public static bool S61_PayID18_Senior_Check() => CloudUtil.instance.GetDefaultTriggerData().IsEnableSenior() && VeskAppUtil.GetSupport3rdPay();
}

/// <summary>One running poster sequence; it shows one item and then reports that it is done.</summary>
public sealed class SmartPosterSet
{
    readonly GlobalPosterUtils manager;

    public SmartPosterSet(GlobalPosterUtils manager) { this.manager = manager; }

    public event Action<SmartPosterSet> OnPosterSetDone;
    public event Action<SmartPosterItem> OnPosterItemDone;
    public SmartPosterSetData PosterSetDataRunning { get; private set; }
    public int PosterInSetIndex { get; private set; }
    public bool IsCheckBuyHistory { get; set; } = true;
    public SmartPosterItem PosterItemRunning { get; private set; }

    public bool IsPosterSetEnable(SmartPosterSetIDs id)
    {
        PosterSetDataRunning = manager.QueryPosterSetDataByID(id);
        if (PosterSetDataRunning == null)
        {
            Log.Info("无合适海报组！" + id);
            return false;
        }
        PosterSetDataRunning.UpdateValidItems(IsCheckBuyHistory);
        if (PosterSetDataRunning.ValidPosterItems.Count == 0)
        {
            Log.Info("无合适海报弹窗！" + id);
            return false;
        }
        // A set that could show nothing would never end, and whoever waits for its end (a battle paused for it)
        // would wait for good: such a request is refused.
        if (!PosterSetDataRunning.ValidPosterItems.Exists(item => manager.QueryPosterItemsByID(item).Count > 0))
        {
            Log.Warning("海报组没有可显示的海报节点！" + id);
            return false;
        }
        return true;
    }

    public void StartRun()
    {
        Log.Info("显示海报组" + PosterSetDataRunning.PosterSetID);
        PosterInSetIndex = 0;
        ShowPoster();
    }

    /// <summary>Shows the item at the current index; an item without a poster (its scene's posters gone meanwhile)
    /// is passed over, and a set with nothing left to show ends at once.</summary>
    public void ShowPoster()
    {
        var items = PosterSetDataRunning.ValidPosterItems;
        for (; PosterInSetIndex < items.Count; PosterInSetIndex++)
        {
            PosterItemRunning = manager.QueryRandomPosterItemByID(items[PosterInSetIndex]);
            if (PosterItemRunning == null)
            {
                Log.Warning("海报节点不存在，跳过！" + items[PosterInSetIndex]);
                continue;
            }
            PosterItemRunning.OnOkClicked = OnPosterOk;
            PosterItemRunning.OnCloseClicked = OnPosterClose;
            PosterItemRunning.EnterShow();
            return;
        }
        ChangePosterSetDone(PosterSetDataRunning.PosterSetID);
    }

    public void OnPosterOk() => TryShowNext();
    public void OnPosterClose() => TryShowNext();

    public void TryShowNext()
    {
        ChangePosterItemDone();
        if (HasNextPoster())
        {
            PosterInSetIndex++;
            ShowPoster();
        }
        else
        {
            ChangePosterSetDone(PosterSetDataRunning.PosterSetID);
        }
    }

    public void ChangePosterItemDone()
    {
        var item = PosterSetDataRunning.ValidPosterItems.Count > PosterInSetIndex
            ? manager.QueryRandomPosterItemByID(PosterSetDataRunning.ValidPosterItems[PosterInSetIndex]) : null;
        OnPosterItemDone?.Invoke(item);
        Log.Info("海报弹窗完成！" + (item != null ? item.PosterID.ToString() : ""));
    }

    public bool HasNextPoster() => PosterSetDataRunning.ValidPosterItems.Count > 0 && PosterInSetIndex + 1 < PosterSetDataRunning.ValidPosterItems.Count;

    public void ChangePosterSetDone(SmartPosterSetIDs id)
    {
        OnPosterSetDone?.Invoke(this);
        Log.Info("海报组完成！" + id);
    }
}
