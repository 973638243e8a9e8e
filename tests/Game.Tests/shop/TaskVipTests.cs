/*
 * Plays the task list and the VIP screen through the real menu and checks that rewards are paid,
 * records move on and daily counters reset. The tests build their own ShopWorld and most pin the
 * trusted date first, because task periods and daily allowances are measured against it. They then
 * write straight into the archive records, raise the matching hub change or open the panel, and
 * click buttons as a player would. Results are compared on both sides, in the stored archive and
 * in what the widgets show. The archive belongs to one ShopWorld, but the language setting is
 * static and has to be put back.
 */
using Engine;
using Game;

namespace Game.Tests.Shop;

public class TaskVipTests
{
    /// <summary>
    /// Tests change fields on the returned record and read them back through later calls, so this
    /// must hand out the stored record itself and not a copy.
    /// </summary>
    static TaskDataArchive Rec(ShopWorld s, string id) => s.Archive.GetTaskArchive(id);

    /// <summary>
    /// Drops the time of day, so moving on by AddDays(1) is exactly one day. Assigning
    /// PhoneCachedNetTime also reaches open menus, unlike writing the stored date text in RoleData.
    /// </summary>
    static void SetTrustedDay(ShopWorld s, DateTime day) => s.Hub.PhoneCachedNetTime = day.Date;

    /// <summary>
    /// Hidden cells are skipped before their archiveData is read. Single then fails the test if no
    /// visible row, or more than one, carries the id.
    /// </summary>
    static TaskGridItem Row(PanelTask panel, string id)
        => panel.Grid.GridItems.Select(g => g.GetComponent<TaskGridItem>()).Single(c => c.gameObject.activeSelf && c.archiveData.ID == id);

    /// <summary>
    /// Follows the kill kind through its states: a completed task is offered, claiming it brings up
    /// the next unfinished one, and with all of them drawn the list falls back to one drawn entry.
    /// </summary>
    [Fact]
    public void Tasks_list_one_per_kind_and_a_claim_pays_the_rewards_and_moves_the_kind_on()
    {
        using var s = new ShopWorld();
        // The date is set before it is read back as text, so the records reset below start their
        // period today and cannot expire during the test.
        SetTrustedDay(s, s.W.UtcNow);
        var today = DataCenter.DateText(s.Hub.PhoneCachedNetTime);
        // three kill tasks: drawn, completed and in progress
        foreach (var id in new[] { "91002", "93401", "93402", "93403" }) Rec(s, id).ResetTask(today);
        Rec(s, "91002").IsCompeleted = true; Rec(s, "91002").IsDraw = true;
        Rec(s, "93401").IsCompeleted = true;
        var panel = s.W.Find<PanelTask>();
        Assert.True(panel.HasNewTask(), string.Join(";", panel.ShownArchiveDatas.Values.Select(r => r.ID + r.IsCompeleted + r.IsDraw)));
        // The flags above were written directly to the records, so the hub has to be told before
        // the badge on the main screen is checked.
        s.Hub.ChangeTask();
        var badge = s.Main.taskBtn.GetComponent<NotifyNewFlag>().goNew;
        Assert.True(badge.activeSelf);

        s.Click(s.Main.taskBtn);
        Assert.Equal(PanelStack.Task, s.W.Current);
        // 91002 has a smaller id but is already drawn, so the completed and unclaimed 93401 takes
        // the kind's single place.
        Assert.Equal("93401", panel.ShownArchiveDatas[TaskData.SubIDKill].ID);
        Assert.Equal(panel.ShownArchiveDatas.Count, panel.Grid.GridItems.Count(g => g.activeSelf));
        // sub ids are unique on screen; the share task stays in progress with no button
        var share = Row(panel, panel.ShownArchiveDatas[TaskData.SubIDShare].ID);
        Assert.True(share.goUncompleted.activeSelf);
        Assert.False(share.goDrawBtn.activeSelf || share.goGoToBtn.activeSelf);

        var row = Row(panel, "93401");
        Assert.True(row.goDrawBtn.activeSelf);
        // The row may lie outside the list's clip, so it is dragged into view before the click.
        s.ScrollTo(row.goDrawBtn);
        int diamonds = s.Archive.Diamond;
        s.Click(row.goDrawBtn);
        Assert.Equal(diamonds + 30, s.Archive.Diamond);
        Assert.True(Rec(s, "93401").IsDraw);
        Assert.True(s.Confirm.IsShown);
        s.CloseConfirm();
        // 93402 is only in progress, so it is listed but leaves nothing to claim, and the badge
        // goes out with it.
        Assert.Equal("93402", panel.ShownArchiveDatas[TaskData.SubIDKill].ID);
        Assert.False(panel.HasNewTask());
        Assert.False(badge.activeSelf);

        // every kill task drawn: the smallest id is listed, as drawn
        foreach (var id in new[] { "93402", "93403" }) { Rec(s, id).IsCompeleted = true; Rec(s, id).IsDraw = true; }
        s.Hub.ChangeTask();
        Assert.Equal("91002", panel.ShownArchiveDatas[TaskData.SubIDKill].ID);
        var drawn = Row(panel, "91002");
        Assert.True(drawn.goDrawDone.activeSelf);
        Assert.False(drawn.goDrawBtn.activeSelf);
    }

