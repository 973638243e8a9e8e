using Engine;

namespace Game;

/// <summary>The shared two-button message dialog: a title, a content text, an OK button with its own label and a cancel button.</summary>
public class ConfirmDialog : MonoBehaviour
{
    public delegate void OkBtnDelegate(GameObject go);
    public delegate void CloseBtnDelegate(GameObject go);

    public OkBtnDelegate OnOkBtnClick;
    public CloseBtnDelegate OnCloseBtnClick;
    public Component titleLabel;
    public Component contentLabel;
    public GameObject goOkBtn;
    public Component okLabel;
    public GameObject goCloseBtn;
    bool isBuyBtn;
    bool wired;

    public bool IsBuyBtn { get => isBuyBtn; set => isBuyBtn = value; }

    protected override void Awake() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        if (goOkBtn != null) UiBridge.OnClick(goOkBtn, OnOkBtnClicked);
        if (goCloseBtn != null) UiBridge.OnClick(goCloseBtn, OnCloseClicked);
    }

    public void EnterShow(string title, string content) => EnterShow(title, content, true, true);

    public void EnterShow(string title, string content, bool hasOk, bool hasCancel)
    {
        if (goOkBtn != null) goOkBtn.SetActive(hasOk);
        if (goCloseBtn != null) goCloseBtn.SetActive(hasCancel);
        if (!string.IsNullOrEmpty(title) && titleLabel != null) UiBridge.SetText(titleLabel, title);
        if (!string.IsNullOrEmpty(content) && contentLabel != null) UiBridge.SetText(contentLabel, content);
        if (okLabel != null) UiBridge.SetText(okLabel, DataMsg.GetLang(isBuyBtn ? "TIP_BTN_BUY" : "TIP_BTN_OK"));
        gameObject.SetActive(true);
        Wire();
    }

    public bool IsShown => gameObject.activeSelf;

    public void OnOkBtnClicked()
    {
        gameObject.SetActive(false);
        OnOkBtnClick?.Invoke(gameObject);
    }

    public void OnCloseClicked()
    {
        gameObject.SetActive(false);
        OnCloseBtnClick?.Invoke(gameObject);
    }
}
