using Engine;

namespace Game;

// Least forms of the battle panels that the hub shows: each has its visible object and the entry the hub
// calls. The result-panel, revive, damage-number and small-panel features replace them.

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

