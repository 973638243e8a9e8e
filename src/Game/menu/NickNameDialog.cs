/*
 * Lets the player choose a nickname and region on two pages of one dialog and writes them to the
 * role data. Build runs once, from EnterShow or Start, and wires the buttons, loads the name parts
 * and makes one cell per region. Choices collect in CurrentNickName and CurrentRegionCode, which
 * RefreshNamePage copies to the widgets. OnNameOk reads the widgets back, validates and stores;
 * until it succeeds, the role data stays untouched.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>The nickname and region dialog: a typed or random name and one of 267 region flags.</summary>
public class NickNameDialog : MonoBehaviour
{
    public const int REGION_MAX = 267;
    /// <summary>
    /// Stands for no region chosen; OnNameOk refuses it.
    /// </summary>
    public const string DEFAULT_REGION_CODE = "000";
    public const string BIN_FILE_NAME = "Datas/bin_name";
    /// <summary>The longest nickname kept.</summary>
    public const int NICKNAME_MAX = 16;

    public GameObject goNameMain, goRegionSelect;
    public UIInput inputName;
    public GameObject goRandomNameBtn;
    public UISprite regionSprite;
    public GameObject goRegionListBtn, goNameOkBtn;
    public GameObject regionItemTemp;
    public UIGrid regionGrid;
    public GameObject goRegionOkBtn;

    /// <summary>
    /// First and second name parts, filled one pair per table row, so both lists have the same
    /// length.
    /// </summary>
    public readonly List<string> RandomName1 = new();
    public readonly List<string> RandomName2 = new();
    readonly List<RegionItem> regionItems = new();
    bool built;

    public string CurrentNickName { get; set; } = "";
    public string CurrentRegionCode { get; set; } = DEFAULT_REGION_CODE;
    public RegionItem PrevSelectCountry { get; set; }
    public IReadOnlyList<RegionItem> RegionItems => regionItems;

    protected override void Start() => Build();

    void Build()
    {
        // A second pass would add another onChange listener and another full set of region cells.
        if (built) return;
        built = true;
        if (inputName != null)
        {
            inputName.characterLimit = NICKNAME_MAX;
            inputName.onChange += text => CurrentNickName = text;
        }
        if (goRandomNameBtn != null) UIEventListener.Get(goRandomNameBtn).onClick = _ => { RandomName(); RefreshNamePage(); };
        if (goRegionListBtn != null) UIEventListener.Get(goRegionListBtn).onClick = _ => ShowPage(false);
        if (goRegionOkBtn != null) UIEventListener.Get(goRegionOkBtn).onClick = _ => { ShowPage(true); RefreshNamePage(); };
        if (goNameOkBtn != null) UIEventListener.Get(goNameOkBtn).onClick = _ => OnNameOk();
        LoadNames();
        // The random button is hidden when the table gave no names, since RandomName would then do
        // nothing.
        if (goRandomNameBtn != null) goRandomNameBtn.SetActive(RandomName1.Count > 0 && RandomName2.Count > 0);
        if (regionItemTemp != null && regionGrid != null)
        {
            regionItemTemp.SetActive(false);
            for (int i = 1; i <= REGION_MAX; i++)
            {
                var go = Engine.Object.Instantiate(regionItemTemp);
                var item = go.GetComponent<RegionItem>();
                // The numbers are padded to three digits, so 7 becomes "007". Counting starts at
                // 1, so no cell carries the default "000".
                item.RegionCode = string.Format(Num.Inv, "{0:000}", i);
                item.IsSelected = false;
                item.Refresh();
                go.SetActive(true);
                regionGrid.AddChild(go.transform, false);
                go.transform.localScale = regionItemTemp.transform.localScale;
                // The item is declared inside the loop, so each handler keeps its own cell.
                UIEventListener.Get(go).onClick = _ => OnRegionClick(item);
                regionItems.Add(item);
            }
            regionGrid.Reposition();
        }
    }

    void LoadNames()
    {
        Log.Info("加载随机姓名！+");
        RandomName1.Clear();
        RandomName2.Clear();
        if (Resources.ReadText(BIN_FILE_NAME, out var text))
        {
            try
            {
                // The text is parsed whole before any row is added, so malformed JSON leaves both
                // lists empty. Rows that are not objects are skipped.
                if (JsonNode.Parse(text) is JsonArray rows)
                    foreach (var row in rows)
                    {
                        if (row is not JsonObject o) continue;
                        RandomName1.Add(TableCell.Text(o, "Name1"));
                        RandomName2.Add(TableCell.Text(o, "Name2"));
                    }
            }
            catch (System.Text.Json.JsonException e)
            {
                Log.Error("随机姓名表解析失败！" + e.Message);
            }
        }
        Log.Info("加载随机姓名！-");
    }

    public void EnterShow()
    {
        gameObject.SetActive(true);
        // Start may not have run yet on a dialog that has just been switched on, so the building
        // is done here if needed.
        Build();
        ShowPage(true);
        RefreshNamePage();
    }

    void ShowPage(bool namePage)
    {
        if (goNameMain != null) goNameMain.SetActive(namePage);
        if (goRegionSelect != null) goRegionSelect.SetActive(!namePage);
    }

    void RefreshNamePage()
    {
        if (inputName != null) inputName.value = CurrentNickName;
        if (regionSprite != null) regionSprite.spriteName = CurrentRegionCode;
    }

    /// <summary>Draws a random name of one first and one second part; nothing when either list is empty.</summary>
    public void RandomName()
    {
        if (RandomName1.Count == 0 || RandomName2.Count == 0) return;
        int i = Rand.Range(0, RandomName1.Count);
        int j = Rand.Range(0, RandomName2.Count);
        // The two parts are drawn independently, so they can come from different table rows. Parts
        // of 10 and 9 letters make 20 characters with the space and are cut to 16.
        CurrentNickName = CapName(RandomName1[i] + " " + RandomName2[j]);
    }

    public void OnRegionClick(RegionItem item)
    {
        // The old mark is cleared before the new one is set; in this order a second click on the
        // same cell leaves it selected.
        if (PrevSelectCountry != null)
        {
            PrevSelectCountry.IsSelected = false;
            PrevSelectCountry.Refresh();
        }
        item.IsSelected = true;
        item.Refresh();
        PrevSelectCountry = item;
        // Only the choice is kept here; the flag on the name page changes when the region page's
        // OK button refreshes it.
        CurrentRegionCode = item.RegionCode;
        Log.Info("选中国家=" + item.RegionCode);
    }

    /// <summary>
    /// Null becomes an empty string, so callers can use the result without a null check.
    /// </summary>
    public static string CapName(string name) => name == null || name.Length <= NICKNAME_MAX ? name ?? "" : name.Substring(0, NICKNAME_MAX);

    /// <summary>Validates and stores the name and region; invalid input keeps the dialog open without a message.</summary>
    public bool OnNameOk()
    {
        // The widgets have the last word: what the name page shows replaces the values kept so
        // far.
        if (inputName != null) CurrentNickName = inputName.value;
        if (regionSprite != null) CurrentRegionCode = regionSprite.spriteName;
        var name = CapName(CurrentNickName);
        var code = CurrentRegionCode;
        // One of these characters anywhere refuses the whole name; nothing is stripped out.
        if (name.IndexOfAny(new[] { ':', '"', '\\', '\'', '/' }) >= 0) return false;
        // Spaces are removed only for this test, so a name of nothing but spaces is refused while
        // an accepted name keeps its spaces.
        if (ExtensionHelper.IsEmptyString(name.Replace(" ", "")) || ExtensionHelper.IsEmptyString(name)
            || ExtensionHelper.IsEmptyString(code) || code == DEFAULT_REGION_CODE) return false;
        gameObject.SetActive(false);
        Log.Info("玩家最终name=" + name + " code=" + code);
        var role = DataCenter.instance.PlayerArchive?.RoleData;
        // Without a player archive nothing is stored, yet the dialog still closes and reports
        // success.
        if (role != null)
        {
            role.NickName = name;
            role.RegionCode = code;
        }
        // Called after the role data is written, so that it runs with the new name and region in
        // place.
        DataCenter.instance.ChangeRegionNick();
        return true;
    }
}

/// <summary>One cell of the region list: a flag and its selection mark.</summary>
public class RegionItem : MonoBehaviour
{
    public GameObject itemSelected;
    public UISprite itemSprtie;
    public string RegionCode { get; set; } = "";
    public bool IsSelected { get; set; }

    /// <summary>
    /// Setting the properties draws nothing; whoever changes them calls this afterwards. The region
    /// code is itself the name of the flag's sprite.
    /// </summary>
    public void Refresh()
    {
        if (itemSelected != null) itemSelected.SetActive(IsSelected);
        if (itemSprtie != null) itemSprtie.spriteName = RegionCode;
    }
}
