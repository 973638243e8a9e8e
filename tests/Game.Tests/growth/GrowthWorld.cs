/*
 * Wraps a MenuWorld, logs in, clears away posters and the tutorial, and gives growth tests short
 * paths to the hub, archive and panels. Helpers change goods and weapons through the hub or
 * archive, while others open screens and run the frames these need. Hub events are recorded as
 * strings in Events. Dispose it after use, since it owns the MenuWorld.
 */
using Engine;
using Game;
using Game.Tests.Menu;

namespace Game.Tests.Growth;

/// <summary>The shipped menu scene past the title screen, with helpers to set goods and open the growth screens.</summary>
public sealed class GrowthWorld : IDisposable
{
    public readonly MenuWorld W;
    /// <summary>
    /// Filled in the order raised, as "Status" or "Shop:" plus the event's argument. Subscription
    /// comes last in the constructor, so events from logging in are not in it.
    /// </summary>
    public readonly List<string> Events = new();

    public GrowthWorld(string language = null)
    {
        W = new MenuWorld(skipStory: true, language: language);
        W.Click(W.Ui.panelLogin.loginBtn);
        ClosePosters();
        // The null checks let this pass when there is no tutorial player to hide.
        TutorialCenter.instance?.TutorialPlayer?.gameObject.SetActive(false);
        Archive.IsTutorialHandling = false;
        var hub = Hub;
        hub.OnStatusChanged += () => Events.Add("Status");
        hub.OnTaskChanged += () => Events.Add("Task");
        hub.OnCharInfoChanged += () => Events.Add("CharInfo");
        hub.OnWareHouseChanged += c => Events.Add("WareHouse:" + c);
        hub.OnShopChanged += c => Events.Add("Shop:" + c);
    }

    /// <summary>
    /// Looked up on each use, as are the properties below that build on it, so they follow the
    /// current DataCenter instance. The event handlers stay on the hub found in the constructor.
    /// </summary>
    public DataCenter Hub => DataCenter.instance;
    public PlayerArchive Archive => Hub.PlayerArchive;
    public EntryUIController Ui => W.Ui;
    public PanelGunStatus GunStatus => Ui.GetComponent<PanelGunStatus>();
    public WeaponUpDialog UpDialog => GunStatus.goDialogWeaponUp.GetComponent<WeaponUpDialog>();
    public PanelWareHouse WareHouse => Ui.GetComponent<PanelWareHouse>();
    public ConfirmDialog Confirm => Ui.confirmDialog;

    /// <summary>
    /// Reaches the amount by adding or spending the difference through the hub. From 100, asking
    /// for 250 adds 150 and asking for 40 spends 60; asking for 100 does nothing.
    /// </summary>
    public void SetGoods(string id, int amount)
    {
        int now = Archive.GetPropAmount(id);
        if (amount > now) Hub.AddGoods(id, amount - now, GoodsReasons.CostCoinBuy);
        else if (amount < now) Hub.CostGoods(id, now - amount, GoodsCostReasons.ShopBuy);
    }

    /// <summary>
    /// Adds one copy and uses the returned key to fetch its record. It does not equip the weapon:
    /// callers set a slot such as WeaponSeqID2 themselves.
    /// </summary>
    public WeaponDataArchive AddWeapon(string weaponId, int level) => Archive.GetWeaponArchive(Archive.AddWeapon(weaponId, 1, level));

    /// <summary>Opens the enhance pop-up for a weapon and lets a frame pass so its buttons are bound.</summary>
    public WeaponUpDialog Enhance(WeaponDataArchive w)
    {
        GunStatus.ShowWeaponEnhance(w);
        W.Host.RunFrames(2);
        return UpDialog;
    }

    /// <summary>Closes the purchase posters on show as a player would, by their close buttons.</summary>
    public void ClosePosters()
    {
        W.Host.RunFrames(1);
        // Closes one poster per round and runs a frame, since closing one may bring up another.
        // Ten rounds is the limit, so a poster that keeps returning cannot hang the test.
        for (int i = 0; i < 10; i++)
        {
            var shown = Engine.Object.FindObjectsOfType<SmartPosterItem>(true).FirstOrDefault(p => p.gameObject.activeInHierarchy);
            if (shown == null) return;
            shown.OnClose();
            W.Host.RunFrames(1);
        }
    }

    public void OpenWarehouse(int tab = 0)
    {
        Ui.ShowNextPanel(PanelStack.Warehouse);
        W.Host.RunFrames(2);
        ClosePosters();
        // Tab 0 means staying on the tab the panel opens with; 2 would click the child named
        // "Tab2".
        if (tab != 0) W.Click(Ui.goPanelWarehouse.transform.Find("Tab" + tab).gameObject);
        W.Host.RunFrames(1);
    }

    /// <summary>The visible cells of a grid root, in the order shown.</summary>
    public static List<T> Cells<T>(GameObject gridRoot) where T : Component
    {
        var list = new List<T>();
        // Keeps the grid's own child order, and leaves out cells that are switched off or lack the
        // component.
        foreach (var t in gridRoot.GetComponent<UIGrid>().GetChildList())
            if (t.gameObject.activeSelf && t.gameObject.GetComponent<T>() is { } c) list.Add(c);
        return list;
    }

    /// <summary>
    /// Null while the dialog is hidden, so text left from an earlier showing is not mistaken for a
    /// current one.
    /// </summary>
    public string ConfirmText => Confirm.IsShown ? Confirm.contentLabel.text : null;

    public void Dispose() => W.Dispose();
}
