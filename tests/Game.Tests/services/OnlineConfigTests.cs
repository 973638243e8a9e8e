/*
 * Checks how rows delivered as JSON to CloudUtil.SaveTrigger become the one row that
 * GetDefaultTriggerData returns, and how that row answers its switches. Rows are matched by
 * channel and app version, and the carrier can keep some default values in place of delivered
 * ones. These inputs are static fields of DataCenter, so the tests that deliver rows first create
 * a Config, which sets the fields and restores them on Dispose. The last test follows a new row on
 * to the payment layer.
 */
using Engine;
using Game;
using Game.Tests.Data;

namespace Game.Tests.Services;

public class OnlineConfigTests
{
    sealed class Config : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so these hold the values from before
        /// the test.
        /// </summary>
        readonly string channel = DataCenter.channelID, op = DataCenter.operatorType;
        readonly int version = DataCenter.versionCode;
        public Config(string channel = "SP001", string op = "0", int version = 100)
        {
            // The parameter hides the field of the same name here, while Dispose reads the field;
            // that is how one name serves both the new and the saved value.
            DataCenter.channelID = channel;
            DataCenter.operatorType = op;
            DataCenter.versionCode = version;
        }
        public void Dispose()
        {
            DataCenter.channelID = channel;
            DataCenter.operatorType = op;
            DataCenter.versionCode = version;
        }
    }

    [Fact]
    public void With_nothing_delivered_the_default_row_answers_every_switch()
    {
        using var host = new HeadlessHost();
        var cloud = CloudUtil.instance;
        var row = cloud.GetDefaultTriggerData();
        Assert.False(cloud.IsNetTriggerData);
        Assert.True(row.IsEnablePT() && row.IsEnableDeluxe() && row.IsEnableSenior());
        Assert.True(row.IsChooseCardEnable());
        Assert.False(row.IsEnableMystical() || row.IsEnableMysticalForcePay() || row.IsEnableHeroWeaponFinger() || row.IsQQunEnable());
        Assert.Equal(("4-11-12", "7", "3", "2"), (row.S1_Main_GameStart_Order, row.S10_Battle_NoProp_Order, row.S21_No_Coin_Order, row.S22_No_Diamond_Order));
        // The default row hands back the id it was given.
        Assert.Equal("81105", row.QueryCloseLevelID("81105"));
        Assert.False(row.IsEnableFailLevel(5));
        Assert.False(row.IsVersionCodeTipEnable(100));
        Assert.Equal(DataMsg.GetLang("TIP_BTN_BUY"), row.GetBtnTextHotSellBuy());
        Assert.Equal(1, row.PayType);
    }

    /// <summary>
    /// A delivered row is not filled up from the default row: the missing order key reads as empty
    /// text where the default has "4-11-12", and PayType is 0 where the default has 1.
    /// </summary>
    [Fact]
    public void A_delivered_row_reads_missing_keys_as_empty_and_answers_by_its_own_values()
    {
        using var host = new HeadlessHost();
        using var config = new Config();
        CloudUtil.instance.SaveTrigger("""
            [{"p1":"SP001","p5":"0","p10":"2","p11":"3-12","p12":"1","p16":"Grab it","p71":"1","p72":"1","p73":"120","p70":"1"}]
            """);
        var row = CloudUtil.instance.GetDefaultTriggerData();
        Assert.True(CloudUtil.instance.IsNetTriggerData);
        Assert.False(row.IsEnablePT() || row.IsEnableDeluxe() || row.IsEnableSenior());
        Assert.False(row.IsChooseCardEnable());
        Assert.True(row.IsEnableMystical() && row.IsEnableMysticalForcePay() && row.IsEnableHeroWeaponFinger() && row.IsQQunEnable());
        Assert.Equal("", row.QueryCloseLevelID("81105"));
        // "3-12" is split at the dash, so levels 12 and 3 match, while level 1 does not although
        // the text contains that digit.
        Assert.True(row.IsEnableFailLevel(12));
        Assert.True(row.IsEnableFailLevel(3));
        Assert.False(row.IsEnableFailLevel(1));
        // The tip shows at 119 and not at 120, so the bound itself is excluded.
        Assert.True(row.IsVersionCodeTipEnable(119));
        Assert.False(row.IsVersionCodeTipEnable(120));
        Assert.Equal("Grab it", row.GetBtnTextHotSellBuy());
        Assert.Equal("", row.S1_Main_GameStart_Order);
        Assert.Equal(0, row.PayType);
    }

    /// <summary>
    /// "999" enables both levels tried, while "0" and "null" enable none, not even level 0. "15"
    /// must not match level 5, which a plain substring search would get wrong.
    /// </summary>
    [Theory]
    [InlineData("999", 1, true)]
    [InlineData("999", 77, true)]
    [InlineData("0", 0, false)]
    [InlineData("null", 5, false)]
    [InlineData("5", 5, true)]
    [InlineData("15", 5, false)]
    public void Fail_levels_compare_whole_parts(string p11, int level, bool enabled)
    {
        using var host = new HeadlessHost();
        using var config = new Config();
        CloudUtil.instance.SaveTrigger("[{\"p1\":\"ALL\",\"p11\":\"" + p11 + "\"}]");
        Assert.Equal(enabled, CloudUtil.instance.GetDefaultTriggerData().IsEnableFailLevel(level));
    }

    /// <summary>
    /// "0" falls back to the id passed in, and "72" replaces it.
    /// </summary>
    [Theory]
    [InlineData("72", "12", "72")]
    [InlineData("0", "12", "12")]
    public void The_tutorial_level_switch_passes_a_configured_id_or_the_default(string p71, string fallback, string expected)
    {
        using var host = new HeadlessHost();
        using var config = new Config();
        CloudUtil.instance.SaveTrigger("[{\"p1\":\"ALL\",\"p71\":\"" + p71 + "\"}]");
        Assert.Equal(expected, CloudUtil.instance.GetDefaultTriggerData().QueryCloseLevelID(fallback));
    }

    [Fact]
    public void The_row_in_force_is_the_last_accepted_of_this_channel_before_any_every_channel_row()
    {
        using var host = new HeadlessHost();
        using var config = new Config(version: 100);
        using var log = new LogCapture();
        var cloud = CloudUtil.instance;
        cloud.SaveTrigger("""
            [{"p1":"SP001","p4":"1"},{"p1":"SP001","p2":"1","p3":"101","p4":"2"},{"p1":"ALL","p4":"3"},{"p1":"OTHER","p4":"4"}]
            """);
        Assert.Equal(1, cloud.GetDefaultTriggerData().OpCode);
        // The channel list holds both SP001 rows, including the one refused for its version, so
        // its count does not tell how many rows can come into force. The OTHER row enters neither
        // list.
        Assert.Equal((2, 1), (cloud.MatchSpecialList.Count, cloud.MatchAllList.Count));
        cloud.SaveTrigger("""[{"p1":"SP001","p4":"1"},{"p1":"SP001","p2":"3","p3":"100","p4":"2"},{"p1":"ALL","p4":"3"}]""");
        // Both SP001 rows are accepted now, and the later one wins.
        Assert.Equal(2, cloud.GetDefaultTriggerData().OpCode);
        cloud.SaveTrigger("""[{"p1":"SP001","p2":"1","p3":"7","p4":"2"},{"p1":"ALL","p4":"3"}]""");
        // The only SP001 row is refused at version 100, so the every-channel row takes over.
        Assert.Equal(3, cloud.GetDefaultTriggerData().OpCode);
        Assert.Contains("使用默认渠道云参数列表", log.Texts);
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    public void Trigger_version_type_2_accepts_versions_up_to_its_code(int appVersion, bool accepted)
    {
        using var host = new HeadlessHost();
        using var config = new Config(version: appVersion);
        CloudUtil.instance.SaveTrigger("""[{"p1":"ALL","p2":"2","p3":"100","p4":"9"}]""");
        // When the only row is refused, the built-in default row answers, and IsNetTriggerData
        // stays false.
        Assert.Equal(accepted, CloudUtil.instance.GetDefaultTriggerData().OpCode == 9);
        Assert.Equal(accepted, CloudUtil.instance.IsNetTriggerData);
    }

    /// <summary>
    /// For carrier 2, the value 1 keeps default posters and skins, while 2 keeps only the skins.
    /// Carrier 0 takes the delivered values even when the switch is 1.
    /// </summary>
    [Theory]
    [InlineData("2", "1", true, true)]
    [InlineData("2", "2", false, true)]
    [InlineData("1", "1", true, true)]
    [InlineData("0", "1", false, false)]
    [InlineData("3", "0", false, false)]
    public void The_carrier_switch_keeps_the_default_posters_and_skins(string carrier, string p7, bool keepsPosters, bool keepsSkins)
    {
        using var host = new HeadlessHost();
        using var config = new Config(op: carrier);
        // "p6" and "p7" carry the same value so carriers 1 and 2 read alike.
        CloudUtil.instance.SaveTrigger("[{\"p1\":\"ALL\",\"p6\":\"" + p7 + "\",\"p7\":\"" + p7 + "\",\"p10\":\"1\",\"p11\":\"3\",\"p40\":\"9\",\"p22\":\"10\",\"p60\":\"1\"}]");
        var row = CloudUtil.instance.GetDefaultTriggerData();
        Assert.Equal(keepsPosters, row.S1_Main_GameStart_Order == "4-11-12");
        // The delivered p11 enables level 3 and the default row does not, so this tells which of
        // the two is in use.
        Assert.Equal(keepsPosters, !row.IsEnableFailLevel(3));
        Assert.Equal(keepsSkins, row.PayID6_Coin288888_Skin == 0 && !row.IsEnableMystical());
        Assert.True(row.IsEnablePT());
    }

    /// <summary>
    /// Empty text keeps the rows here, whereas an empty redeem text clears its table. The last case
    /// has a readable row, but one bad element refuses the whole text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"p1\":\"ALL\"}")]
    [InlineData("[{\"p1\":\"ALL\"},3]")]
    public void A_trigger_text_that_does_not_read_keeps_the_rows_in_force(string text)
    {
        using var host = new HeadlessHost();
        using var config = new Config();
        var cloud = CloudUtil.instance;
        cloud.SaveTrigger("""[{"p1":"ALL","p4":"5"}]""");
        int raised = 0;
        // Attached after the first save, so only the refused text could raise the count.
        cloud.OnTriggerChanged += () => raised++;
        cloud.SaveTrigger(text);
        Assert.Equal(5, cloud.GetDefaultTriggerData().OpCode);
        Assert.Equal(0, raised);
    }

    [Theory]
    [InlineData("0", SwitchPayTypes.Operator)]
    [InlineData("1", SwitchPayTypes.Other)]
    [InlineData("2", SwitchPayTypes.Other)]
    public void The_bridge_tells_the_pay_sdk_the_route_of_each_new_row(string payType, SwitchPayTypes expected)
    {
        using var host = new HeadlessHost();
        using var config = new Config();
        // The bridge and its recording layer have to be in place before SaveTrigger, because the
        // route is passed on when the new row arrives.
        new GameObject("bridge").AddComponent<VeskAppUtil>();
        var layer = new RecordingLayer();
        VeskAppUtil.CrossPlatformUtil = layer;
        CloudUtil.instance.SaveTrigger("[{\"p1\":\"ALL\",\"p5\":\"" + payType + "\"}]");
        // Exactly one call is expected for one save. Only "0" selects the operator route.
        Assert.Equal(new[] { expected }, layer.Switches);
    }
}
