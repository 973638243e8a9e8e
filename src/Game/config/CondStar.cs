/*
 * Judges one star goal of a battle and words it for display. The public fields hold the goal and
 * the properties hold progress, which is set from outside. DetermineCond compares the pair that
 * condStarType selects, and ToString builds the matching sentence. The kill wording is shared with
 * CondPass: KillFormat puts the noun into the sentence, and SmartDsp then fills in the numbers.
 */
using Engine;

namespace Game;

/// <summary>A star condition of a battle, built fresh from the level row.</summary>
public class CondStar
{
    public CondStarType condStarType = CondStarType.ComboKill;
    public RoundRoleType killType = RoundRoleType.Identity;
    public bool isKillSpecial;
    public int killCount;
    public float timeCount;
    public float hpPercentCount;
    public int propCount;
    /// <summary>
    /// Used only for the item's name in the text; DetermineCond looks at the count alone.
    /// </summary>
    public string propID = "";
    public int KilledCount { get; set; }
    public float TimedCount { get; set; }
    public float HpPercentedCount { get; set; }
    public int PropUsedCount { get; set; }
    public bool IsCompleted { get; set; }

    /// <summary>
    /// Clears progress and leaves the goal fields as they are.
    /// </summary>
    public void Reset()
    {
        IsCompleted = false; KilledCount = 0; TimedCount = 0; HpPercentedCount = 0; PropUsedCount = 0;
    }

    public bool DetermineCond()
    {
        // The three kill types share one test, so what counts as a combo or head kill is settled
        // by whoever sets KilledCount. An unlisted type keeps the last IsCompleted.
        switch (condStarType)
        {
            case CondStarType.ComboKill:
            case CondStarType.NormalKill:
            case CondStarType.HeadKill: IsCompleted = KilledCount >= killCount; break;
            // The one goal met by staying at or under its limit: 60 against a limit of 60 passes.
            // Right after Reset the time is 0, so it already holds for any limit of zero or more.
            case CondStarType.Timer: IsCompleted = TimedCount <= timeCount; break;
            case CondStarType.HpPercent: IsCompleted = HpPercentedCount >= hpPercentCount; break;
            case CondStarType.PropUse: IsCompleted = PropUsedCount >= propCount; break;
        }
        return IsCompleted;
    }

    public static string SmartDsp(int completeNum, int targetNum, string dspFormat) => CondPass.SmartDsp(completeNum, targetNum, dspFormat);

    /// <summary>
    /// Returns the noun for what must be killed; the role type matters only when the goal is
    /// special.
    /// </summary>
    public static string KillStringFromat(bool isSpecial, RoundRoleType roleType)
    {
        if (!isSpecial) return DataMsg.GetLang(DataMsg.TIP_PASS_KILL_MSG1_1);
        string key = roleType switch
        {
            RoundRoleType.Identity => DataMsg.TIP_PASS_KILL_MSG0,
            RoundRoleType.ExplodeBody => DataMsg.TIP_PASS_KILL_MSG1_2,
            RoundRoleType.FixedBlock => DataMsg.TIP_PASS_KILL_MSG1_3,
            RoundRoleType.RoadBlock => DataMsg.TIP_PASS_KILL_MSG1_4,
            RoundRoleType.OilDrum => DataMsg.TIP_PASS_KILL_MSG1_5,
            RoundRoleType.Player => DataMsg.TIP_PASS_KILL_MSG1_6,
            RoundRoleType.Hostage => DataMsg.TIP_PASS_KILL_MSG1_7,
            RoundRoleType.EnemyVip => DataMsg.TIP_PASS_KILL_MSG1_8,
            RoundRoleType.EnemyBoss => DataMsg.TIP_PASS_KILL_MSG1_9,
            RoundRoleType.EnemyRifle => DataMsg.TIP_PASS_KILL_MSG1_10,
            RoundRoleType.EnemySnipe => DataMsg.TIP_PASS_KILL_MSG1_11,
            RoundRoleType.EnemyGrenade => DataMsg.TIP_PASS_KILL_MSG1_12,
            RoundRoleType.EnemyRpg => DataMsg.TIP_PASS_KILL_MSG1_13,
            RoundRoleType.EnemyTank => DataMsg.TIP_PASS_KILL_MSG1_14,
            RoundRoleType.EnemyHelicopter => DataMsg.TIP_PASS_KILL_MSG1_15,
            RoundRoleType.EnemyBox => DataMsg.TIP_PASS_KILL_MSG1_16,
            _ => "",
        };
        // A role type with no arm above gives an empty noun without a language lookup.
        return key.Length == 0 ? "" : DataMsg.GetLang(key);
    }

    /// <summary>A kill goal's text before the count is filled in: the goal's text with what is to be killed put at its
    /// "{1}" (languages whose sentence puts the noun inside), or after it when it has none. A name given in plural
    /// forms takes the one that goes with the goal's count.</summary>
    public static string KillFormat(string formatKey, bool isSpecial, RoundRoleType roleType, int count)
    {
        // The plural form is chosen by the target count, not by the kills so far, so the noun does
        // not change as progress rises.
        string format = DataMsg.GetLang(formatKey), what = Localization.PluralForm(KillStringFromat(isSpecial, roleType), count);
        // "{0}" is left in place for SmartDsp. "Kill {0} {1}" with "tanks" becomes "Kill {0}
        // tanks", and later "Kill 3/10 tanks"; "Kill {0} " gives the same result by appending.
        return format.Contains("{1}", StringComparison.Ordinal) ? format.Replace("{1}", what) : format + what;
    }

    string Kills(string formatKey) => SmartDsp(KilledCount, killCount, KillFormat(formatKey, isKillSpecial, killType, killCount));

    /// <summary>
    /// Only the kill goals show progress; time, health and item goals show the target alone. The
    /// COND numbers do not follow the order of the types.
    /// </summary>
    public override string ToString() => condStarType switch
    {
        CondStarType.ComboKill => Kills(DataMsg.TIP_PASS_KILL_MSG_COND2),
        CondStarType.NormalKill => Kills(DataMsg.TIP_PASS_KILL_MSG_COND1),
        CondStarType.HeadKill => Kills(DataMsg.TIP_PASS_KILL_MSG_COND3),
        CondStarType.Timer => DataMsg.GetLang(DataMsg.TIP_PASS_KILL_MSG2).Replace("{0}", timeCount.ToString(Num.Inv)),
        CondStarType.HpPercent => DataMsg.GetLang(DataMsg.TIP_PASS_KILL_MSG3).Replace("{0}", hpPercentCount.ToString(Num.Inv)),
        CondStarType.PropUse => Localization.PluralForm(DataMsg.GetLang(DataMsg.TIP_PASS_KILL_MSG4), propCount).Replace("{0}", TableCell.Str(propCount))
            .Replace("{1}", DataCenter.instance.QueryNameByID(propID)),
        _ => "",
    };
}
