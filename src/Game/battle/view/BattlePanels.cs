using Engine;

namespace Game;

// Least forms of the battle panels that the hub shows: each has its visible object and the entry the hub
// calls. The result-panel, revive, damage-number and small-panel features replace them.

/// <summary>The fail panel; <see cref="currentFailType"/> holds the reason of the last loss or revive offer.</summary>
public class PanelBattleFail : MonoBehaviour
{
    public GameObject goPanelBattleFail;
    [NonSerialized] public BattleFailTypes currentFailType;

    public void EnterShow() => Show(true);
    public void Show(bool show) { if (goPanelBattleFail != null) goPanelBattleFail.SetActive(show); }
}

/// <summary>The win panel.</summary>
public class PanelBattleWin : MonoBehaviour
{
    public GameObject goPanelBattleWin;

    public void EnterShow() => Show(true);
    public void Show(bool show) { if (goPanelBattleWin != null) goPanelBattleWin.SetActive(show); }
}

/// <summary>The dungeon result panel.</summary>
public class PanelBattleDungeonOver : MonoBehaviour
{
    public GameObject goPanelBattleDungeonOver;

    public void EnterShow() => Show(true);
    public void Show(bool show) { if (goPanelBattleDungeonOver != null) goPanelBattleDungeonOver.SetActive(show); }
}

/// <summary>The uncharted result panel.</summary>
public class PanelBattleUnchartedOver : MonoBehaviour
{
    public GameObject goPanelBattleUnchartedOver;

    public void EnterShow() => Show(true);
    public void Show(bool show) { if (goPanelBattleUnchartedOver != null) goPanelBattleUnchartedOver.SetActive(show); }
}

/// <summary>The pause panel: its resume button or Escape carries on with the battle; it shows the key help line.</summary>
public class PanelBattlePause : MonoBehaviour
{
    public GameObject goPanelBattlePause;
    public GameObject goResumeBtn;
    public UILabel keyHelpLabel;

    protected override void Start()
    {
        if (goResumeBtn != null) UIEventListener.Get(goResumeBtn).onClick = _ => OnResumeBtnClick();
        if (keyHelpLabel != null) keyHelpLabel.key = PanelBattleControl.KeyHelpTextKey;
    }

    protected override void Update()
    {
        var hub = BattleUIController.instance;
        if (hub != null && hub.GameState == BattleGameStates.Pause && Input.GetKeyDown(Key.Escape)) OnResumeBtnClick();
    }

    public void OnResumeBtnClick()
    {
        var hub = BattleUIController.instance;
        if (hub != null && hub.GameState == BattleGameStates.Pause) hub.ShowNormalPanel();
    }

    public void Show(bool show) { if (goPanelBattlePause != null) goPanelBattlePause.SetActive(show); }
}

/// <summary>The revive offer.</summary>
public class PanelBattleRevive : MonoBehaviour
{
    public GameObject goPanelBattleRevive;

    public void EnterShow() => Show(true);
    public void Show(bool show) { if (goPanelBattleRevive != null) goPanelBattleRevive.SetActive(show); }
}

/// <summary>The loading cover.</summary>
public class PanelBattleLoading : MonoBehaviour
{
    public GameObject goPanelBattleLoading;

    public void Show(bool show) { if (goPanelBattleLoading != null) goPanelBattleLoading.SetActive(show); }
}

/// <summary>The level-up card.</summary>
public class PanelBattleLevelUp : MonoBehaviour
{
    public GameObject goPanelBattleLevelUp;

    public void Show(bool show) { if (goPanelBattleLevelUp != null) goPanelBattleLevelUp.SetActive(show); }
}
