/*
 * Holds one row of the mercenary skill table. ParseData maps the type and target codes to enums
 * with a fallback for unknown codes, while the hold, condition and effect codes stay plain numbers
 * for other code to interpret.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>One mercenary skill: when it fires, on whom, and what it does.</summary>
public class MercSkillData
{
    public enum SkillAttackType { Passive = 0, Driving = 1 }
    /// <summary>
    /// The values are the table's codes. ParseData accepts 0 to 4, so a new member also needs its
    /// upper bound raised.
    /// </summary>
    public enum SkillTargetType { All = 0, Enemy = 1, Merc = 2, Player = 3, FriendShip = 4 }

    public string ID = "";
    public SkillAttackType Type = SkillAttackType.Passive;
    public SkillTargetType Target = SkillTargetType.All;
    public int CD;
    public int HoldID;
    public int CondID;
    public int CondParam;
    public int EffectID;
    public int EffectParam1, EffectParam2, EffectParam3;
    public string mSkillDes = "";
    public string Icon = "";

    /// <summary>
    /// Reads as translated text but stores a language key, so do not assign a value read from here.
    /// </summary>
    public string SkillDes { get => DataMsg.GetLang(mSkillDes); set => mSkillDes = value; }

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        Type = TableCell.Int(row, "Type") == 1 ? SkillAttackType.Driving : SkillAttackType.Passive;
        int target = TableCell.Int(row, "Target");
        // The range check keeps undefined enum values out: 3 becomes Player, while 7 or -1 becomes
        // All.
        Target = target >= 0 && target <= 4 ? (SkillTargetType)target : SkillTargetType.All;
        CD = TableCell.Int(row, "CD");
        HoldID = TableCell.Int(row, "HoldID");
        CondID = TableCell.Int(row, "CondID");
        CondParam = TableCell.Int(row, "CondParam");
        EffectID = TableCell.Int(row, "EffectID");
        EffectParam1 = TableCell.Int(row, "EffectParam1");
        EffectParam2 = TableCell.Int(row, "EffectParam2");
        EffectParam3 = TableCell.Int(row, "EffectParam3");
        mSkillDes = TableCell.Text(row, "SkillDes");
        Icon = TableCell.Text(row, "Icon");
    }

    public override string ToString()
        => "ID=" + ID + " Type=" + Type + " Target=" + Target + " CD=" + TableCell.Str(CD) + " HoldID=" + TableCell.Str(HoldID)
           + " CondID=" + TableCell.Str(CondID) + " CondParam=" + TableCell.Str(CondParam) + " EffectID=" + TableCell.Str(EffectID)
           + " EffectParam1=" + TableCell.Str(EffectParam1) + " EffectParam2=" + TableCell.Str(EffectParam2)
           + " EffectParam3=" + TableCell.Str(EffectParam3) + " SkillDes=" + SkillDes + " Icon=" + Icon;
}
