/*
 * Checks how energy grows with time, how the status bar shows it, and what diamonds buy. The
 * stored pair EnergyLastTime and EnergyIntervalTime acts as the clock: a tick turns whole
 * intervals into points and moves the stored time on. The tests set these values in the archive,
 * call ChangeStatus so that the bar takes them up, and then run the tick by hand or let the frames
 * do it.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class EnergyTests
{
    // max energy comes from the role row of level 1
    [Theory]
    [InlineData(10, 1000, 300, 13, 100, "04:00")]       // three points, 100 s of the next interval kept
    [InlineData(-2, 3600, 300, 0, 0, "")]                // two below the maximum, an hour later: exactly full, clock at now
    [InlineData(10, 0, 300, 10, 0, "")]                  // a fresh archive: nothing gained, the clock starts now
    [InlineData(10, -500, 300, 10, 0, "")]               // the clock was turned back: nothing gained, nothing taken
    [InlineData(10, 299, 300, 10, 299, "01:00")]         // not a whole interval yet
    public void The_tick_adds_the_energy_the_stored_clock_has_earned(int energyFromMax, int elapsed, int interval,
        int expectedFromMax, int expectedStoredAgo, string countdown)
    {
        using var w = new MenuWorld(skipStory: true);
        var status = w.Ui.panelStatus;
        int max = w.Hub.GetDefaultRoleData().Energy;
        var role = w.Archive.RoleData;
        // A negative argument counts down from the maximum, so -2 starts at max - 2; other values
        // are the energy itself. The expected value works alike: 0 together with a negative start
        // stands for the full maximum.
        int energy = energyFromMax < 0 ? max + energyFromMax : energyFromMax;
        w.Archive.SetEnPropValue(PropData.PropIDEnergy, energy);
        long now = DataCenter.SecondsSince();
        role.EnergyIntervalTime = interval;
        // A stored time of 0 marks a clock that was never started, so the elapsed value 0 writes 0
        // rather than the present second.
        role.EnergyLastTime = elapsed == 0 ? 0 : DataCenter.ClampToInt(now - elapsed);
        w.Hub.ChangeStatus();
        Assert.True(status.refreshEnergy);
        status.RefreshEnergyTick();
        int expected = expectedFromMax == 0 && energyFromMax < 0 ? max : expectedFromMax;
        Assert.Equal(expected, w.Archive.Energy);
        // Whole intervals are taken off and the rest is kept: 1000 s at 300 s gives 3 points and a
        // stored time 100 s ago. Once full, or with a stored time in the future, the clock is set
        // to now.
        Assert.Equal(now - expectedStoredAgo, role.EnergyLastTime);
        // The countdown is rounded up to whole minutes: 200 s left reads 04:00 and 1 s left reads
        // 01:00. At the maximum it is empty.
        Assert.Equal(countdown, status.energyTimeLabel.text);
        Assert.Equal(w.Archive.Energy + "/" + max, status.energyLabel.text);
    }

    [Theory]
    [InlineData(5)]       // below both caps: topped up to the new one
    [InlineData(200)]     // above both: kept
    public void A_role_level_up_shows_in_the_status_bar_at_once(int energy)
    {
        using var w = new MenuWorld(skipStory: true);
        w.Click(w.Ui.panelLogin.loginBtn);
        var status = w.Ui.panelStatus;
        w.Archive.SetEnPropValue(PropData.PropIDEnergy, energy);
        w.Hub.ChangeStatus();
        int oldCap = w.Hub.GetDefaultRoleData().Energy;
        Assert.Equal(energy + "/" + oldCap, status.energyLabel.text);
        int level = w.Archive.RoleData.RoleLevel;
        // Adds exactly the experience still missing for the next level, so the role rises by one.
        w.Hub.AddGoods(PropData.PropIDExp, w.Hub.GetRoleData(level).NextExp - w.Archive.Exp, GoodsReasons.GateReward);
        Assert.Equal(level + 1, w.Archive.RoleData.RoleLevel);
        int newCap = w.Hub.GetRoleData(level + 1).Energy;
        // If both levels had the same cap, the label check that follows could not tell a refreshed
        // bar from a stale one.
        Assert.NotEqual(oldCap, newCap);
        Assert.Equal(w.Archive.Energy + "/" + newCap, status.energyLabel.text);
        // Topping up never lowers: 5 becomes the new cap, while 200 stays 200.
        Assert.Equal(Math.Max(energy, newCap), w.Archive.Energy);
    }

    [Fact]
    public void Energy_above_the_maximum_is_never_cut_and_the_tick_runs_every_30_seconds_while_the_bar_is_hidden()
    {
        using var w = new MenuWorld(skipStory: true);
        var status = w.Ui.panelStatus;
        int max = w.Hub.GetDefaultRoleData().Energy;
        w.Archive.SetEnPropValue(PropData.PropIDEnergy, max + 20);
        w.Hub.ChangeStatus();
        status.RefreshEnergyTick();
        Assert.Equal(max + 20, w.Archive.Energy);

        w.Archive.SetEnPropValue(PropData.PropIDEnergy, 1);
        w.Archive.RoleData.EnergyLastTime = DataCenter.ClampToInt(DataCenter.SecondsSince());
        w.Hub.ChangeStatus();
        w.Ui.ShowPanel(PanelStack.Dailogue);                 // a screen without the status bar
        Assert.False(w.Ui.goPanelStatus.activeSelf);
        w.UtcNow = w.UtcNow.AddSeconds(600);
        // Runs just past 30 seconds of frames, so the periodic tick fires while the bar is hidden.
        // The 600 s added to the clock are two intervals, which lifts the energy from 1 to 3.
        w.Host.RunFrames((int)(30.5f / w.Host.FrameTime));
        Assert.Equal(3, w.Archive.Energy);
    }

    [Fact]
    public void Buying_energy_and_coin_for_diamonds_pays_or_refuses_with_its_message()
    {
        using var w = new MenuWorld(skipStory: true);
        var status = w.Ui.panelStatus;
        var a = w.Archive;
        // Covers one purchase of 120 energy for 500 diamonds. The 100 left cannot pay for a second
        // one, which must be refused without touching them.
        a.SetEnPropValue(PropData.PropIDDiamond, 600);
        int energy = a.Energy;
        w.Ui.ShowBuyEnergyDialog();
        Assert.True(status.energyDialog.gameObject.activeSelf);
        w.Click(status.energyDialog.goOkBtn);
        Assert.Equal((100, energy + 120), (a.Diamond, a.Energy));
        Assert.Equal(DataMsg.GetLang("TIP_BUY_SUCC1"), w.Ui.confirmDialog.contentLabel.text);
        w.Click(w.Ui.confirmDialog.goOkBtn);
        w.Ui.ShowBuyEnergyDialog();
        w.Click(status.energyDialog.goOkBtn);
        Assert.Equal(100, a.Diamond);
        // Either refusal text is accepted, the VIP one or the one for missing diamonds.
        Assert.True(w.Ui.confirmDialog.contentLabel.text == DataMsg.GetLang("TIP_VIP_BUY_ENERGY")
                    || w.Ui.confirmDialog.contentLabel.text == DataMsg.GetLang("TIP_BUY_FAIL_DIAMOND1"));

        a.SetEnPropValue(PropData.PropIDDiamond, 999);
        int coin = a.Coin;
        // 999 is not enough for the multiple purchase, so nothing is spent, although a single one,
        // at 100 diamonds for 5000 coin, goes through right after.
        status.BuyCoin(status.coinDialog.multiBuy);
        Assert.Equal((999, coin), (a.Diamond, a.Coin));
        Assert.Equal(DataMsg.GetLang("TIP_BUY_FAIL_DIAMOND1"), w.Ui.confirmDialog.contentLabel.text);
        status.BuyCoin(1);
        Assert.Equal((899, coin + 5000), (a.Diamond, a.Coin));
    }
}
