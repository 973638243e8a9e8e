using Engine;

namespace Game;

/// <summary>An empty base of the game's UI widgets.</summary>
public class WidgetBase : MonoBehaviour { }

/// <summary>A main-hub offer button shown, hidden and badged as one unit.</summary>
public class WidgetMainBtn : WidgetBase
{
    public GameObject goBtn;

    public virtual void RefreshItem() { }

    public void Show()
    {
        gameObject.SetActive(true);
        RefreshItem();
    }

    public void Hide() => gameObject.SetActive(false);

    public void ShowHasNew(bool hasNew)
    {
        var flag = goBtn != null ? goBtn.GetComponent<NotifyNewFlag>() : null;
        flag?.Refresh(hasNew);
    }
}
