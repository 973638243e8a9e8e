/*
 * Holds the state of one weapon in the player's possession and carries it to and from JSON.
 * JsonNode and ParseData are a pair and must use the same keys. EquipUp and EquipDown change the
 * flag and the slot together, so that the two agree.
 */
using System.Text.Json.Nodes;
using static Game.ArchiveJson;

namespace Game;

/// <summary>One owned weapon.</summary>
public sealed class WeaponDataArchive
{
    /// <summary>
    /// JsonNode stores these numbers, so renumbering a member changes what existing records mean. A
    /// new value also has to be let through by the range check in ParseData.
    /// </summary>
    public enum WeaponNoInTeam { None = 0, No1 = 1, No2 = 2, No3 = 3, No4 = 4, No5 = 5, OnMerc = 100 }

    public const string PREF_WEAPON_SEQ1 = "1";
    public const string PREF_WEAPON_SEQ2 = "2";
    public const string PREF_WEAPON_SEQ3 = "3";
    public const string PREF_WEAPON_SEQ4 = "4";
    public const string PREF_WEAPON_ID1 = "1100301";
    public const string PREF_WEAPON_ID2 = "2100801";
    public const string PREF_WEAPON_ID3 = "3100101";
    public const string PREF_WEAPON_ID4 = "4100101";

    public string SeqID = "";
    public string WeaponID = "";
    public bool Equip;
    public WeaponNoInTeam EquipNo = WeaponNoInTeam.None;
    public int Amount;
    public int Level;
    public bool IsHdieWeapon;

    /// <summary>
    /// Sets the equip flag but no slot: EquipNo stays None until EquipUp is called.
    /// </summary>
    public static WeaponDataArchive CreateArchive(string seqID, string weaponID, int amount, int level, bool equip, bool hidden)
        => new() { SeqID = seqID ?? "", WeaponID = weaponID ?? "", Amount = amount, Level = level, Equip = equip, IsHdieWeapon = hidden };

    public bool IsMercEquiped() => Equip && EquipNo == WeaponNoInTeam.OnMerc;

    public void EquipUp(WeaponNoInTeam slot) { EquipNo = slot; Equip = true; }
    public void EquipDown() { EquipNo = WeaponNoInTeam.None; Equip = false; }

    public JsonObject JsonNode() => new()
    {
        ["SeqID"] = SeqID, ["WeaponID"] = WeaponID, ["Equip"] = Str(Equip), ["EquipNo"] = Str((int)EquipNo),
        ["Amount"] = Str(Amount), ["Level"] = Str(Level), ["IsHdieWeapon"] = Str(IsHdieWeapon),
    };

    public void ParseData(JsonObject obj)
    {
        SeqID = Text(obj, "SeqID");
        WeaponID = Text(obj, "WeaponID");
        Equip = Bool(obj, "Equip");
        int no = Int(obj, "EquipNo");
        // Accepts 1 to 5 and 100; another number, such as 7, becomes None instead of an undefined
        // enum value.
        EquipNo = no is >= 1 and <= 5 or 100 ? (WeaponNoInTeam)no : WeaponNoInTeam.None;
        Amount = Int(obj, "Amount");
        Level = Int(obj, "Level");
        IsHdieWeapon = Bool(obj, "IsHdieWeapon");
    }

    public override string ToString() => "SeqID=" + SeqID + " WeaponID=" + WeaponID + " Equip=" + Str(Equip) + " EquipNo=" + EquipNo
        + " Amount=" + Str(Amount) + " Level=" + Str(Level) + " IsHdieWeapon=" + Str(IsHdieWeapon);
}
