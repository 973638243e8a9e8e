/*
 * Runs the content validator over tables loaded in a fresh TableWorld, first expecting no problems
 * in the shipped data, then damaging three loaded rows and expecting each to be named. Loading
 * must come first, because the validator is handed no tables.
 */
using Game;
using Xunit.Abstractions;

namespace Game.Tests.Config;

public class ContentValidatorTests
{
    readonly ITestOutputHelper _out;
    public ContentValidatorTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Shipped_tables_keep_every_rule_and_reference()
    {
        using var w = new TableWorld();
        w.Loader.LoadTables();
        var v = new ContentValidator().Run();
        // Pending references are only printed; Problems alone decide the result.
        if (v.Pending.Count > 0)
            _out.WriteLine("Referenced by the levels, not authored yet (" + v.Pending.Count + "): " + string.Join(", ", v.Pending));
        Assert.True(v.Problems.Count == 0, string.Join("\n", v.Problems));
    }

    [Fact]
    public void The_validator_names_broken_references()
    {
        using var w = new TableWorld();
        w.Loader.LoadTables();
        var hub = w.Hub;
        hub.LevelDatas["81101"].MustDrop1 = "99999";
        hub.MercDatas["77001"].Skill = "nope";
        // Readable text in Code must be reported, with SHA-256 mentioned in the bin_redeems
        // message.
        hub.RedeemDatas.Values.First().Code = "WELCOME";
        var v = new ContentValidator().Run();
        Assert.Contains(v.Problems, p => p.Contains("81101") && p.Contains("99999"));
        Assert.Contains(v.Problems, p => p.Contains("77001") && p.Contains("skill nope"));
        Assert.Contains(v.Problems, p => p.StartsWith("bin_redeems", StringComparison.Ordinal) && p.Contains("SHA-256"));
    }
}