    [Fact]
    public void A_task_whose_period_ran_out_starts_over_and_the_cloud_task_leads_to_settings()
    {
        using var s = new ShopWorld();
        var now = s.W.UtcNow.Date;
        SetTrustedDay(s, now);
        var daily = Rec(s, "91001");        // one-day period
        // Started yesterday with a one-day period, so it has run out today. All three progress
        // fields are filled so that the reset has something to clear.
        daily.ResetTask(DataCenter.DateText(now.AddDays(-1)));
        daily.Amount = 3; daily.IsCompeleted = true; daily.IsDraw = true;
        var fresh = Rec(s, "91004");
        fresh.ResetTask(DataCenter.DateText(now));
        fresh.Amount = 150;
        var weekly = Rec(s, "93701");       // seven-day period started six days ago
        // Six of seven days have passed, so the 12 survives today. Moving the date on by one makes
        // it seven, and the amount falls to 0.
        weekly.ResetTask(DataCenter.DateText(now.AddDays(-6)));
        weekly.Amount = 12;

        var panel = s.W.Find<PanelTask>();
        // Nothing announces the record changes here, so opening the panel is what has to apply the
        // expiry. It also stamps the expired task with today's date.
        s.Click(s.Main.taskBtn);
        Assert.Equal((0, false, false, DataCenter.DateText(now)), (daily.Amount, daily.IsDraw, daily.IsCompeleted, daily.Time));
        Assert.Equal(150, fresh.Amount);
        Assert.Equal(12, weekly.Amount);
        SetTrustedDay(s, now.AddDays(1));                  // the day change refreshes the open list
        Assert.Equal(0, weekly.Amount);

        var cloud = Row(panel, panel.ShownArchiveDatas[TaskData.SubIDCloudSave].ID);
        Assert.True(cloud.goGoToBtn.activeSelf);
        s.ScrollTo(cloud.goGoToBtn);
        s.Click(cloud.goGoToBtn);
        Assert.Equal(PanelStack.Option, s.W.Current);
    }

    [Fact]
    public void Vip_and_month_card_daily_tasks_are_rearmed_once_a_day_and_pay_their_gifts()
    {
        using var s = new ShopWorld();
        var a = s.Archive;
        var day = s.W.UtcNow.Date;
        SetTrustedDay(s, day);
        a.RoleVipData.Level = 2;                               // 4 sweep cards a day
        a.RoleMonthCardData.RechargeCount = 1;                 // one card bought
        // Level and RechargeCount were set directly, so this call is what marks both daily tasks
        // as completed.
        s.Hub.ChangeVipLevel();
        Assert.True(Rec(s, TaskData.IDVip).IsCompeleted);
        Assert.True(Rec(s, TaskData.IDMonthCard).IsCompeleted);

        var panel = s.W.Find<PanelTask>();
        s.Click(s.Main.taskBtn);
        var vip = Row(panel, TaskData.IDVip);
        // The expected icon and text come from the hub for 4 cards, matching the level 2
        // allowance, so the row is checked against the same source.
        s.Hub.QueryGoodsInfo(PropData.PropIDRake, 4, out var sprite, out var dsp, out _);
        Assert.Equal((sprite, dsp), (vip.reward1.spriteName, vip.reward1Label.text));
        Assert.False(vip.reward2.gameObject.activeSelf);
        int cards = a.GetPropAmount(PropData.PropIDRake);
        s.ScrollTo(vip.goDrawBtn);
        s.Click(vip.goDrawBtn);
        s.CloseConfirm();
        Assert.Equal(cards + 4, a.GetPropAmount(PropData.PropIDRake));
        // Claiming the task spends the same daily allowance: 4 allowed less 4 paid leaves 0.
        Assert.Equal(0, VipCenter.instance.QueryLeftAmount(VipCheckTypes.DailyRakeCard));

        var month = Row(panel, TaskData.IDMonthCard);
        Assert.Contains(a.RoleMonthCardData.DrawProgressString(), month.nameLabel.text);
        int diamonds = a.Diamond;
        s.ScrollTo(month.goDrawBtn);
        s.Click(month.goDrawBtn);
        s.CloseConfirm();
        Assert.Equal(1, a.RoleMonthCardData.TodayDrawCount);
        Assert.True(a.Diamond > diamonds);

        // drawn today: nothing re-arms them until the trusted date moves on
        s.Hub.ChangeVipLevel();
        Assert.False(panel.ShownArchiveDatas.ContainsKey(TaskData.SubIDVip));
        Assert.False(panel.ShownArchiveDatas.ContainsKey(TaskData.SubIDMonthCard));
        SetTrustedDay(s, day.AddDays(1));
        Assert.Equal(0, a.RoleMonthCardData.TodayDrawCount);
        Assert.Equal(4, VipCenter.instance.QueryLeftAmount(VipCheckTypes.DailyRakeCard));
        Assert.True(panel.ShownArchiveDatas.ContainsKey(TaskData.SubIDVip));
        Assert.True(panel.ShownArchiveDatas.ContainsKey(TaskData.SubIDMonthCard));
    }

