/*
 * Adds up the strength figures of the player and of a mercenary and keeps them in public fields
 * for other code to read. Refresh is the entry point on both types: it first rebuilds
 * totalEquipData from the equipment categories, then works out the figures from that sum and the
 * level, skin and weapon data. The player's Refresh ends with the team power, which in turn
 * refreshes the mercenaries in the team through QueryMercPower. Nothing here recomputes on its
 * own, so refresh after a level, weapon or equipment change and before reading.
 */
using Engine;
using static Game.ArchiveJson;

namespace Game;

/// <summary>The player's derived power, HP and defence, cached on the role record.</summary>
public sealed class TotalDataPlayer
{
    public int TeamPower;
    public int Power;
    public int Hp;
    public int Attack;
    public int Def;
    public float Critical, ChangeMag, Pierce;
    RoleDataArchive archiveData;
    EquipData totalEquipData = new();

    public RoleDataArchive ArchiveData { get => archiveData; set => archiveData = value; }
    public EquipData TotalEquipData { get => totalEquipData; set => totalEquipData = value; }

    /// <summary>
    /// HP, defence and power read totalEquipData, and the team power adds Power, so equipment has
    /// to come first and the team last. Without an archive record the cached figures stay as they
    /// were.
    /// </summary>
    public void Refresh()
    {
        if (archiveData == null) return;
        UpdateEquips();
        UpdateHp();
        UpdateDef();
        UpdatePlayerPower();
        UpdateTeamPower();
    }

    /// <summary>
    /// Writes the record's level for this category on the row before handing it out, so that
    /// Enhance receives the row at the owner's level.
    /// </summary>
    public EquipData GetEquipDataOnLevel(string categoryId)
    {
        var row = DataCenter.instance.GetEquipData(categoryId);
        if (row != null && archiveData != null) row.EquipLevel = archiveData.GetEquipLevel(categoryId);
        return row;
    }

    public void UpdateEquips()
    {
        // Starts from an empty sum each time; adding to the old one would count the same equipment
        // again on every refresh.
        totalEquipData = new EquipData();
        foreach (var c in EquipData.Categories) totalEquipData.Enhance(GetEquipDataOnLevel(c));
    }

    public void UpdateHp()
    {
        var hub = DataCenter.instance;
        var level = hub.GetDefaultRoleData();
        var skin = hub.GetDefaultPlayerSkinData();
        // A missing level or skin row counts as 0: 100 from the level, no skin and 30 from
        // equipment give 130.
        Hp = (level?.Hp ?? 0) + (skin?.P10Hp ?? 0) + totalEquipData.EnhanceP4Hp;
    }

    public void UpdateDef()
    {
        var hub = DataCenter.instance;
        var level = hub.GetDefaultRoleData();
        var skin = hub.GetDefaultPlayerSkinData();
        Def = (level?.Def ?? 0) + (skin?.P11Def ?? 0) + totalEquipData.EnhanceP3Def;
    }

    static float HandPower(WeaponStarData star, WeaponDataArchive rec)
        => star?.WeaponBaseData == null || rec == null ? 0f : star.WeaponBaseData.P0PowerOnLevel(rec.Level);

    /// <summary>
    /// The stronger hand counts alone, not the sum of both. Hands of 120 and 150, a skin of 10.5,
    /// role level 3 and equipment of 5 give 150 + 10.5 + 60 + 5 = 225.5, stored as 225. Needs
    /// archiveData, which Refresh checks beforehand.
    /// </summary>
    public void UpdatePlayerPower()
    {
        var hub = DataCenter.instance;
        var a = hub.PlayerArchive;
        if (a == null) return;
        float p1 = HandPower(hub.GetWeapon1(), a.GetWeaponArchive(a.WeaponSeqID1));
        float p2 = HandPower(hub.GetWeapon2(), a.GetWeaponArchive(a.WeaponSeqID2));
        float m = p2 > p1 ? p2 : p1;
        var skin = hub.GetDefaultPlayerSkinData();
        float s = m + (skin?.P0Power ?? 0f);
        s = s + (float)(archiveData.RoleLevel * 20);
        s = totalEquipData.EnhanceP0Power + s;
        Power = (int)MathF.Floor(s);
    }

    /// <summary>
    /// Refreshes the mercenary's totals before reading them, so the team sum does not use an old
    /// figure; an empty slot adds 0.
    /// </summary>
    public static int QueryMercPower(MercDataArchive merc)
    {
        if (merc == null) return 0;
        var t = merc.TotalData;
        t.Refresh();
        return (int)MathF.Floor(t.P0Power);
    }

