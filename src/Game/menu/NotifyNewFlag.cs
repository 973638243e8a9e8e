using Engine;

namespace Game;

/// <summary>The "new" badge on a button whose screen has something to collect.</summary>
public class NotifyNewFlag : MonoBehaviour
{
    public GameObject goNew;

    public void Refresh(bool hasNew)
    {
        if (goNew != null) goNew.SetActive(hasNew);
    }
}
