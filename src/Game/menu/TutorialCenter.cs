using Engine;

namespace Game;

/// <summary>
/// The guided tutorial: holds the step markers and drives one tutorial's chain of steps. A step shows when it is
/// current and its marker is active; a tap on the overlay finishes it, clicks the marked control and moves on.
/// </summary>
public sealed class TutorialCenter
{
    public const string OverlayTemplatePath = "UI/UI_Prefab_Panel_Totorial";
    public delegate void TutorialStepDelegate();

    static readonly WorldStatic<TutorialCenter> _instance = WorldStatic.Fresh(() => new TutorialCenter());
    public static TutorialCenter instance => _instance.Value;

    TutorialDataArchive archiveData;
    readonly Dictionary<TutorialKey, TutorialEvent> tutorialEvents = new(new TutorialKeyComparer());
    Template goPanelTotorialTemplate;
    GameObject goPanelTotorial;
    UIRoot uiRoot;

    public event TutorialStepDelegate OnTutorialStepDone;
    public event TutorialStepDelegate OnTutorialSetDone;
    public PlayTutorial TutorialPlayer { get; private set; }

    static PlayerArchive Archive => DataCenter.instance.PlayerArchive;

    public void StartTutorial(string id, int step)
    {
        if (Archive == null) return;
        Archive.CurrentTutorialKey = new TutorialKey(id, step);
        StartTutorialDefault();
    }

    public void StartTutorialDefault()
    {
        var a = Archive;
        if (a == null) return;
        archiveData = a.GetTutorialArchive();
        if (archiveData != null && archiveData.IsCompleted) return;
        Log.Info("引导 " + a.CurrentTutorialKey + " 等待被触发...");
        if (DataCenter.instance.HasTutorialNext()) a.IsTutorialHandling = false;
        else Log.Error("未找到引导 " + a.CurrentTutorialKey);
    }

    public void CacheEvent(TutorialEvent marker)
    {
        if (marker?.tutorialKey == null) return;
        if (tutorialEvents.TryGetValue(marker.tutorialKey, out var old) && Engine.Object.IsAlive(old)) return;
        tutorialEvents[marker.tutorialKey] = marker;
    }

    /// <summary>A marker that goes with its scene is let go (the next scene registers its own), also as the step on
    /// show, so that the centre keeps no screen that is gone.</summary>
    public void ForgetEvent(TutorialEvent marker)
    {
        if (marker?.tutorialKey != null && tutorialEvents.TryGetValue(marker.tutorialKey, out var held) && held == marker)
            tutorialEvents.Remove(marker.tutorialKey);
        if (archiveData != null && archiveData.TutorialEvent == marker) archiveData.TutorialEvent = null;
    }

    /// <summary>The overlay goes with the screen it was put on; the next step puts a new one on its own screen.</summary>
    public void ForgetOverlay(PlayTutorial overlay)
    {
        if (TutorialPlayer != overlay) return;
        TutorialPlayer = null;
        goPanelTotorial = null;
        uiRoot = null;
    }

    public TutorialEvent GetEvent(TutorialKey key)
        => key != null && tutorialEvents.TryGetValue(key, out var m) && Engine.Object.IsAlive(m) ? m : null;

    public void TiggerTutorial(TutorialEvent marker)
    {
        var a = Archive;
        if (a == null || marker == null) return;
        if (GlobalSetting.Instance != null && GlobalSetting.Instance.IsDisableTutorial) return;
        var key = a.CurrentTutorialKey;
        if (string.IsNullOrEmpty(key.ID) || a.IsTutorialHandling) return;
        if (!marker.tutorialKey.IsEqual(key)) return;
        archiveData = a.GetTutorialArchive();
        if (archiveData == null || archiveData.IsCompleted) return;
        a.IsTutorialHandling = true;
        Log.Info("接收到引导事件 " + marker);
        archiveData.TutorialEvent = marker;
        LoadTutorial(marker);
        if (goPanelTotorial == null || TutorialPlayer == null) return;
        goPanelTotorial.SetActive(true);
        TutorialPlayer.ShowTutorial();
    }

    /// <summary>Shows the current step when its marker is registered and on screen.</summary>
    public void TiggerTutorialDefault()
    {
        var a = Archive;
        if (a == null) return;
        var marker = GetEvent(a.CurrentTutorialKey);
        if (marker != null && marker.gameObject.activeInHierarchy) TiggerTutorial(marker);
    }

