using Engine;

namespace Game;

/// <summary>The title screen: privacy policy, more games where the channel has them, and the start button.</summary>
public class PanelLogin : MonoBehaviour, IEntryPanel
{
    public GameObject privacyPolicyBtn, moreBtn, loginBtn;
    EntryUIController entryController;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Login;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake() => entryController = GetComponent<EntryUIController>();

    protected override void Start()
    {
        if (privacyPolicyBtn != null)
        {
            // The game's privacy-policy page; without one the button is not shown.
            var url = GameLinks.PrivacyPolicy;
            privacyPolicyBtn.SetActive(url != "");
            UIEventListener.Get(privacyPolicyBtn).onClick = _ => SystemBrowser.Open(url);
        }
        if (moreBtn != null)
        {
            moreBtn.SetActive(VeskAppUtil.GetSupportMoreGame());
            UIEventListener.Get(moreBtn).onClick = _ => VeskAppUtil.MoreGame();
        }
        if (loginBtn != null) UIEventListener.Get(loginBtn).onClick = _ => OnLoginBtnClick();
    }

    public void EnterShow() => VeskAppUtil.ShowAd(0);

    public void OnLoginBtnClick()
    {
        AnalyseUtil.CountEventOnceTutorial("新手点击屏幕开始游戏");
        DataCenter.defaultEntry = PanelStack.Main;
        entryController.ShowNextPanel(PanelStack.Main);
    }
}
