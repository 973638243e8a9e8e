/*
 * Turns clicks on three optional buttons into three delegates that DataLoader subscribes to; it
 * neither hides itself nor quits, leaving both to the subscribers.
 */
using Engine;

namespace Game;

/// <summary>The three-button exit confirmation; its texts are set in the scene.</summary>
public class ExitDialog : MonoBehaviour
{
    public delegate void BtnDelegate(GameObject go);

    public BtnDelegate OnExitBtnClick;
    public BtnDelegate OnContinueBtnClick;
    public BtnDelegate OnCloseBtnClick;
    public UILabel titleLabel;
    public UILabel contentLabel;
    public GameObject goExitBtn;
    public GameObject goContinueBtn;
    public GameObject goCloseBtn;
    bool wired;

    protected override void Awake()
    {
        // Each += below adds one more listener, so without this guard a second run would raise
        // every click twice.
        if (wired) return;
        wired = true;
        if (goExitBtn != null) UIEventListener.Get(goExitBtn).onClick += _ => OnExitBtnClicked();
        if (goContinueBtn != null) UIEventListener.Get(goContinueBtn).onClick += _ => OnContinueBtnClicked();
        if (goCloseBtn != null) UIEventListener.Get(goCloseBtn).onClick += _ => OnCloseClicked();
    }

    public bool IsShown => gameObject.activeSelf;

    /// <summary>
    /// With no subscriber the click does nothing; a subscriber receives the dialog's own object,
    /// not the button that was clicked.
    /// </summary>
    public void OnExitBtnClicked() => OnExitBtnClick?.Invoke(gameObject);
    public void OnContinueBtnClicked() => OnContinueBtnClick?.Invoke(gameObject);
    public void OnCloseClicked() => OnCloseBtnClick?.Invoke(gameObject);
}
