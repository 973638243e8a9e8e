/*
 * Decides, when the data hub reports its data loaded, between going straight to the default entry
 * panel and playing the story first. For the story, PanelOpenStory hides the menu root, creates an
 * OpenStoryDialog, hands it a callback and calls ChooseLang. The dialog's OK button then starts
 * the pages, which Update or the skip button advances. After the last page the callback restores
 * the root, opens the entry panel and starts the tutorial.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>Opens the menu's first screen once the data is loaded; on the first run of an archive it plays the
/// opening story first and then starts the guided tutorial.</summary>
public class PanelOpenStory : MonoBehaviour
{
    public const string StoryTemplatePath = "UI/UI_Prefab_Panel_OpenStory";
    public const string FirstTutorialID = "900001";

    EntryUIController entryController;
    OpenStoryDialog story;

    public OpenStoryDialog Story => story;

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        DataCenter.instance.OnDataLoaded += OnDataLoaded;
    }

    protected override void OnDestroy() => DataCenter.instance.OnDataLoaded -= OnDataLoaded;

    void OnDataLoaded()
    {
        var role = DataCenter.instance.PlayerArchive?.RoleData;
        // A missing role takes the same direct route as a story already shown.
        if (role == null || !role.ShowOpenStory)
        {
            entryController.ShowNextPanel(DataCenter.defaultEntry);
            return;
        }
        // Cleared before playback, so another load event on this role does not start the story
        // twice.
        role.ShowOpenStory = false;
        if (entryController.goPanelRoot != null) entryController.goPanelRoot.SetActive(false);
        var template = Resources.Load<Template>(StoryTemplatePath);
        // With no template, or no dialog on it below, the end step runs at once; otherwise the
        // root hidden above would stay hidden.
        if (template == null) { OnPageOver(); return; }
        var parent = entryController.goPanelDialogRoot != null ? entryController.goPanelDialogRoot.transform : transform;
        var go = Engine.Object.Instantiate(template, parent);
        story = go.GetComponent<OpenStoryDialog>();
        if (story == null) { OnPageOver(); return; }
        // Must be set before the pages run, as the dialog reports its end only through this
        // callback.
        story.OnPageOver = OnPageOver;
        story.ChooseLang();
    }

    void OnPageOver()
    {
        // The root comes back first, so the panel and the tutorial start on a visible menu.
        if (entryController.goPanelRoot != null) entryController.goPanelRoot.SetActive(true);
        entryController.ShowNextPanel(DataCenter.defaultEntry);
        TutorialCenter.instance.StartTutorial(FirstTutorialID, 0);
    }
}

/// <summary>The opening story: a language chooser, then story pages that advance every few seconds or on skip.</summary>
public class OpenStoryDialog : MonoBehaviour
{
    public GameObject goChooseLang;
    public UIPopupList langList;
    public GameObject goLangOkBtn;
    public GameObject goStory;
    public GameObject goSkipBtn;
    public List<GameObject> goStoryItems = new();
    /// <summary>
    /// Seconds per page: at 2, three pages left alone take about six seconds.
    /// </summary>
    public float storyHoldTime = 2f;
    [NonSerialized] public float storyHoldTimed;
    [NonSerialized] public int currentIndex;
    [NonSerialized] public bool isWatching;
    public Action OnPageOver;

    protected override void Start()
    {
        if (goLangOkBtn != null) UIEventListener.Get(goLangOkBtn).onClick = _ => StartWatch();
        if (goSkipBtn != null) UIEventListener.Get(goSkipBtn).onClick = _ => OnSkipBtnClick();
    }

    public void ChooseLang()
    {
        if (goChooseLang != null) goChooseLang.SetActive(true);
        if (goStory != null) goStory.SetActive(false);
        gameObject.SetActive(true);
        // Started after SetActive(true), since a coroutine needs an active object. It sets the
        // default language one frame later.
        StartCoroutine(SetDefaultLang());
    }

    IEnumerator SetDefaultLang()
    {
        yield return null;
        if (langList != null) langList.value = LangData.GetDefaultLang();
    }

    public void StartWatch()
    {
        if (goChooseLang != null) goChooseLang.SetActive(false);
        if (goStory != null) goStory.SetActive(true);
        gameObject.SetActive(true);
        // Until this is set Update does nothing, so the language chooser waits for the player
        // without a time limit.
        isWatching = true;
        PageShow();
    }

    public void PageDown()
    {
        currentIndex++;
        PageShow();
    }

    void OnSkipBtnClick()
    {
        // The index counts from 0 and the event from 1, so skipping the first page reports 1.
        AnalyseUtil.CountEventOnceTutorial("开场剧情跳过" + (currentIndex + 1).ToString(Num.Inv));
        PageDown();
    }

    protected override void Update()
    {
        if (!isWatching) return;
        storyHoldTimed += Time.deltaTime;
        if (storyHoldTimed >= storyHoldTime) PageDown();
    }

    public void PageShow()
    {
        // With three pages, indexes 0 to 2 are shown and 3 ends the story. An empty list ends it
        // as soon as StartWatch runs.
        if (currentIndex < goStoryItems.Count)
        {
            Log.Info("观看进入引导第 " + currentIndex.ToString(Num.Inv) + " 页");
            // Reset for both timed and skipped pages, so each page gets the full hold time.
            storyHoldTimed = 0;
            for (int i = 0; i < goStoryItems.Count; i++)
                if (goStoryItems[i] != null) goStoryItems[i].SetActive(i == currentIndex);
            return;
        }
        Log.Info("观看进入引导完毕，进入主页面");
        // Watching stops before the callback runs, so Update cannot advance past the end and
        // report it again.
        isWatching = false;
        gameObject.SetActive(false);
        OnPageOver?.Invoke();
    }
}
