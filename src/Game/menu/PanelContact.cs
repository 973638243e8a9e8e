using Engine;

namespace Game;

/// <summary>
/// The contact and about screen: the channel's about block or the contact block, the chat-group or telephone line as
/// the online configuration says, and the redeem entry.
/// </summary>
public class PanelContact : MonoBehaviour, IEntryPanel
{
    public GameObject backBtn, goRedeemBtn, goContact, goEgameAbout, goQQQunInfo, goPoneInfo;
    /// <summary>The mail line of the contact block.</summary>
    public GameObject goMailInfo;
    public UILabel egameVersionLabel;

    EntryUIController entryController;
    bool wired, blockChosen;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Contact;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake() => entryController = GetComponent<EntryUIController>();
    protected override void Start() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        if (backBtn != null) UIEventListener.Get(backBtn).onClick = _ => entryController.BackPrevPanel();
        if (goRedeemBtn != null) UIEventListener.Get(goRedeemBtn).onClick = _ => PanelOption.OpenRedeem?.Invoke(entryController);
    }

    /// <summary>The about or contact block, chosen once from the platform layer before the screen is first seen.</summary>
    void ChooseBlock()
    {
        if (blockChosen) return;
        blockChosen = true;
        bool about = VeskAppUtil.GetSupportAbout();
        goContact?.SetActive(!about);
        goEgameAbout?.SetActive(about);
        if (about && egameVersionLabel != null) egameVersionLabel.text = VeskAppUtil.GetVersionName();
        goQQQunInfo?.SetActive(false);
        goPoneInfo?.SetActive(true);
    }

    public void EnterShow()
    {
        Wire();
        ChooseBlock();
        entryController.ShowPanelRoot(PanelStack.Contact);
        if (goRedeemBtn != null) goRedeemBtn.SetActive(PanelOption.OpenRedeem != null);
        bool group = CloudUtil.instance.GetDefaultTriggerData().IsQQunEnable();
        // Each line shows the game's own detail, and is left out when the game has none.
        ShowDetail(goQQQunInfo, group, GameLinks.ContactGroup);
        ShowDetail(goPoneInfo, !group, GameLinks.ContactPhone);
        ShowDetail(goMailInfo, true, GameLinks.ContactMail);
        // Without any way to reach us the invitation to write would lead nowhere: the about block stands in.
        bool anyDetail = GameLinks.ContactMail != "" || (group ? GameLinks.ContactGroup : GameLinks.ContactPhone) != "";
        if (!VeskAppUtil.GetSupportAbout()) ShowAbout(!anyDetail);
    }

    void ShowAbout(bool about)
    {
        goContact?.SetActive(!about);
        goEgameAbout?.SetActive(about);
        if (about && egameVersionLabel != null) egameVersionLabel.text = VeskAppUtil.GetVersionName();
    }

    static void ShowDetail(GameObject line, bool wanted, string detail)
    {
        if (line == null) return;
        line.SetActive(wanted && detail != "");
        var label = line.GetComponent<UILabel>();
        if (label != null) label.args = new List<string> { detail };
    }
}
