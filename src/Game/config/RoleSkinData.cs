namespace Game;

/// <summary>The id, kind and sub-kind that every battle actor carries.</summary>
public class RoleSkinData
{
    public string ID;
    public RoundRoleType RoleType = RoundRoleType.Identity;
    public int SubType;
}