    [Fact]
    public void Day_counters_reset_by_the_stored_reset_date_even_when_no_menu_heard_the_day_change()
    {
        using var s = new ShopWorld();
        var a = s.Archive;
        var day = s.W.UtcNow.Date;
        SetTrustedDay(s, day);
        a.RoleVipData.Level = 3;
        // Level 3 allows 6 cards a day, so this uses them all. The next call gives no amount and
        // counts as 1.
        VipCenter.instance.CostEnable(VipCheckTypes.DailyRakeCard, 6);
        VipCenter.instance.CostEnable(VipCheckTypes.DailyBuyEnergy);
        a.RoleMonthCardData.TodayDrawCount = 1;
        // a second day-change notice on the same day resets nothing
        s.Hub.ChangeDay();
        Assert.Equal((6, 1, 1), (a.RoleVipData.TodayRakeCard, a.RoleVipData.TodayBuyEnergy, a.RoleMonthCardData.TodayDrawCount));

        // the trusted date moves on with nobody listening (as in a battle): the next read of a counter resets them
        a.RoleData.CachedNetTime = DataCenter.DateText(day.AddDays(1));
        // A full 6 shows that the spend was cleared; with the old count kept it would be 0. The
        // query runs before the raw counters are compared because it is the read that brings the
        // reset.
        Assert.Equal(6, VipCenter.instance.QueryLeftAmount(VipCheckTypes.DailyRakeCard));
        Assert.Equal((0, 0, 0, 0, 0), (a.RoleVipData.TodayRakeCard, a.RoleVipData.TodayBuyEnergy, a.RoleVipData.TodayRevive1,
            a.RoleVipData.TodayRevive2, a.RoleMonthCardData.TodayDrawCount));
        Assert.Equal(DataCenter.DateText(day.AddDays(1)), a.RoleVipData.ResetTime);

        // the reset date is kept with the save
        var copy = new VipDataArchive();
        // The reset compares against this date, so it has to survive a trip through JSON into a
        // new record.
        copy.ParseData(a.RoleVipData.JsonNode());
        Assert.Equal(a.RoleVipData.ResetTime, copy.ResetTime);
    }

    /// <summary>The recharge a VIP level needs reads with its thousands grouped as the player's language groups them.</summary>
    [Fact]
    public void Vip_recharge_amounts_are_grouped_in_the_players_language()
    {
        // The language is static and outlives the world. The world is disposed at the end of the
        // try block, before the finally restores the old value.
        var before = Localization.Language;
        try
        {
            using var s = new ShopWorld();
            var vip = s.W.Find<PanelVip>();
            // Amounts from 10000 up have at least five digits, so grouping by thousands must put
            // in a separator. The NotEmpty check keeps the loops from passing without testing
            // anything.
            var big = s.Hub.VipDatas.Where(r => long.Parse(r.GetI18nPriceDisplay()) >= 10000).ToList();
            Assert.NotEmpty(big);
            foreach (var (lang, sep) in new[] { ("English", ","), ("русский", " "), ("Deutsch", ".") })
            {
                Localization.Language = lang;
                foreach (var row in big)
                {
                    // The texts are rebuilt after the language switch, since they are formatted
                    // when loaded.
                    vip.LoadPrivilegeDatas(row.Level);
                    var shown = Localization.GroupDigits(long.Parse(row.GetI18nPriceDisplay()));
                    // Checked separately because the next assert also uses GroupDigits, and would
                    // still pass if both sides came out ungrouped.
                    Assert.Contains(sep, shown);
                    Assert.Contains(PanelVip.GetKeyString(s.Hub.GetI18nPricePrefix() + shown), vip.privilegeDatas[0]);
                }
            }
        }
        finally { Localization.Language = before; }
    }

