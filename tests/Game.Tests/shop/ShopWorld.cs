using Engine;
using Game;
using Game.Tests.Menu;

namespace Game.Tests.Shop;

/// <summary>The shipped menu scene with a player past the opening story and the first tutorial, on the main hub.</summary>
public sealed class ShopWorld : IDisposable
{
    public readonly MenuWorld W;
    public readonly List<(string id, PayStates state)> PayResults = new();

    /// <param name="beforeLoad">Runs before the menu scene loads (stored settings, files in the data folder).</param>
    public ShopWorld(Action<MenuWorld> beforeLoad = null)
    {
        W = new MenuWorld(beforeLoad, skipStory: true);
        W.Click(W.Ui.panelLogin.loginBtn);
        var a = W.Archive;
        var tut = a.GetTutorialArchive();
        if (tut != null) tut.IsCompleted = true;
        a.CurrentTutorialKey = new TutorialKey();
        a.IsTutorialHandling = false;
        TutorialCenter.instance.TutorialPlayer?.HideAll();
        Assert.Equal(PanelStack.Main, W.Current);
        W.Host.RunFrames(2);
        ClosePosters();                         // the hub's start-of-game offers
        VeskAppUtil.OnPayStateChanged += Record;
    }

    void Record(string id, PayStates state) => PayResults.Add((id, state));

    public EntryUIController Ui => W.Ui;
    public PlayerArchive Archive => W.Archive;
    public DataCenter Hub => W.Hub;
    public PanelMain Main => W.Find<PanelMain>();
    public PanelShop Shop => W.Find<PanelShop>();
    public ConfirmDialog Confirm => W.Ui.confirmDialog;
    public void Click(GameObject go) => W.Click(go);
    public void Frames(int n = 1) => W.Host.RunFrames(n);

    public void SetDiamonds(int n)
    {
        int d = Archive.Diamond;
        if (d > n) Hub.CostGoods(PropData.PropIDDiamond, d - n, GoodsCostReasons.ShopBuy);
        else if (d < n) Hub.AddGoods(PropData.PropIDDiamond, n - d, GoodsReasons.GateReward);
        Assert.Equal(n, Archive.Diamond);
    }

    public void SetCoins(int n)
    {
        int c = Archive.Coin;
        if (c > n) Hub.CostGoods(PropData.PropIDCoin, c - n, GoodsCostReasons.ShopBuy);
        else if (c < n) Hub.AddGoods(PropData.PropIDCoin, n - c, GoodsReasons.GateReward);
        Assert.Equal(n, Archive.Coin);
    }

    /// <summary>Closes the shared confirm dialog by its OK button when it is open; returns whether it was.</summary>
    public bool CloseConfirm()
    {
        if (!Confirm.gameObject.activeInHierarchy) return false;
        Click(Confirm.goOkBtn);
        return true;
    }

    /// <summary>Closes every running poster by its close button, as a player would.</summary>
    public bool ClosePosters()
    {
        bool any = false;
        for (int i = 0; i < 10 && GlobalPosterUtils.Instance.IsPosterSetRunning(); i++)
        {
            var item = Engine.Object.FindObjectsOfType<SmartPosterItem>(false)
                .FirstOrDefault(p => p.CurrentGoClose != null && p.CurrentGoClose.activeInHierarchy);
            if (item == null) break;
            Click(item.CurrentGoClose);
            any = true;
        }
        return any;
    }

    /// <summary>Drags the list a control sits in until the control's middle is inside the list's clip.</summary>
    public void ScrollTo(GameObject go)
    {
        var sv = go.GetComponentInParent<UIScrollView>();
        Assert.NotNull(sv);
        Frames();
        var r = sv.panel.screenRect;          // the clip window on screen, taken while the list is at its start
        for (int i = 0; i < 20; i++)
        {
            Frames();
            var c = go.GetComponent<UIWidget>().screenRect.center;
            if (r.Contains(c)) return;
            var from = r.center;
            var d = new System.Numerics.Vector2(
                sv.movement == UIScrollView.Movement.Vertical ? 0 : Math.Clamp(r.center.X - c.X, -200, 200),
                sv.movement == UIScrollView.Movement.Horizontal ? 0 : Math.Clamp(r.center.Y - c.Y, -200, 200));
            W.Host.Drag(from, from + d, 8);
            Frames(60);                                     // let the list's momentum settle
        }
        Assert.Fail(go.Path + " cannot be scrolled into view: at " + go.GetComponent<UIWidget>().screenRect.center + " clip " + sv.panel.clipOffset);
    }

    public void Dispose()
    {
        VeskAppUtil.OnPayStateChanged -= Record;
        W.Dispose();
    }
}

/// <summary>A platform layer whose purchase answers with a chosen result (and pay id) instead of success.</summary>
public sealed class ScriptedPay : UtilsBase
{
    public PayStates State = PayStates.Succ;
    public string AnswerID;   // null: the id asked for
    public readonly List<string> Asked = new();

    public override void CallPay(string payID, bool isPrefer3rdPay)
    {
        Asked.Add(payID);
        var data = JavaPayData.Create(AnswerID ?? payID, (int)State, 0, "", "testDevice", "testIdfa", "CNY", 0);
        VeskAppUtil.ChangeStatePay(data.ToJson());
    }
}
