/*
 * Holds one owned mercenary's saved state and converts it to and from JSON. PlayerArchive's slot
 * setters call EquipUp and EquipDown, which keep the team flag and slot number together. The
 * carried weapon is recorded on two sides, here by WeaponEquip and WeaponSeqID and in the weapon's
 * own record, so releasing it has to reach both. ParseData also converts ids from the older
 * layout.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using static Game.ArchiveJson;

namespace Game;

/// <summary>One owned mercenary: level, experience, star, team slot, carried weapon and equipment levels.</summary>
public sealed partial class MercDataArchive
{
    public enum MercNoInTeam { None = 0, No1 = 1, No2 = 2, No3 = 3, No4 = 4 }

    /// <summary>
    /// SeqID names this owned copy and MercID its data row, so two copies may share a MercID.
    /// </summary>
    public string SeqID = "";
    public string MercID = "";
    public bool Equip;
    public MercNoInTeam EquipNo = MercNoInTeam.None;
    public int Amount;
    public int Level;
    public int Exp;
    /// <summary>The star kept from the older save layout (JSON key "Star").</summary>
    public int StarInV228 = 1;
    /// <summary>
    /// Decides whether WeaponSeqID counts; while false, look-ups return no carried weapon.
    /// </summary>
    public bool WeaponEquip;
    public string WeaponSeqID = "";
    public int EquipLevel1 = 1, EquipLevel2 = 1, EquipLevel3 = 1, EquipLevel4 = 1, EquipLevel5 = 1;
    bool isSelected;

    public bool IsSelected { get => isSelected; set => isSelected = value; }

    public static MercDataArchive CreateArchive(string seqID, string mercID, int amount, int level, bool equip)
        => new() { SeqID = seqID ?? "", MercID = mercID ?? "", Amount = amount, Level = level, Equip = equip };

    /// <summary>
    /// An unknown category is logged and answered with 1, the level a new record starts with.
    /// </summary>
    public int GetEquipLevel(string categoryId)
    {
        switch (categoryId)
        {
            case "50001": return EquipLevel1;
            case "50002": return EquipLevel2;
            case "50003": return EquipLevel3;
            case "50004": return EquipLevel4;
            case "50005": return EquipLevel5;
        }
        Log.Info("佣兵查找未知装备分类！" + categoryId);
        return 1;
    }

    public void EquipUp(MercNoInTeam slot) { EquipNo = slot; Equip = true; }

    /// <summary>
    /// Leaving the team also releases the carried weapon.
    /// </summary>
    public void EquipDown()
    {
        EquipNo = MercNoInTeam.None;
        Equip = false;
        EquipDownWeapon();
    }

    public void EquipDownWeapon()
    {
        // The weapon's record must be reached first: the look-up needs WeaponEquip and
        // WeaponSeqID, which the next two lines clear. Cleared earlier, it would return null and
        // the weapon would not be told.
        if (WeaponEquip) GetEquipedWeaponArchive()?.EquipDown();
        WeaponSeqID = "";
        WeaponEquip = false;
    }

    /// <summary>
    /// Writes this side only; the records of the new weapon and of one carried before are not
    /// touched.
    /// </summary>
    public void EquipUpWeapon(string weaponSeqID)
    {
        WeaponEquip = true;
        WeaponSeqID = weaponSeqID ?? "";
    }

    /// <summary>
    /// Null when nothing is carried, no player save is present or the id has no record; the last
    /// case also logs an error.
    /// </summary>
    public WeaponDataArchive GetEquipedWeaponArchive()
        => WeaponEquip ? DataCenter.instance.PlayerArchive?.GetWeaponArchive(WeaponSeqID) : null;

    public JsonObject JsonNode() => new()
    {
        ["SeqID"] = SeqID, ["MercID"] = MercID, ["Equip"] = Str(Equip), ["EquipNo"] = Str((int)EquipNo),
        ["Amount"] = Str(Amount), ["Level"] = Str(Level), ["Exp"] = Str(Exp), ["Star"] = Str(StarInV228),
        ["WeaponEquip"] = Str(WeaponEquip), ["WeaponSeqID"] = WeaponSeqID,
        ["EquipLevel1"] = Str(EquipLevel1), ["EquipLevel2"] = Str(EquipLevel2), ["EquipLevel3"] = Str(EquipLevel3),
        ["EquipLevel4"] = Str(EquipLevel4), ["EquipLevel5"] = Str(EquipLevel5),
    };

    public void ParseData(JsonObject obj)
    {
        SeqID = Text(obj, "SeqID");
        Equip = Bool(obj, "Equip");
        int no = Int(obj, "EquipNo");
        // A number outside 1 to 4, such as 7, becomes None, so the enum holds a named slot.
        EquipNo = no is >= 1 and <= 4 ? (MercNoInTeam)no : MercNoInTeam.None;
        Amount = Int(obj, "Amount");
        Level = Int(obj, "Level");
        Exp = Int(obj, "Exp");
        // Must be read before the id conversion at the end, which appends this star.
        StarInV228 = KeepInt(obj, "Star", StarInV228);
        WeaponEquip = Bool(obj, "WeaponEquip");
        WeaponSeqID = Text(obj, "WeaponSeqID");
        EquipLevel1 = Int(obj, "EquipLevel1");
        EquipLevel2 = Int(obj, "EquipLevel2");
        EquipLevel3 = Int(obj, "EquipLevel3");
        EquipLevel4 = Int(obj, "EquipLevel4");
        EquipLevel5 = Int(obj, "EquipLevel5");
        MercID = Text(obj, "MercID");
        // "10001" with star 3 becomes "1000103". At seven characters it is past this limit, so the
        // next load leaves it alone. An empty id stays empty.
        if (MercID.Length > 0 && MercID.Length <= 5)
        {
            // A base id from the older layout: the star becomes part of the id.
            MercID += StarInV228.ToString("D2", CultureInfo.InvariantCulture);
            Log.Info("升级佣兵ID=" + MercID);
        }
    }

    public override string ToString() => "SeqID=" + SeqID + " MercID=" + MercID + " Equip=" + Str(Equip) + " EquipNo=" + EquipNo
        + " Amount=" + Str(Amount) + " Level=" + Str(Level) + " Exp=" + Str(Exp) + " Star=" + Str(StarInV228)
        + " WeaponEquip=" + Str(WeaponEquip) + " WeaponSeqID=" + WeaponSeqID
        + " EquipLevel1=" + Str(EquipLevel1) + " EquipLevel2=" + Str(EquipLevel2) + " EquipLevel3=" + Str(EquipLevel3)
        + " EquipLevel4=" + Str(EquipLevel4) + " EquipLevel5=" + Str(EquipLevel5);
}
