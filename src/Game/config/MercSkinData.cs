namespace Game;

/// <summary>The battle skin of a mercenary: a role of kind Merc holding the mercenary's record.</summary>
public class MercSkinData : RoleSkinData
{
    public MercSkinData() { RoleType = RoundRoleType.Merc; }

    public MercDataArchive MercArchive { get; set; }

    public void CreateData(MercDataArchive archive) { MercArchive = archive; }

    public override string ToString() => "ID=" + ID + " RoleType=" + RoleType + MercArchive;
}
