namespace Game;

/// <summary>The mercenary skill panel's damage factor. Without running skills every hit keeps its attack (factor 1).</summary>
public static class PanelSkillMerc
{
    public static float ApplySkillEffect(RoundRoleType attacker, RoundRoleType victim) => 1f;
}
