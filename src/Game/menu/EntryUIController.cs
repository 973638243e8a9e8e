using Engine;

namespace Game;

/// <summary>The menu scene's panel controller: panel history, shared dialogs, the loading panel.</summary>
public class EntryUIController : MonoBehaviour
{
    /// <summary>The loading panel's root object, shown by <see cref="PanelLoading.EnterShow"/>.</summary>
    public GameObject goPanelLoading;

    protected override void Awake()
    {
        Time.timeScale = 1f;
    }

    protected override void Start()
    {
        Time.targetFrameRate = DataCenter.fpsUI;
    }

    /// <summary>Shows the loading panel (panel Loading of the panel history).</summary>
    public void ShowLoading()
    {
        var loading = GetComponent<PanelLoading>();
        if (loading != null) loading.EnterShow();
        else if (goPanelLoading != null) goPanelLoading.SetActive(true);
    }
}