    public void LoadTutorial(TutorialEvent marker)
    {
        var root = marker.GetComponentInParent<UIRoot>(true);
        goPanelTotorialTemplate ??= Resources.Load<Template>(OverlayTemplatePath);
        if (goPanelTotorialTemplate == null) return;
        if (root != uiRoot || uiRoot == null || !Engine.Object.IsAlive(uiRoot) || goPanelTotorial == null || !Engine.Object.IsAlive(goPanelTotorial))
        {
            uiRoot = root;
            goPanelTotorial = Engine.Object.Instantiate(goPanelTotorialTemplate, root != null ? root.transform : null);
        }
        TutorialPlayer = goPanelTotorial.GetComponent<PlayTutorial>();
    }

    /// <summary>Finishes the current step: clicks the marked control, then moves to the next step or ends.</summary>
    public void CostTutorial()
    {
        var a = Archive;
        if (a == null) return;
        var key = a.CurrentTutorialKey;
        if (key.ID == PanelOpenStory.FirstTutorialID)
            AnalyseUtil.CountEventOnceTutorial("教程" + key.ID + " 步骤" + key.Step.ToString(Num.Inv));
        archiveData = a.GetTutorialArchive();
        var marker = archiveData?.TutorialEvent;
        var handler = marker != null && Engine.Object.IsAlive(marker) ? marker.GetHandler() : null;
        if (handler != null)
        {
            UISystem.SendClick(handler);
            if (marker.activeDuringHandler) handler.SetActive(false);
        }
        Log.Info("引导 " + key.ID + " 步骤 " + key.Step.ToString(Num.Inv) + " 完成！");
        OnTutorialStepDone?.Invoke();
        a.CurrentTutorialKey = new TutorialKey(key.ID, key.Step + 1);
        if (archiveData != null) archiveData.TutorialEvent = null;
        if (DataCenter.instance.HasTutorialNext())
        {
            if (archiveData != null) archiveData.IsCompleted = false;
            a.IsTutorialHandling = false;
            StartTutorialDefault();
            TiggerTutorialDefault();
        }
        else
        {
            if (archiveData != null) archiveData.IsCompleted = true;
            a.IsTutorialHandling = false;
            a.CurrentTutorialKey = new TutorialKey();
            OnTutorialSetDone?.Invoke();
        }
    }

    /// <summary>True when no tutorial is current, or once the current one has reached its mercenary steps.</summary>
    public bool IsMercTutorialStarted()
    {
        var key = Archive?.CurrentTutorialKey;
        if (key == null || key.IsEmpty()) return true;
        return key.Step >= DataCenter.mercTutorialStep;
    }
}

/// <summary>The tutorial overlay: a portrait with a message, a finger on a control, or a drag hint.</summary>
public class PlayTutorial : MonoBehaviour
{
    public GameObject goPortait, goClick, goDrag;
    public UISprite portaitSprite;
    public UILabel portaitNameLabel, contentLabel;
    /// <summary>The finger widget moved onto the marked control.</summary>
    public UIWidget finger;
    /// <summary>The hand that bobs below the finger's point.</summary>
    public TweenPosition hand;
    UIWidget fingerTarget;
    System.Numerics.Vector3 handFrom, handTo;
    bool handKept;

    protected override void Start()
    {
        foreach (var block in new[] { goPortait, goClick, goDrag })
            if (block != null) UIEventListener.Get(block).onClick = _ => OnBlockTap();
    }

    protected override void OnDestroy() => TutorialCenter.instance.ForgetOverlay(this);

    void OnBlockTap()
    {
        HideAll();
        var row = DataCenter.instance.GetDefaultTutorialData();
        if (row != null && row.PauseGame) Time.timeScale = 1f;
        TutorialCenter.instance.CostTutorial();
    }

    /// <summary>The finger follows its control, whose place is known only once the screen it is on has been laid out.</summary>
    protected override void LateUpdate()
    {
        if (goClick != null && goClick.activeInHierarchy) PlaceFinger();
    }

    void PlaceFinger()
    {
        if (finger == null || fingerTarget == null || !Engine.Object.IsAlive(fingerTarget)) return;
        var at = fingerTarget.screenRect.center;
        finger.SetScreenPosition(at);
        if (hand == null) return;
        // The hand hangs below and right of the point; by the bottom or right edge of the screen it is moved in (over
        // the control) so that it stays whole on the screen.
        if (!handKept) { handFrom = hand.from; handTo = hand.to; handKept = true; }
        var hw = hand.GetComponent<UIWidget>();
        if (hw == null) return;
        float perUnit = finger.height > 0 && finger.screenRect.height > 0 ? finger.screenRect.height / finger.height : 1f;
        float down = -Math.Min(handFrom.Y, handTo.Y) + hw.height / 2, right = Math.Max(handFrom.X, handTo.X) + hw.width / 2;
        float lift = Math.Clamp((at.Y + down * perUnit - Input.ScreenSize.Y) / perUnit, 0, down);
        float back = Math.Clamp((at.X + right * perUnit - Input.ScreenSize.X) / perUnit, 0, right);
        var shift = new System.Numerics.Vector3(-back, lift, 0);
        hand.from = handFrom + shift;
        hand.to = handTo + shift;
    }