    [Fact]
    public void Vip_screen_shows_progress_privileges_and_pays_each_level_gift_once()
    {
        using var s = new ShopWorld();
        var a = s.Archive;
        var vip = s.W.Find<PanelVip>();
        s.Click(s.Main.goVipBtn);
        Assert.Equal(PanelStack.Vip, s.W.Current);
        // level 0: browsing level 1, nothing to draw
        Assert.Equal(("0", "1", "1"), (vip.currentLevelLabel.text, vip.nextLevelLabel.text, vip.previewLevelLabel.text));
        Assert.False(vip.goDrawBtnEnable.activeSelf);
        Assert.True(vip.goDrawBtnDisable.activeSelf);
        Assert.Equal(Localization.Get("TIP_VIP_LOCKED"), vip.drawDisableLabel.text);
        Assert.False(vip.goPrevBtn.activeSelf);
        Assert.Contains(PanelVip.GetKeyString(s.Hub.GetI18nPricePrefix() + s.Hub.GetVipData(1).GetI18nPriceDisplay()), vip.privilegeDatas[0]);
        Assert.Contains(PanelVip.GetDscString(DataMsg.GetLang("TIP_VIP_PRVL_3")).Replace("{0}", PanelVip.GetKeyString("2")), vip.privilegeDatas);

        // 7000 cents recharged: level 2, 70 of the 100 toward level 3
        s.Hub.AddRecharge(7000);
        Assert.Equal(2, a.RoleVipData.Level);
        // The level is stored at once, but the open screen gets a frame to update before its
        // labels are read.
        s.Frames();
        Assert.Equal(("2", "3"), (vip.currentLevelLabel.text, vip.nextLevelLabel.text));
        // 7000 cents are 70 units, and 70 of 100 fills 0.7 of the bar, compared to three decimals.
        Assert.Equal(0.7f, vip.rechargeProgress.value, 3);
        Assert.StartsWith("70/", vip.rechargeLabel.text);
        // the fill grows from the bar's left end
        UISystem.Current.Layout();
        UIRect bar = vip.rechargeProgress.GetComponent<UIWidget>().screenRect, fill = vip.rechargeProgress.foreground.screenRect;
        Assert.InRange(fill.x - bar.x, 0f, 4f);
        Assert.InRange(fill.width / bar.width, 0.66f, 0.7f);

        // The recharge raised the level but left the preview on 1, so one step reaches level 2,
        // whose gift can now be drawn.
        s.Click(vip.goNextBtn);
        Assert.Equal("2", vip.previewLevelLabel.text);
        Assert.True(vip.goDrawBtnEnable.activeSelf);
        int diamonds = a.Diamond;
        s.Click(vip.goDrawBtnEnable);
        Assert.Equal(diamonds + 100, a.Diamond);
        Assert.True(a.RoleVipData.IsRewardDrawDone(2));
        Assert.False(vip.goDrawBtnEnable.activeSelf);
        Assert.True(vip.goDrawBtnDisable.activeSelf);
        Assert.Equal(Localization.Get("TIP_VIP_CLAIMED"), vip.drawDisableLabel.text);
        var dlg = s.W.Find<RewardDialog>();
        Assert.True(dlg.gameObject.activeInHierarchy);
        // The reward dialog is closed before browsing goes on to the next level.
        s.Click(dlg.goOkBtn);
        // a level above the player's stays locked
        s.Click(vip.goNextBtn);
        Assert.Equal("3", vip.previewLevelLabel.text);
        Assert.False(vip.goDrawBtnEnable.activeSelf);
        Assert.Equal(Localization.Get("TIP_VIP_LOCKED"), vip.drawDisableLabel.text);
        s.Click(vip.goRechargeBtn);
        Assert.Equal(PanelStack.BuyDiamond, s.W.Current);
    }
}
