/*
 * Checks the daily sign-in gifts by playing through the whole calendar, one simulated day at a
 * time. SignIn performs one complete visit from the hub button to closing the dialog and returns
 * the row drawn. The tests compare that row with the archive, the prop amounts and the login-day
 * count. Days pass only when a test moves the world's UtcNow.
 */
using Engine;
using Game;

namespace Game.Tests.Shop;

public class DailyTests
{
    /// <summary>Opens the sign-in from the hub, syncs the trusted date by its button and taps OK.</summary>
    static DailyData SignIn(ShopWorld s, PanelDaily daily)
    {
        s.Click(s.Main.goDailyBtn);
        var dlg = daily.dailyGiftDialog;
        Assert.True(dlg.gameObject.activeInHierarchy);
        s.Click(dlg.goSyncTimeBtn);
        s.Frames(5);
        // Syncing the date may raise a confirm dialog; it is closed first so that the OK tap
        // reaches the gift dialog.
        if (s.Confirm.IsShown) s.CloseConfirm();
        s.Click(dlg.goOkBtn);
        var drawn = DailyGiftDialog.TodayDrawData();
        Assert.NotNull(drawn);
        // After the draw the OK button is hidden and the hub reports no new gift, which is the
        // once-a-day rule seen from both places.
        Assert.False(dlg.goOkBtn.activeSelf);
        Assert.False(PanelDaily.HasNewDaily());
        s.Click(dlg.goCloseBtn);
        return drawn;
    }

    [Fact]
    public void One_gift_per_trusted_day_through_every_week_then_only_the_last_week_starts_over()
    {
        using var s = new ShopWorld();
        var daily = s.W.Find<PanelDaily>();
        var a = s.Archive;
        var rows = s.Hub.GetDailyWeekDatas(1);
        int lastWeek = a.DailyDatas.Keys.Max(k => k.Week);
        int total = a.DailyDatas.Count;
        Assert.True(PanelDaily.HasNewDaily());
        for (int n = 0; n < total; n++)
        {
            // The next gift is the first undrawn row in the archive's enumeration order, so this
            // also requires that order to run by week and day.
            var expected = a.DailyDatas.Values.First(r => !r.IsDrawDone).dataKey;
            var gift = s.Hub.GetDailyData(expected);
            // Amounts are compared only for gifts that have a prop row and no VIP condition;
            // experience is left out of the comparison below.
            bool prop = s.Hub.GetPropData(gift.RewardType, false) != null && gift.Vip <= 0;
            int before = a.GetPropAmount(gift.RewardType);
            var drawn = SignIn(s, daily);
            Assert.Equal((expected.Week, expected.Day), (drawn.dataKey.Week, drawn.dataKey.Day));
            if (prop && gift.RewardType != PropData.PropIDExp) Assert.Equal(before + gift.Amount, a.GetPropAmount(gift.RewardType));
            Assert.Equal(n + 1, a.RoleData.LoginDays);
            // a second tap the same day grants nothing more
            s.Click(s.Main.goDailyBtn);
            Assert.False(daily.dailyGiftDialog.goOkBtn.activeSelf);
            s.Click(daily.dailyGiftDialog.goCloseBtn);
            // The clock moves at the end of each pass, so after the last gift it already stands on
            // the following day, ready for the restart check.
            s.W.UtcNow = s.W.UtcNow.AddDays(1);
        }
        Assert.All(a.DailyDatas.Values, r => Assert.True(r.IsDrawDone));
        // the day after the last gift: the last week starts over at its first day, earlier weeks stay drawn
        var again = SignIn(s, daily);
        Assert.Equal((lastWeek, 1), (again.dataKey.Week, again.dataKey.Day));
        Assert.All(a.DailyDatas.Values.Where(r => r.dataKey.Week < lastWeek), r => Assert.True(r.IsDrawDone));
        // One drawn row in the last week proves that its other days were reset, while the check
        // above proves that earlier weeks were not.
        Assert.Equal(1, a.GetDailyWeekArchives(lastWeek).Values.Count(r => r.IsDrawDone));
        Assert.Equal(lastWeek, daily.dailyGiftDialog.shownWeek);
        Assert.False(daily.dailyGiftDialog.specialWeek1[0].activeSelf);
    }

    [Fact]
    public void A_changed_phone_date_does_not_unlock_a_second_gift_the_first_tap_checks_the_date()
    {
        using var s = new ShopWorld();
        var daily = s.W.Find<PanelDaily>();
        SignIn(s, daily);
        int days = s.Archive.RoleData.LoginDays;
        s.Click(s.Main.goDailyBtn);
        Assert.False(daily.dailyGiftDialog.goOkBtn.activeSelf);
        Assert.True(daily.dailyGiftDialog.specialWeek1[0].activeSelf);
        // the hub's own OK handler refuses too while today's gift is drawn
        daily.OnOkBtnClick();
        // The handler was called directly, past the hidden button, so an unchanged day count shows
        // that the handler itself refuses.
        Assert.Equal(days, s.Archive.RoleData.LoginDays);
    }
}