    public void UpdateTeamPower()
    {
        var hub = DataCenter.instance;
        TeamPower = Power + QueryMercPower(hub.GetMercArchive1()) + QueryMercPower(hub.GetMercArchive2())
            + QueryMercPower(hub.GetMercArchive3()) + QueryMercPower(hub.GetMercArchive4());
    }

    public override string ToString() => "TeamPower=" + Str(TeamPower) + " Power=" + Str(Power) + " Hp=" + Str(Hp) + " Attack=" + Str(Attack)
        + " Def=" + Str(Def) + " Critical=" + Str(Critical) + " ChangeMag=" + Str(ChangeMag) + " Pierce=" + Str(Pierce);
}

/// <summary>A mercenary's derived power, attack, HP and defence, cached on its record.</summary>
public sealed class TotalDataMerc
{
    public float P0Power;
    public float P1Attack;
    public float P2Critical, P3Rate;
    public int P4Mag;
    public float P5Reload, P6Acc, P7AccDrop, P8AccRecover;
    public int P9Agility;
    public int P10Hp;
    public int P11Def;
    MercDataArchive archiveData;
    EquipData totalEquipData = new();

    public MercDataArchive ArchiveData { get => archiveData; set => archiveData = value; }
    public EquipData TotalEquipData { get => totalEquipData; set => totalEquipData = value; }

    public void Refresh()
    {
        if (archiveData == null) return;
        UpdateEquips();
        var baseRow = DataCenter.instance.GetMercData(archiveData);
        // Stopping here leaves a new equipment sum beside the former power, HP, attack and
        // defence.
        if (baseRow == null) return;
        UpdatePower(baseRow);
        UpdateHp(baseRow);
        UpdateAttack(baseRow);
        UpdateDef(baseRow);
    }

    public EquipData GetEquipDataOnLevel(string categoryId)
    {
        var row = DataCenter.instance.GetEquipData(categoryId);
        if (row != null && archiveData != null) row.EquipLevel = archiveData.GetEquipLevel(categoryId);
        return row;
    }

    public void UpdateEquips()
    {
        totalEquipData = new EquipData();
        foreach (var c in EquipData.Categories) totalEquipData.Enhance(GetEquipDataOnLevel(c));
    }

    void UpdatePower(MercData baseRow)
    {
        var weapon = archiveData.GetEquipedWeapon();
        var carried = archiveData.GetEquipedWeaponArchive();
        // Without a carried weapon record the weapon row is still counted, at level 1.
        int weaponLevel = carried?.Level ?? 1;
        float weaponPower = weapon?.WeaponBaseData == null ? 0f : weapon.WeaponBaseData.P0PowerOnLevel(weaponLevel);
        float t = totalEquipData.EnhanceP0Power + (float)baseRow.P0Power(archiveData.Level);
        t = weaponPower + t;
        // The discount applies to the whole sum, not to the weapon alone: (100 weapon + 20
        // equipment + 50 base) * 0.5 gives 85.
        P0Power = MathF.Floor(t * baseRow.AtkDiscount);
    }

    void UpdateHp(MercData baseRow) => P10Hp = baseRow.P1Hp(archiveData.Level) + totalEquipData.EnhanceP4Hp;
    /// <summary>
    /// Just the equipment bonus is rounded down: a bonus of 12.7 adds 12.
    /// </summary>
    void UpdateAttack(MercData baseRow) => P1Attack = baseRow.P2Attk(archiveData.Level) + (int)MathF.Floor(totalEquipData.EnhanceP1Attack);
    void UpdateDef(MercData baseRow) => P11Def = baseRow.P3Def(archiveData.Level) + totalEquipData.EnhanceP3Def;

    public override string ToString() => "P0Power=" + Str(P0Power) + " P1Attack=" + Str(P1Attack) + " P2Critical=" + Str(P2Critical)
        + " P3Rate=" + Str(P3Rate) + " P4Mag=" + Str(P4Mag) + " P5Reload=" + Str(P5Reload) + " P6Acc=" + Str(P6Acc)
        + " P7AccDrop=" + Str(P7AccDrop) + " P8AccRecover=" + Str(P8AccRecover) + " P9Agility=" + Str(P9Agility)
        + " P10Hp=" + Str(P10Hp) + " P11Def=" + Str(P11Def);
}
