/*
 * Keeps the VIP, lottery and month-card records of the player, each of which writes its numbers as
 * text into a JsonObject and reads them back under the same keys. The VIP record also holds a list
 * of drawn gift levels, which is saved as one comma-separated text: JsonNode builds the text from
 * the list and ParseData rebuilds the list from the text. The VIP and month-card records have a
 * ResetDaily that clears just their day counters.
 */
using System.Text.Json.Nodes;
using static Game.ArchiveJson;

namespace Game;

/// <summary>VIP level, recharge total, one-time gifts drawn and the VIP day counters.</summary>
public sealed partial class VipDataArchive
{
    public int Level;
    public int Recharge;
    /// <summary>
    /// Saved form of drawLevels. DrawReward changes only the list, so this text, and the ToString
    /// that shows it, catches up at the next JsonNode or ParseData.
    /// </summary>
    public string DrawLevel = "";
    public int TodayBuyEnergy;
    public int TodayRakeCard;
    public int TodayRevive1;
    public int TodayRevive2;
    /// <summary>"yyyy-MM-dd" of the last reset of the day counters.</summary>
    public string ResetTime = "";
    public readonly List<int> drawLevels = new();

    public bool IsRewardDrawDone(int level) => drawLevels.Contains(level);

    public void DrawReward(int level)
    {
        // The check keeps a level from being listed twice, so drawing level 3 again changes
        // nothing.
        if (!drawLevels.Contains(level)) drawLevels.Add(level);
    }

    /// <summary>
    /// Clears the four day counters only. ResetTime is left to the caller, and level, recharge and
    /// drawn gifts stay.
    /// </summary>
    public void ResetDaily()
    {
        TodayBuyEnergy = 0;
        TodayRakeCard = 0;
        TodayRevive1 = 0;
        TodayRevive2 = 0;
    }

    public JsonObject JsonNode()
    {
        // Levels 1, 3 and 5 become "1,3,5". This must run before the object is built, since the
        // object takes its value from DrawLevel.
        DrawLevel = string.Join(",", drawLevels.Select(Str));
        return new JsonObject
        {
            ["Level"] = Str(Level), ["Recharge"] = Str(Recharge), ["DrawLevel"] = DrawLevel,
            ["TodayBuyEnergy"] = Str(TodayBuyEnergy), ["TodayRakeCard"] = Str(TodayRakeCard),
            ["TodayRevive1"] = Str(TodayRevive1), ["TodayRevive2"] = Str(TodayRevive2), ["ResetTime"] = ResetTime,
        };
    }

    public void ParseData(JsonObject obj)
    {
        Level = Int(obj, "Level");
        Recharge = Int(obj, "Recharge");
        DrawLevel = Has(obj, "DrawLevel") ? Text(obj, "DrawLevel") : "";
        TodayBuyEnergy = Int(obj, "TodayBuyEnergy");
        TodayRakeCard = Int(obj, "TodayRakeCard");
        TodayRevive1 = Int(obj, "TodayRevive1");
        TodayRevive2 = Int(obj, "TodayRevive2");
        ResetTime = Has(obj, "ResetTime") ? Text(obj, "ResetTime") : "";
        // Cleared before the early return, so parsing into a used record cannot keep levels from
        // the earlier data.
        drawLevels.Clear();
        if (DrawLevel is "" or "null" or "0") return;
        foreach (var piece in DrawLevel.Split(','))
        {
            if (piece is "" or "null" or "0") continue;
            // Pieces that are no whole number are dropped without a log line: "2,,0,x,5" gives 2
            // and 5.
            if (int.TryParse(piece, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var l))
                drawLevels.Add(l);
        }
    }

    public override string ToString() => "Level=" + Str(Level) + " Recharge=" + Str(Recharge) + " DrawLevel=" + DrawLevel
        + " TodayBuyEnergy=" + Str(TodayBuyEnergy) + " TodayRakeCard=" + Str(TodayRakeCard)
        + " TodayRevive1=" + Str(TodayRevive1) + " TodayRevive2=" + Str(TodayRevive2);
}

/// <summary>Draw counters of the lottery pity rule and the time of the last free single draw.</summary>
public sealed class LotteryDataArchive
{
    public int SingleCount;
    public int SingleCountPotS;
    public int SingleTime;
    public int AdvCount;
    public int AdvCountPotS;

    public JsonObject JsonNode() => new()
    {
        ["SingleCount"] = Str(SingleCount), ["SingleCountPotS"] = Str(SingleCountPotS), ["SingleTime"] = Str(SingleTime),
        ["AdvCount"] = Str(AdvCount), ["AdvCountPotS"] = Str(AdvCountPotS),
    };

    public void ParseData(JsonObject obj)
    {
        SingleCount = Int(obj, "SingleCount");
        SingleCountPotS = Int(obj, "SingleCountPotS");
        SingleTime = Int(obj, "SingleTime");
        AdvCount = Int(obj, "AdvCount");
        AdvCountPotS = Int(obj, "AdvCountPotS");
    }

    public override string ToString() => "SingleCount=" + Str(SingleCount) + " SingleCountPotS=" + Str(SingleCountPotS)
        + " SingleTime=" + Str(SingleTime) + " AdvCount=" + Str(AdvCount) + " AdvCountPotS=" + Str(AdvCountPotS);
}

/// <summary>Month cards bought and daily month-card rewards drawn.</summary>
public sealed partial class MonthCardDataArchive
{
    public int RechargeCount;
    public int DrawCount;
    public int TodayDrawCount;

    /// <summary>
    /// RechargeCount and DrawCount run on across days; only the count of today goes back to zero.
    /// </summary>
    public void ResetDaily() { TodayDrawCount = 0; }

    public JsonObject JsonNode() => new()
    {
        ["RechargeCount"] = Str(RechargeCount), ["DrawCount"] = Str(DrawCount), ["TodayDrawCount"] = Str(TodayDrawCount),
    };

    public void ParseData(JsonObject obj)
    {
        RechargeCount = Int(obj, "RechargeCount");
        DrawCount = Int(obj, "DrawCount");
        TodayDrawCount = Int(obj, "TodayDrawCount");
    }

    public override string ToString() => "RechargeCount=" + Str(RechargeCount) + " DrawCount=" + Str(DrawCount) + " TodayDrawCount=" + Str(TodayDrawCount);
}
