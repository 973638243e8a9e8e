/*
 * Fixes how TableCell converts one JSON cell to an int, float, bool or string, and what row
 * classes do when a column is absent. Bad input gives a default value instead of an exception, so
 * a wrong cell looks the same as a zero. The last test follows the same rule through ParseData on
 * whole rows.
 */
using Game;

namespace Game.Tests.Config;

public class TableCellTests
{
    /// <summary>
    /// Accepts an optional sign and digits with outer spaces. A decimal point or exponent gives 0
    /// even for a bare JSON number, as does 2147483648, one above int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("{\"v\":\"12\"}", 12)]
    [InlineData("{\"v\":12}", 12)]
    [InlineData("{\"v\":\" -7 \"}", -7)]
    [InlineData("{\"v\":\"+5\"}", 5)]
    [InlineData("{\"v\":3.0}", 0)]
    [InlineData("{\"v\":\"3.0\"}", 0)]
    [InlineData("{\"v\":\"1e2\"}", 0)]
    [InlineData("{\"v\":1e2}", 0)]
    [InlineData("{\"v\":\"12abc\"}", 0)]
    [InlineData("{\"v\":\"2147483648\"}", 0)]
    [InlineData("{\"v\":\"\"}", 0)]
    [InlineData("{\"v\":null}", 0)]
    [InlineData("{\"v\":true}", 0)]
    [InlineData("{}", 0)]
    public void Integer_cells(string row, int expected) => Assert.Equal(expected, TableCell.Int(Row.Of(row), "v"));

    /// <summary>
    /// Exponents and a leading point are accepted. A comma, Infinity, NaN and 1e50, which exceeds a
    /// float, give 0.
    /// </summary>
    [Theory]
    [InlineData("{\"v\":\"9.9\"}", 9.9f)]
    [InlineData("{\"v\":9.9}", 9.9f)]
    [InlineData("{\"v\":\"-1.5e1\"}", -15f)]
    [InlineData("{\"v\":\".5\"}", 0.5f)]
    [InlineData("{\"v\":\"3\"}", 3f)]
    [InlineData("{\"v\":\"9,9\"}", 0f)]
    [InlineData("{\"v\":\"Infinity\"}", 0f)]
    [InlineData("{\"v\":\"NaN\"}", 0f)]
    [InlineData("{\"v\":\"1e50\"}", 0f)]
    [InlineData("{\"v\":\"abc\"}", 0f)]
    [InlineData("{}", 0f)]
    public void Decimal_cells(string row, float expected) => Assert.Equal(expected, TableCell.Float(Row.Of(row), "v"));

    /// <summary>
    /// Truth is decided by exclusion: a missing cell, an empty text and false in any case are
    /// false. Everything else tried is true, even 0 and null.
    /// </summary>
    [Theory]
    [InlineData("{\"v\":\"true\"}", true)]
    [InlineData("{\"v\":\"False\"}", false)]
    [InlineData("{\"v\":\" FALSE \"}", false)]
    [InlineData("{\"v\":false}", false)]
    [InlineData("{\"v\":true}", true)]
    [InlineData("{\"v\":\"0\"}", true)]
    [InlineData("{\"v\":0}", true)]
    [InlineData("{\"v\":\"1\"}", true)]
    [InlineData("{\"v\":null}", true)]
    [InlineData("{\"v\":\"\"}", false)]
    [InlineData("{}", false)]
    public void Boolean_cells(string row, bool expected) => Assert.Equal(expected, TableCell.Bool(Row.Of(row), "v"));

    /// <summary>
    /// Numbers keep their spelling, so 3.0 is not shortened, and column names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("{\"v\":\"abc\"}", "abc")]
    [InlineData("{\"v\":12}", "12")]
    [InlineData("{\"v\":3.0}", "3.0")]
    [InlineData("{\"v\":null}", "null")]
    [InlineData("{\"v\":true}", "true")]
    [InlineData("{\"V\":\"x\"}", "")]
    [InlineData("{}", "")]
    public void Text_cells_keep_the_values_own_text(string row, string expected) => Assert.Equal(expected, TableCell.Text(Row.Of(row), "v"));

    [Fact]
    public void A_missing_cell_overrides_the_constructor_default()
    {
        var box = new RandomBoxData();
        Assert.Equal(1, box.BoxType);
        box.ParseData(Row.Of("{\"ID\":\"69001\",\"GoodsID\":\"\"}"));
        Assert.Equal(0, box.BoxType);
        Assert.Equal(0, box.Star);
        // Splitting an empty goods list gives one empty id, not an empty array.
        Assert.Equal(new[] { "" }, box.propIDs);

        var weapon = new WeaponData();
        Assert.Equal(800f, weapon.P9BulletSpeed);
        weapon.ParseData(Row.Of("{\"WeaponBaseID\":\"11003\",\"WeaponType\":1}"));
        // ParseData assigns absent columns too, so the constructor's 800 becomes 0 and a row must
        // state its speed.
        Assert.Equal(0f, weapon.P9BulletSpeed);

        var redeem = new RedeemData();
        redeem.ParseData(Row.Of("{\"Code\":\"x\"}"));
        Assert.Equal("", redeem.RewardType);

        var pay = new PayData();
        pay.ParseData(Row.Of("{\"ID\":\"2001\",\"RewardID1\":\"63003\"}"));
        Assert.Equal("", pay.RewardID3);
        Assert.Equal("", pay.BackendID);

        var tutorial = new TutorialData();
        tutorial.ParseData(Row.Of("{\"ID\":\"900001\",\"Step\":0}"));
        Assert.Equal("", tutorial.PortaitSprite);
        Assert.False(tutorial.PauseGame);
    }
}
