using Engine;

namespace Game;

/// <summary>The shared two-button message dialog: a title, a content text, an OK button with its own label and a cancel button.</summary>
public class ConfirmDialog : MonoBehaviour
{
    public delegate void OkBtnDelegate(GameObject go);
    public delegate void CloseBtnDelegate(GameObject go);

    public OkBtnDelegate OnOkBtnClick;
    public CloseBtnDelegate OnCloseBtnClick;
    public UILabel titleLabel;
    public UILabel contentLabel;
    public GameObject goOkBtn;
    public UILabel okLabel;
    public GameObject goCloseBtn;
    /// <summary>When set, the handlers and the buy mark last for one showing: either button clears them before
    /// calling them, so a later press never repeats an earlier caller's action.</summary>
    public bool clearHandlersOnHide;
    bool isBuyBtn;
    bool wired;

    public bool IsBuyBtn { get => isBuyBtn; set => isBuyBtn = value; }

    protected override void Awake() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        if (goOkBtn != null) UIEventListener.Get(goOkBtn).onClick += _ => OnOkBtnClicked();
        if (goCloseBtn != null) UIEventListener.Get(goCloseBtn).onClick += _ => OnCloseClicked();
    }

    public void EnterShow(string title, string content) => EnterShow(title, content, true, true);

    public void EnterShow(string title, string content, bool hasOk, bool hasCancel)
    {
        Wire();
        if (goOkBtn != null) goOkBtn.SetActive(hasOk);
        if (goCloseBtn != null) goCloseBtn.SetActive(hasCancel);
        if (!string.IsNullOrEmpty(title) && titleLabel != null) titleLabel.text = title;
        if (!string.IsNullOrEmpty(content) && contentLabel != null) contentLabel.text = content;
        if (okLabel != null) okLabel.text = DataMsg.GetLang(isBuyBtn ? "TIP_BTN_BUY" : "TIP_BTN_OK");
        gameObject.SetActive(true);
    }

    public bool IsShown => gameObject.activeSelf;

    public void OnOkBtnClicked()
    {
        gameObject.SetActive(false);
        var ok = OnOkBtnClick;
        if (clearHandlersOnHide) ClearHandlers();
        ok?.Invoke(gameObject);
    }

    public void OnCloseClicked()
    {
        gameObject.SetActive(false);
        var close = OnCloseBtnClick;
        if (clearHandlersOnHide) ClearHandlers();
        close?.Invoke(gameObject);
    }

    void ClearHandlers()
    {
        OnOkBtnClick = null;
        OnCloseBtnClick = null;
        isBuyBtn = false;
    }
}
