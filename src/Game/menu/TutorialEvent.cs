using Engine;

namespace Game;

public enum TutorialTypes { PortraitClick = 0, BtnClick = 1, ScreenDrag = 2 }

/// <summary>Marks one step of the guided tutorial on the control it is about; registers itself whenever its object
/// becomes active.</summary>
public class TutorialEvent : MonoBehaviour
{
    public TutorialTypes tutorialType = TutorialTypes.PortraitClick;
    public TutorialKey tutorialKey = new();
    /// <summary>Where the finger points (a widget of the marked control); the marker's own object when unset.</summary>
    public GameObject clickPoint;
    public bool activeDuringHandler;
    public GameObject handler;
    public bool handlerByNameEnable;
    public GameObject handlerFindRoot;
    public string handlerName = "";

    protected override void OnEnable()
    {
        var center = TutorialCenter.instance;
        center.CacheEvent(this);
        if (DataCenter.instance.IsDataLoaded) center.TiggerTutorial(this);
    }

    protected override void OnDestroy() => TutorialCenter.instance.ForgetEvent(this);

    public GameObject GetHandler()
    {
        if (!handlerByNameEnable) return handler;
        if (handlerFindRoot == null || string.IsNullOrEmpty(handlerName)) return null;
        var t = handlerFindRoot.transform;
        foreach (var part in handlerName.Split('/'))
        {
            if (part.Length == 0) break;
            t = t.FindInChildren(part);
            if (t == null) return null;
        }
        return t.gameObject;
    }

    public override string ToString() => "tutorialType=" + tutorialType + tutorialKey;
}
