/*
 * Tracks whether a battle's pass goal is met and words it for display. KillRole stores the kill
 * total, DetermineCond compares it with the target, and ToString builds its text with help from
 * CondStar.
 */
namespace Game;

/// <summary>The pass condition of a battle, built fresh from the level row.</summary>
public class CondPass
{
    public CondPassType condPassType = CondPassType.KillAllEnemy;
    public RoundRoleType killType = RoundRoleType.Identity;
    public bool IsKillSpecial { get; set; }
    public int killCount;
    public int KilledCount { get; set; }
    public bool IsCompleted { get; set; }

    public void Reset() { IsCompleted = false; KilledCount = 0; }

    /// <summary>Hands the running kill total to a kill-count condition.</summary>
    public void KillRole(RoundRoleType roleType, int killCount)
    {
        // Other pass types ignore kills here. The parameter hides the field of the same name: it
        // is the total so far, not the target, and replaces KilledCount rather than adding to it.
        if (condPassType != CondPassType.KillNSpecailEnemy) return;
        if (IsKillSpecial && roleType != killType) return;
        KilledCount = killCount;
    }

    public bool DetermineCond()
    {
        // For the other types the result is whatever was last put in IsCompleted.
        if (condPassType == CondPassType.KillNSpecailEnemy) IsCompleted = KilledCount >= killCount;
        return IsCompleted;
    }

    public static string SmartDsp(int completeNum, int targetNum, string dspFormat)
    {
        // With a target of 10, 0 done gives "10", 3 gives "3/10" and 12 gives "10/10".
        string arg = completeNum <= 0
            ? TableCell.Str(targetNum)
            : TableCell.Str(Math.Min(completeNum, targetNum)) + "/" + TableCell.Str(targetNum);
        return (dspFormat ?? "").Replace("{0}", arg);
    }

    public override string ToString() => condPassType switch
    {
        CondPassType.KillAllEnemy => DataMsg.GetLang(DataMsg.TIP_PASS_KILL_MSG5),
        CondPassType.KillAllBoss => DataMsg.GetLang(DataMsg.TIP_PASS_KILL_MSG6),
        CondPassType.KillNSpecailEnemy => SmartDsp(KilledCount, killCount,
            CondStar.KillFormat(DataMsg.TIP_PASS_KILL_MSG_COND1, IsKillSpecial, killType, killCount)),
        _ => "",
    };
}
