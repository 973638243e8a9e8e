/*
 * Keeps a map page's level buttons and draws what each button shows: lit stars and the list of
 * conditions that still lock the level. LoadLevelBtns gathers the buttons under the chapter
 * object, and the list it fills is what LevelBtns hands out. On a button, ShowUnlockCond reads the
 * conditions from a level row, turns each into text with LevelUnlockDsp and passes it to
 * RefreshItem. Condition rows are cloned from a template once and then reused, so a button can be
 * redrawn for another difficulty without piling up objects.
 */
using Engine;

namespace Game;

/// <summary>One chapter page of the level map and its level buttons.</summary>
public class LevelChapter : MonoBehaviour
{
    public int chapterNum = 1;
    /// <summary>
    /// Empty until LoadLevelBtns has run; it is the one list instance that LevelBtns and
    /// LoadLevelBtns both hand out, so a reload changes what earlier callers hold.
    /// </summary>
    [NonSerialized] public List<LevelBtn> levelBtns = new();

    public List<LevelBtn> LevelBtns => levelBtns;

    /// <summary>Refills the button list from the chapter object and its active children, in hierarchy order.</summary>
    public List<LevelBtn> LoadLevelBtns()
    {
        levelBtns.Clear();
        levelBtns.AddRange(GetComponentsInChildren<LevelBtn>(false));
        return levelBtns;
    }
}

/// <summary>One row of a locked level's unlock conditions.</summary>
public class LevelUnlockDscItem : MonoBehaviour
{
    public UISprite starSprite;
    public UILabel dscLabel;
}

/// <summary>One level button of the map; it stands for the same position in all three difficulties.</summary>
public class LevelBtn : MonoBehaviour
{
    public string levelIDNormal = "81101", levelIDHard = "82101", levelIDHell = "83101";
    public GameObject activeEffect;
    public GameObject starEnable1, starDisable1, starEnable2, starDisable2, starEnable3, starDisable3;
    public GameObject lockIcon;
    public GameObject goUnlockCond;
    public GameObject goUnlockDspTemp;
    /// <summary>
    /// The condition rows cloned so far. The list only grows; ShowUnlockCond hides the rows it does
    /// not need.
    /// </summary>
    [NonSerialized] public List<LevelUnlockDscItem> condList = new();
    UIGrid condGrid;

    protected override void Awake()
    {
        if (goUnlockCond != null) condGrid = goUnlockCond.GetComponent<UIGrid>();
    }

    /// <summary>
    /// Any value other than 2 or 3, including 0, falls back to the normal ID; with the defaults, 2
    /// gives "82101".
    /// </summary>
    public string LevelID(int hard) => hard switch { 3 => levelIDHell, 2 => levelIDHard, _ => levelIDNormal };

    public void SetStar(int amount)
    {
        // An amount outside 0 to 3 leaves the stars as they were.
        if (amount < 0 || amount > 3) return;
        void Set(GameObject on, GameObject off, bool lit)
        {
            if (on != null) on.SetActive(lit);
            if (off != null) off.SetActive(!lit);
        }
        // Each star has a lit and an unlit object of which one shows; an amount of 2 lights the
        // first two stars and leaves the third unlit.
        Set(starEnable1, starDisable1, amount >= 1);
        Set(starEnable2, starDisable2, amount >= 2);
        Set(starEnable3, starDisable3, amount >= 3);
    }

    public void HideUnlockCond() { if (goUnlockCond != null) goUnlockCond.SetActive(false); }

    public void ShowUnlockCond(LevelData row)
    {
        if (row == null || goUnlockCond == null) return;
        var conds = new List<(int Kind, int Ar)>();
        // A kind of 0 marks an unused slot. Used slots are packed together, so a row with only
        // conditions 1 and 3 set fills the first two display rows.
        if (row.UnlockCondition1 != 0) conds.Add((row.UnlockCondition1, row.UnlockCondition1Ar));
        if (row.UnlockCondition2 != 0) conds.Add((row.UnlockCondition2, row.UnlockCondition2Ar));
        if (row.UnlockCondition3 != 0) conds.Add((row.UnlockCondition3, row.UnlockCondition3Ar));
        if (conds.Count == 0) { goUnlockCond.SetActive(false); return; }
        goUnlockCond.SetActive(true);
        if (goUnlockDspTemp != null) goUnlockDspTemp.SetActive(false);
        // Awake normally caches the grid; this covers a call that comes before it.
        condGrid ??= goUnlockCond.GetComponent<UIGrid>();
        int used = 0;
        foreach (var (kind, ar) in conds)
        {
            LevelUnlockDscItem item;
            if (used < condList.Count) item = condList[used];
            else
            {
                // Without a template no new row can be made, so the rows filled so far are all
                // that show.
                if (goUnlockDspTemp == null) break;
                var go = Engine.Object.Instantiate(goUnlockDspTemp);
                // The template was switched off above, so its clone has to be switched on.
                go.SetActive(true);
                if (condGrid != null) condGrid.AddChild(go.transform, false);
                else go.transform.SetParent(goUnlockCond.transform, false);
                go.transform.localScale = goUnlockDspTemp.transform.localScale;
                item = go.GetComponent<LevelUnlockDscItem>();
                condList.Add(item);
            }
            used++;
            // An earlier call may have hidden this row; RefreshItem hides it again if the
            // condition has no text.
            item.gameObject.SetActive(true);
            RefreshItem(LevelUnlockDsp(kind, ar), kind, item);
        }
        // Rows left from a longer list are hidden: after three conditions, a call with one hides
        // the second and third rows.
        for (int i = used; i < condList.Count; i++) condList[i].gameObject.SetActive(false);
        condGrid?.Reposition();
    }

    /// <summary>
    /// Kinds 1 and 2 put the argument into the text as a number, while 3 and 4 take it as a level
    /// ID and name that level's difficulty and number. An unknown kind or level gives an empty
    /// string, which makes RefreshItem hide the row.
    /// </summary>
    public string LevelUnlockDsp(int cond, int condAr)
    {
        switch (cond)
        {
            case 1: return DataMsg.Fill(DataMsg.GetLang("TIP_UNLOCK_MSG1"), condAr);
            case 2: return DataMsg.Fill(DataMsg.GetLang("TIP_UNLOCK_MSG2"), condAr);
            case 3:
            case 4:
            {
                var row = DataCenter.instance.GetLevelData(condAr.ToString(Num.Inv));
                if (row == null) return "";
                return DataMsg.Fill(DataMsg.GetLang(cond == 3 ? "TIP_UNLOCK_MSG3" : "TIP_UNLOCK_MSG4"), row.GetHardDsp(), row.Level.ToString(Num.Inv));
            }
            default: return "";
        }
    }

    public void RefreshItem(string dsc, int cond, LevelUnlockDscItem item)
    {
        if (string.IsNullOrEmpty(dsc)) { item.gameObject.SetActive(false); return; }
        item.gameObject.SetActive(true);
        // The star icon belongs to kind 1 alone.
        if (item.starSprite != null) item.starSprite.gameObject.SetActive(cond == 1);
        if (item.dscLabel != null) item.dscLabel.text = dsc;
    }
}
