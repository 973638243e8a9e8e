/*
 * Checks how redeem codes are drawn from a table held in CloudUtil. World() loads a game world,
 * fixes the app version at 100 and the cached network date at 2026-03-01, then stores Table
 * through SaveRedeem; the rows are chosen around those two values. The tests then call DrawRedeem
 * or GetRedeemData and compare the message, the rewards and the record left in the archive.
 * CloudUtil is reached through a shared instance, so the table has to be saved again before a test
 * draws from it.
 */
using Engine;
using Game;
using Game.Tests.Data;

namespace Game.Tests.Services;

public class LocalRedeemTests
{
    // The cached network date is set to 2026-03-01.
    const string Table = """
        [{"p1":"GIFT","p13":"63002","p14":"100","p15":"0","p16":"5","p17":"63003","p18":"0","p19":"63004","p20":"7"},
         {"p1":"MINE","p3":"1","p4":"acc-1","p13":"63002","p14":"1"},
         {"p1":"NOACC","p3":"1","p4":"","p13":"63002","p14":"1"},
         {"p1":"NEW","p5":"2","p6":"101"},
         {"p1":"EXACT","p5":"1","p6":"99"},
         {"p1":"LATER","p7":"1","p8":"2026-03-02"},
         {"p1":"FIRST","p7":"1","p8":"2026-03-01","p9":"1","p10":"2026-03-01","p13":"63002","p14":"1"},
         {"p1":"OVER","p9":"1","p10":"2026-02-28"},
         {"p1":"BADDATE","p9":"1","p10":"soon"},
         {"p1":"CMD","p11":"1","p12":"ResetTime"},
         {"p1":"BADCMD","p11":"1","p12":"Wipe"},
         {"p1":"GIFT","p13":"63003","p14":"999"}]
        """;

    static DataWorld World()
    {
        var w = new DataWorld().Loaded();
        DataCenter.versionCode = 100;
        w.Hub.PhoneCachedNetTime = new DateTime(2026, 3, 1);
        CloudUtil.instance.SaveRedeem(Table);
        return w;
    }

    /// <summary>
    /// MINE is bound to acc-1, so another or an empty uid gets the same answer as an unknown code,
    /// and NOACC shows that an empty bound account does not match an empty uid. FIRST starts and
    /// ends on the cached date itself, so both bounds are inclusive. The unreadable end date "soon"
    /// counts as expired. BADCMD fails but still leaves a record.
    /// </summary>
    [Theory]
    [InlineData("NONE", "acc-1", "兑换码无效！", false)]
    [InlineData("MINE", "acc-2", "兑换码无效！", false)]
    [InlineData("MINE", "", "兑换码无效！", false)]
    [InlineData("NOACC", "", "兑换码无效！", false)]
    [InlineData("NEW", "acc-1", "游戏版本太低，兑换码无效！", false)]
    [InlineData("EXACT", "acc-1", "游戏版本不匹配，兑换码无效！", false)]
    [InlineData("LATER", "acc-1", "兑换尚未开始！", false)]
    [InlineData("OVER", "acc-1", "兑换码已过期！", false)]
    [InlineData("BADDATE", "acc-1", "兑换码已过期！", false)]
    [InlineData("BADCMD", "acc-1", "解析命令失败！", true)]
    [InlineData("MINE", "acc-1", "兑换成功！", true)]
    [InlineData("FIRST", "acc-1", "兑换成功！", true)]
    public void Codes_are_tested_in_order_and_a_record_exists_only_past_the_account_version_and_date_tests(string code, string uid, string message, bool recorded)
    {
        using var w = World();
        bool ok = CloudUtil.instance.DrawRedeem(uid, code, out _, out _, out var text);
        Assert.Equal(message, text);
        Assert.Equal(message == "兑换成功！", ok);
        Assert.Equal(recorded, w.Archive.GetRedeemArchive(code) != null);
    }

    [Fact]
    public void A_gift_grants_its_listed_goods_once_and_records_the_draw_date()
    {
        using var w = World();
        int coin = w.Archive.Coin;
        Assert.True(CloudUtil.instance.DrawRedeem("", "GIFT", out var row, out var rewards, out _));
        Assert.Equal("GIFT", row.ID);
        // The row lists four pairs: 63002 x100, 0 x5, 63003 x0 and 63004 x7. The pair with id 0
        // and the one with amount 0 are dropped. The second GIFT row with 63003 x999 does not
        // replace or extend the first.
        Assert.Equal(new[] { ("63002", 100), ("63004", 7) }, rewards.Select(r => (r.RewardType, r.Amount)));
        Assert.Equal(coin + 100, w.Archive.Coin);
        var record = w.Archive.GetRedeemArchive("GIFT");
        Assert.True(record.IsDrawDone);
        Assert.Equal("2026-03-01", record.DrawTime);

        // The record written by the first draw blocks this one, and the out list comes back empty,
        // not null.
        Assert.False(CloudUtil.instance.DrawRedeem("", "GIFT", out _, out rewards, out var again));
        Assert.Equal("兑换码已被使用！", again);
        Assert.Empty(rewards);
        Assert.Equal(coin + 100, w.Archive.Coin);
        Assert.Contains(w.Log.Errors, e => e.StartsWith("礼包码重复"));
        Assert.DoesNotContain(w.Log.Texts, t => t.Contains("GIFT"));
    }

    [Fact]
    public void The_reset_command_moves_every_day_bound_time_to_yesterday()
    {
        using var w = World();
        Assert.True(CloudUtil.instance.DrawRedeem("", "CMD", out _, out var rewards, out _));
        Assert.Empty(rewards);
        // The cached date 2026-03-01 less one day is 2026-02-28.
        Assert.All(w.Archive.DailyDatas.Values, d => Assert.Equal("2026-02-28", d.DrawTime));
        Assert.All(w.Archive.LevelDatas.Values, l => Assert.Equal("2026-02-28", l.RakeTime));
        Assert.All(w.Archive.TaskDatas.Values, t => Assert.Equal("2026-02-28", t.Time));
        Assert.Equal(new DateTime(2026, 2, 28), w.Hub.PhoneCachedNetTime);
        // The record of CMD survives its own reset, so the command cannot be drawn twice.
        Assert.False(CloudUtil.instance.DrawRedeem("", "CMD", out _, out _, out var again));
        Assert.Equal("兑换码已被使用！", again);
    }

    /// <summary>
    /// The second case holds a readable X row before the bad element; X must still be absent, so a
    /// table is taken whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[{\"p1\":\"X\"},\"Y\"]")]
    [InlineData("{\"p1\":\"X\"}")]
    public void A_redeem_text_that_does_not_read_whole_keeps_the_old_table(string text)
    {
        using var w = World();
        CloudUtil.instance.SaveRedeem(text);
        Assert.NotNull(CloudUtil.instance.GetRedeemData("GIFT"));
        Assert.Null(CloudUtil.instance.GetRedeemData("X"));
        Assert.Contains("礼包码解析失败！", w.Log.Errors);
    }

    /// <summary>
    /// Empty text is a valid delivery of no rows, unlike unreadable text, which leaves the old
    /// table standing.
    /// </summary>
    [Fact]
    public void An_empty_redeem_text_clears_the_table()
    {
        using var w = World();
        CloudUtil.instance.SaveRedeem("");
        Assert.False(CloudUtil.instance.DrawRedeem("", "GIFT", out _, out _, out var message));
        Assert.Equal("兑换码无效！", message);
    }
}
