/*
 * Plays the dialogue of the default level before its battle. EnterShow fills itemDatas through
 * BuildLines and shows the first line; each tap then goes from the bubble's button through
 * OnNextBtnClick to NextDailogue, until the lines run out and StartLevel is called. Two indices
 * move together: dataIndex walks the lines and dailoguesIndex the bubble objects, which are reused
 * in rotation when there are fewer bubbles than lines. ShowDailogue indexes both lists unchecked,
 * so it needs an EnterShow that found at least one line and one bubble.
 */
using Engine;

namespace Game;

/// <summary>One line of a pre-level dialogue.</summary>
public sealed class DailogueItemData
{
    public string ID = "";
    public string Content = "";
    public SpeakerData speakerData;

    public override string ToString() => "ID=" + ID + " Content=" + Content + (speakerData != null ? " " + speakerData : "");
}

/// <summary>The pre-level dialogue: up to six lines in speech bubbles, tapped through; after the last the level
/// starts.</summary>
public class PanelDailogue : MonoBehaviour, IEntryPanel
{
    public List<GameObject> goDailogues = new();
    [NonSerialized] public int dailoguesIndex;
    [NonSerialized] public List<DailogueItemData> itemDatas = new();
    [NonSerialized] public int dataIndex;
    EntryUIController entryController;

    public int DailoguesIndex => dailoguesIndex;
    public int DataIndex => dataIndex;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Dailogue;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake() => entryController = GetComponent<EntryUIController>();

    /// <summary>The usable lines of a level's dialogue row, in order (empty lines are skipped).</summary>
    public static List<DailogueItemData> BuildLines(string levelID)
    {
        var lines = new List<DailogueItemData>();
        var row = DataCenter.instance.GetDailogueData(levelID);
        if (row == null) return lines;
        // A rejected pair leaves no gap: with only pairs 1 and 3 filled, the list has two entries
        // and index 1 holds Content3.
        void Add(string speaker, string text)
        {
            var line = CreateItemData(row.ID, speaker, text);
            if (line != null) lines.Add(line);
        }
        Add(row.SpeakerID1, row.Content1);
        Add(row.SpeakerID2, row.Content2);
        Add(row.SpeakerID3, row.Content3);
        Add(row.SpeakerID4, row.Content4);
        Add(row.SpeakerID5, row.Content5);
        Add(row.SpeakerID6, row.Content6);
        return lines;
    }

    /// <summary>Whether a level's dialogue has a line to show.</summary>
    public static bool HasUsableLine(string levelID) => BuildLines(levelID).Count > 0;

    public static DailogueItemData CreateItemData(string levelID, string speakerID, string text)
    {
        if (ExtensionHelper.IsEmptyString(levelID) || ExtensionHelper.IsEmptyString(speakerID) || ExtensionHelper.IsEmptyString(text)) return null;
        // The speaker lookup is not a condition: a line whose speakerData is null is still shown,
        // with an empty name.
        return new DailogueItemData { ID = levelID, Content = text, speakerData = DataCenter.instance.GetSpeakerData(speakerID) };
    }

    public void EnterShow()
    {
        entryController.ShowPanelRoot(PanelStack.Dailogue);
        var level = DataCenter.instance.GetDefaultLevelData();
        dailoguesIndex = 0;
        dataIndex = 0;
        itemDatas.Clear();
        if (level != null) itemDatas.AddRange(BuildLines(level.ID));
        // Both counts matter, because ShowDailogue reads index 0 of each list straight away. A
        // missing level also ends here, since it leaves itemDatas empty.
        if (itemDatas.Count == 0 || goDailogues.Count == 0)
        {
            // Nothing to show: the level starts at once.
            entryController.panelPreBattle?.StartLevel(level);
            return;
        }
        ShowDailogue();
    }

    public void ShowDailogue()
    {
        var line = itemDatas[dataIndex];
        // The other bubbles are hidden before the current one is shown, so the previous line
        // disappears also when the index has wrapped round.
        for (int i = 0; i < goDailogues.Count; i++)
            if (i != dailoguesIndex && goDailogues[i] != null) goDailogues[i].SetActive(false);
        var go = goDailogues[dailoguesIndex];
        go.SetActive(true);
        var item = go.GetComponent<DailogueItem>();
        if (item == null) return;
        item.ItemData = line;
        item.OnNextBtnClick = OnNextBtnClick;
    }

    public bool NextDailogue()
    {
        var level = DataCenter.instance.GetDefaultLevelData();
        if (level != null && level.Level < 4 && level.HardLevel <= 1)
            AnalyseUtil.CountEventOnceTutorial(level.GetHardDsp() + "关卡" + level.Level.ToString(Num.Inv) + "剧情" + (dataIndex + 1).ToString(Num.Inv));
        dataIndex++;
        if (dataIndex >= itemDatas.Count) return false;
        dailoguesIndex++;
        if (dailoguesIndex >= goDailogues.Count) dailoguesIndex = 0;
        ShowDailogue();
        return true;
    }

    public void OnNextBtnClick(GameObject go)
    {
        if (!NextDailogue()) entryController.panelPreBattle?.StartLevel(DataCenter.instance.GetDefaultLevelData());
    }
}

/// <summary>One speech bubble: the speaker's picture and name and the line.</summary>
public class DailogueItem : MonoBehaviour
{
    public delegate void ClickBtnDelegate(GameObject go);

    public ClickBtnDelegate OnNextBtnClick;
    public UISprite speakerSprite;
    public UILabel nameLabel, contentLabel;
    public GameObject nextDailogueBtn;
    DailogueItemData itemData;

    protected override void Start()
    {
        // The lambda reads OnNextBtnClick at the moment of the tap, so ShowDailogue may assign it
        // before or after Start has run.
        if (nextDailogueBtn != null) UIEventListener.Get(nextDailogueBtn).onClick = _ => OnNextBtnClick?.Invoke(gameObject);
    }

    public DailogueItemData ItemData
    {
        get => itemData;
        set
        {
            itemData = value;
            if (value == null) return;
            // The speaker's ID doubles as the sprite name. Without a speaker the picture is left
            // as it was, while the name is emptied.
            if (speakerSprite != null && value.speakerData != null) speakerSprite.spriteName = value.speakerData.SpeakerID;
            if (nameLabel != null) nameLabel.text = value.speakerData?.Name ?? "";
            if (contentLabel != null) contentLabel.text = value.Content;
        }
    }
}
