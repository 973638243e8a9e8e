/*
 * Links the role's level event to the level-up card. A level change sets IsLevelUp and passes both
 * levels to the card, but shows nothing by itself. A result panel tests the flag and calls
 * EnterShow, and the card's OK click then ends the battle.
 */
using Engine;

namespace Game;

/// <summary>The battle's level-up driver: remembers a level gained during the battle and shows the card when a
/// result panel asks for it; the card's OK leaves the battle as passed.</summary>
public class PanelBattleLevelUp : MonoBehaviour
{
    public PanelLevelUp panelLevelUp;
    public GameObject goPanelBattleLevelUp;
    [NonSerialized] public BattleUIController battleController;
    [NonSerialized] public bool IsLevelUp;

    protected override void Awake()
    {
        battleController = GetComponent<BattleUIController>();
        if (panelLevelUp != null) panelLevelUp.OnOkBtnClick += OnOkBtnClick;
        DataCenter.instance.OnRoleLevelChanged += OnRoleLevelChanged;
    }

    protected override void OnDestroy() => DataCenter.instance.OnRoleLevelChanged -= OnRoleLevelChanged;

    public void OnRoleLevelChanged(int fromLevel, int toLevel)
    {
        // Nothing in this class clears the flag again, so a result panel can still test it long
        // after the level changed.
        IsLevelUp = true;
        panelLevelUp?.ChangeLevel(fromLevel, toLevel);
    }

    public void Show(bool show)
    {
        // Without a container, hiding falls back to the card itself, while a request to show does
        // nothing.
        if (goPanelBattleLevelUp != null) goPanelBattleLevelUp.SetActive(show);
        else if (!show && panelLevelUp != null) panelLevelUp.gameObject.SetActive(false);
    }

    public void EnterShow()
    {
        (battleController ?? BattleUIController.instance)?.HideAllPanel();
        goPanelBattleLevelUp?.SetActive(true);
        panelLevelUp?.EnterShow();
    }

    void OnOkBtnClick(GameObject go)
    {
        AnalyseUtil.CountEventOnceTutorial("等级提升点击确定");
        if (panelLevelUp != null) panelLevelUp.gameObject.SetActive(false);
        (battleController ?? BattleUIController.instance)?.BattleExit(BattleLevelOver.Pass);
    }
}