    /// <summary>A control in a cell of a scrolled list that lies outside the list's window is scrolled into it, whole
    /// cell and all, so that the finger never points at something the player cannot see.</summary>
    static void BringIntoView(UIWidget target)
    {
        var scroll = target.GetComponentInParent<UIScrollView>();
        var panel = scroll != null ? scroll.panel : null;
        if (panel == null || panel.width <= 0 || panel.height <= 0) return;
        var shown = target;
        for (var t = target.transform; t.parent != null && t.parent != scroll.transform; t = t.parent)
            if (t.parent.GetComponent<UIGrid>() != null) { shown = t.GetComponent<UIWidget>() ?? target; break; }
        UISystem.Current.Layout();
        var pr = panel.screenRect;
        float px = pr.width / panel.width, py = pr.height / panel.height;
        // the window stays where it is on screen while the panel (and its rectangle) moves with the content
        var view = new UIRect(pr.x + panel.clipOffset.X * px, pr.y - panel.clipOffset.Y * py, pr.width, pr.height);
        var r = shown.screenRect;
        float dx = 0, dy = 0;
        if (scroll.movement != UIScrollView.Movement.Vertical)
            dx = r.x < view.x ? view.x - r.x : r.xMax > view.xMax ? view.xMax - r.xMax : 0;
        if (scroll.movement != UIScrollView.Movement.Horizontal)
            dy = r.y < view.y ? view.y - r.y : r.yMax > view.yMax ? view.yMax - r.yMax : 0;
        if (dx == 0 && dy == 0) return;
        // screen pixels run down, the panel's units up
        scroll.MoveRelative(new System.Numerics.Vector2(dx / px, -dy / py));
        UISystem.Current.Layout();
    }

    public void HideAll()
    {
        foreach (var block in new[] { goPortait, goClick, goDrag })
            if (block != null) block.SetActive(false);
    }

    public void HideTutorial() => HideAll();

    public void ShowTutorial()
    {
        HideAll();
        var a = DataCenter.instance.PlayerArchive;
        var marker = a?.GetTutorialArchive()?.TutorialEvent;
        var row = DataCenter.instance.GetDefaultTutorialData();
        if (marker == null) return;
        if (marker.activeDuringHandler) marker.GetHandler()?.SetActive(true);
        switch (marker.tutorialType)
        {
            case TutorialTypes.ScreenDrag:
                if (goDrag != null) goDrag.SetActive(true);
                break;
            case TutorialTypes.BtnClick:
                if (goClick != null) goClick.SetActive(true);
                fingerTarget = (marker.clickPoint != null ? marker.clickPoint : marker.gameObject).GetComponent<UIWidget>();
                if (fingerTarget != null) BringIntoView(fingerTarget);
                PlaceFinger();
                break;
            default:
                if (goPortait != null) goPortait.SetActive(true);
                if (row != null)
                {
                    if (portaitSprite != null) portaitSprite.spriteName = row.PortaitSprite;
                    if (portaitNameLabel != null) portaitNameLabel.text = row.PortaitName;
                    if (contentLabel != null) contentLabel.text = row.PortaitContent;
                }
                break;
        }
        if (row != null && row.PauseGame) Time.timeScale = 0f;
    }
}

/// <summary>Soft hints on the level-mode and prepare-battle buttons, shown while no guided step is on screen and a
/// configured level is still locked.</summary>
public class SoftTutorailUtil : MonoBehaviour
{
    public string levelID = "";
    public GameObject goGateModeBtn, goPrepareBattleBtn;

    protected override void Start() => TutorialCenter.instance.OnTutorialSetDone += Refresh;
    protected override void OnDestroy() => TutorialCenter.instance.OnTutorialSetDone -= Refresh;

    public bool IsSoftTutorialEnable()
    {
        var id = CloudUtil.instance.GetDefaultTriggerData().QueryCloseLevelID(levelID);
        if (string.IsNullOrEmpty(id)) return false;
        var a = DataCenter.instance.PlayerArchive;
        if (a == null) return false;
        var rec = a.GetLevelArchive(id, false);
        return rec == null ? !a.IsTutorialHandling : !rec.UnLock && !a.IsTutorialHandling;
    }

    public void Refresh()
    {
        bool on = IsSoftTutorialEnable();
        if (goGateModeBtn != null) goGateModeBtn.SetActive(on);
        if (goPrepareBattleBtn != null) goPrepareBattleBtn.SetActive(on);
        Log.Info(on ? "显示软引导！" : "关闭软引导！");
    }
}
