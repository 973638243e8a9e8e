using Engine;

namespace Game;

/// <summary>The three-button exit confirmation; its texts are set in the scene.</summary>
public class ExitDialog : MonoBehaviour
{
    public delegate void BtnDelegate(GameObject go);

    public BtnDelegate OnExitBtnClick;
    public BtnDelegate OnContinueBtnClick;
    public BtnDelegate OnCloseBtnClick;
    public Component titleLabel;
    public Component contentLabel;
    public GameObject goExitBtn;
    public GameObject goContinueBtn;
    public GameObject goCloseBtn;
    bool wired;

    protected override void Awake()
    {
        if (wired) return;
        wired = true;
        UiBridge.OnClick(goExitBtn, OnExitBtnClicked);
        UiBridge.OnClick(goContinueBtn, OnContinueBtnClicked);
        UiBridge.OnClick(goCloseBtn, OnCloseClicked);
    }

    public bool IsShown => gameObject.activeSelf;

    public void OnExitBtnClicked() => OnExitBtnClick?.Invoke(gameObject);
    public void OnContinueBtnClicked() => OnContinueBtnClick?.Invoke(gameObject);
    public void OnCloseClicked() => OnCloseBtnClick?.Invoke(gameObject);
}
