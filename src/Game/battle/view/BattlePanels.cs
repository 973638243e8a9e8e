using Engine;

namespace Game;

// Least forms of the battle panels that the hub shows: each has its visible object and the entry the hub
// calls. The result-panel, revive, damage-number and small-panel features replace them.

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

/// <summary>The revive offer.</summary>
public class PanelBattleRevive : MonoBehaviour
{
    public GameObject goPanelBattleRevive;

    public void EnterShow() => Show(true);
    public void Show(bool show) { if (goPanelBattleRevive != null) goPanelBattleRevive.SetActive(show); }
}

/// <summary>The level-up card.</summary>
public class PanelBattleLevelUp : MonoBehaviour
{
    public GameObject goPanelBattleLevelUp;

    public void Show(bool show) { if (goPanelBattleLevelUp != null) goPanelBattleLevelUp.SetActive(show); }
}
