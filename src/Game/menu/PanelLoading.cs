/*
 * Activates the controller's loading panel, then turns on one randomly drawn picture and turns off
 * the others, with a new draw on each EnterShow.
 */
using Engine;

namespace Game;

/// <summary>The menu's loading panel with one of several loading pictures.</summary>
public class PanelLoading : MonoBehaviour, IEntryPanel
{
    public List<GameObject> loadingItems = new();
    EntryUIController entryController;

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
    }

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Loading;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    public void EnterShow()
    {
        // Covers a call that arrives before Awake has filled the field.
        entryController ??= GetComponent<EntryUIController>();
        if (entryController != null && entryController.goPanelLoading != null) entryController.goPanelLoading.SetActive(true);
        if (loadingItems == null || loadingItems.Count == 0)
        {
            Log.Info("缺少loading页面设定！");
            return;
        }
        int index = Rand.Range(0, loadingItems.Count);
        // Visits the whole list so that a picture left on by an earlier showing goes off.
        for (int i = 0; i < loadingItems.Count; i++)
            if (loadingItems[i] != null) loadingItems[i].SetActive(i == index);
    }
}
