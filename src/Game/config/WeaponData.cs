/*
 * Computes a weapon's stats at a given level and layers an owner's bonuses on top. ParseData reads
 * the level 1 and level 60 values and CalWeaponGrowth derives a per-level rate from them, which
 * the OnLevel methods use to interpolate. Setting EquipLevel fills the equip fields from those
 * methods, and the Apply methods and Discount then change the equip fields in place. The order
 * therefore matters: growth first, then EquipLevel, then bonuses, because each assignment of
 * EquipLevel discards the bonuses applied before it. The Is properties sort weapon types into
 * behaviour groups and depend on WeaponType alone.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>
/// One base weapon: its stats at level 1 and at <see cref="PresetMaxLevel"/>, the growth per level, and a cache of
/// the stats at one level to which an owner's bonuses are added. Table rows are shared and never levelled in place:
/// owners work on copies made with <see cref="CopyDataFrom"/>.
/// </summary>
public class WeaponData
{
    public string WeaponBaseID;
    public WeaponTypes WeaponType;
    public int Rank;
    public WeaponOwner Owner;
    public string mName = "";
    public string mDsc = "";
    public string Prefab;
    public string Sprite;
    public string AnimMale;
    public string AnimFemale;
    public float P0Power;
    public float P1Attack;
    public float P2Critical;
    public float P3Rate;
    public int P4Mag;
    public float P5Reload;
    public float P6Acc;
    public float P7AccDrop;
    public float P8AccRecover;
    /// <summary>
    /// The initial 800 lasts only until ParseData or CopyDataFrom overwrites it.
    /// </summary>
    public float P9BulletSpeed = 800;
    public float P10BulletSpeedAcc;
    public int P11Pierce;
    public int P12Warhead;
    /// <summary>
    /// This stat and P14Crick have no level 60 value, no rate and no equip copy, so level and
    /// bonuses do not change them.
    /// </summary>
    public float P13AttkDist;
    public float P14Crick;
    /// <summary>
    /// Values reached at PresetMaxLevel. The stats above without a Max partner do not grow.
    /// </summary>
    public float MaxP0Power, MaxP1Attack, MaxP2Critical, MaxP3Rate;
    public int MaxP4Mag;
    public float MaxP5Reload, MaxP6Acc, MaxP7AccDrop, MaxP8AccRecover;
    public int MaxP11Pierce, MaxP12Warhead;
    public int PowerHitAtk;
    public int PowerHitAmount;
    /// <summary>
    /// Derived per-level growth, not table data. After changing a base or Max value, call
    /// CalWeaponGrowth and then assign EquipLevel again, or the rates and the equip fields stay
    /// stale.
    /// </summary>
    public float RateP0Power, RateP1Attack, RateP2Critical, RateP3Rate, RateP4Mag, RateP5Reload, RateP6Acc, RateP7AccDrop,
        RateP8AccRecover, RateP11Pierce, RateP12Warhead;
    /// <summary>
    /// The level the Max values belong to. It is not an upper limit: a higher level continues along
    /// the same line past the Max value.
    /// </summary>
    public readonly int PresetMaxLevel = 60;
    /// <summary>
    /// The level starts at 1, but most of the equip fields below stay 0 until EquipLevel is
    /// assigned. ParseData does not assign it; CopyDataFrom does.
    /// </summary>
    int equipLevel = 1;
    float equipP0Power, equipP1Attack, equipP2Critical, equipP3Rate;
    int equipP4Mag;
    float equipP5Reload, equipP6Acc, equipP7AccDrop, equipP8AccRecover, equipP9BulletSpeed = 800, equipP10BulletSpeedAcc;
    int equipP11Pierce, equipP12Warhead;

    public string Name => DataMsg.GetLang(mName);
    public string Dsc => DataMsg.GetLang(mDsc);
    public string DBName { get => mName; set => mName = value; }
    public string DBDsc { get => mDsc; set => mDsc = value; }
    public string WeaponTypeSprite => WeaponQuality.WeaponTypeSprite(WeaponType);
    public string WeaponTypeDsp => WeaponQuality.WeaponTypeDsp(WeaponType);

    public void ParseData(JsonObject row)
    {
        WeaponBaseID = TableCell.Text(row, "WeaponBaseID");
        WeaponType = QueryWeaponType(TableCell.Int(row, "WeaponType"));
        Rank = TableCell.Int(row, "Rank");
        // Another number matches no case and leaves Owner as it was before the call.
        switch (TableCell.Int(row, "Owner"))
        {
            case 0: Owner = WeaponOwner.All; break;
            case 1: Owner = WeaponOwner.Player; break;
            case 2: Owner = WeaponOwner.Enemy; break;
        }
        mName = TableCell.Text(row, "Name");
        mDsc = TableCell.Text(row, "Dsc");
        Prefab = TableCell.Text(row, "Prefab");
        Sprite = TableCell.Text(row, "Sprite");
        AnimMale = TableCell.Text(row, "AnimMale");
        AnimFemale = TableCell.Text(row, "AnimFemale");
        P0Power = TableCell.Float(row, "P0Power");
        P1Attack = TableCell.Float(row, "P1Attack");
        P2Critical = TableCell.Float(row, "P2Critical");
        P3Rate = TableCell.Float(row, "P3Rate");
        P4Mag = TableCell.Int(row, "P4Mag");
        P5Reload = TableCell.Float(row, "P5Reload");
        P6Acc = TableCell.Float(row, "P6Acc");
        P7AccDrop = TableCell.Float(row, "P7AccDrop");
        P8AccRecover = TableCell.Float(row, "P8AccRecover");
        P9BulletSpeed = TableCell.Float(row, "P9BulletSpeed");
        P10BulletSpeedAcc = TableCell.Float(row, "P10BulletSpeedAcc");
        P11Pierce = TableCell.Int(row, "P11Pierce");
        P12Warhead = TableCell.Int(row, "P12Warhead");
        P13AttkDist = TableCell.Float(row, "P13AttkDist");
        P14Crick = TableCell.Float(row, "P14Crick");
        MaxP0Power = TableCell.Float(row, "MaxP0Power");
        MaxP1Attack = TableCell.Float(row, "MaxP1Attack");
        MaxP2Critical = TableCell.Float(row, "MaxP2Critical");
        MaxP3Rate = TableCell.Float(row, "MaxP3Rate");
        MaxP4Mag = TableCell.Int(row, "MaxP4Mag");
        MaxP5Reload = TableCell.Float(row, "MaxP5Reload");
        MaxP6Acc = TableCell.Float(row, "MaxP6Acc");
        MaxP7AccDrop = TableCell.Float(row, "MaxP7AccDrop");
        MaxP8AccRecover = TableCell.Float(row, "MaxP8AccRecover");
        MaxP11Pierce = TableCell.Int(row, "MaxP11Pierce");
        MaxP12Warhead = TableCell.Int(row, "MaxP12Warhead");
        PowerHitAtk = TableCell.Int(row, "PowerHitAtk");
        PowerHitAmount = TableCell.Int(row, "PowerHitAmount");
        // Must come last, since the rates are computed from the base and Max values read above.
        CalWeaponGrowth();
    }

    /// <summary>
    /// Copies the table values and the level, but not the source's equip fields. The copy starts
    /// with plain stats for that level, so bonuses applied to the source, or earlier to this
    /// object, are not carried over and must be applied again. A null source throws.
    /// </summary>
    public void CopyDataFrom(WeaponData source)
    {
        WeaponBaseID = source.WeaponBaseID; WeaponType = source.WeaponType; Rank = source.Rank; Owner = source.Owner;
        mName = source.mName; mDsc = source.mDsc; Prefab = source.Prefab; Sprite = source.Sprite;
        AnimMale = source.AnimMale; AnimFemale = source.AnimFemale;
        P0Power = source.P0Power; P1Attack = source.P1Attack; P2Critical = source.P2Critical; P3Rate = source.P3Rate;
        P4Mag = source.P4Mag; P5Reload = source.P5Reload; P6Acc = source.P6Acc; P7AccDrop = source.P7AccDrop;
        P8AccRecover = source.P8AccRecover; P9BulletSpeed = source.P9BulletSpeed; P10BulletSpeedAcc = source.P10BulletSpeedAcc;
        P11Pierce = source.P11Pierce; P12Warhead = source.P12Warhead; P13AttkDist = source.P13AttkDist; P14Crick = source.P14Crick;
        MaxP0Power = source.MaxP0Power; MaxP1Attack = source.MaxP1Attack; MaxP2Critical = source.MaxP2Critical;
        MaxP3Rate = source.MaxP3Rate; MaxP4Mag = source.MaxP4Mag; MaxP5Reload = source.MaxP5Reload; MaxP6Acc = source.MaxP6Acc;
        MaxP7AccDrop = source.MaxP7AccDrop; MaxP8AccRecover = source.MaxP8AccRecover; MaxP11Pierce = source.MaxP11Pierce;
        MaxP12Warhead = source.MaxP12Warhead; PowerHitAtk = source.PowerHitAtk; PowerHitAmount = source.PowerHitAmount;
        // The rates must exist before the level is set, because the EquipLevel setter on the next
        // line computes its stats from them.
        CalWeaponGrowth();
        EquipLevel = source.equipLevel;
    }

    /// <summary>
    /// Spreads the difference between level 1 and level 60 over the 59 steps between them. Example:
    /// P1Attack 100 and MaxP1Attack 690 give 590 / 59 = 10 per level, so level 11 has 200. The
    /// divisor is a float so that the int stats keep their fractions: a magazine going from 30 to
    /// 40 grows by about 0.169. A stat whose Max is lower gets a negative rate and falls with
    /// level.
    /// </summary>
    public void CalWeaponGrowth()
    {
        float d = PresetMaxLevel - 1;
        RateP0Power = (MaxP0Power - P0Power) / d;
        RateP1Attack = (MaxP1Attack - P1Attack) / d;
        RateP2Critical = (MaxP2Critical - P2Critical) / d;
        RateP3Rate = (MaxP3Rate - P3Rate) / d;
        RateP4Mag = (MaxP4Mag - P4Mag) / d;
        RateP5Reload = (MaxP5Reload - P5Reload) / d;
        RateP6Acc = (MaxP6Acc - P6Acc) / d;
        RateP7AccDrop = (MaxP7AccDrop - P7AccDrop) / d;
        RateP8AccRecover = (MaxP8AccRecover - P8AccRecover) / d;
        RateP11Pierce = (MaxP11Pierce - P11Pierce) / d;
        RateP12Warhead = (MaxP12Warhead - P12Warhead) / d;
    }

    /// <summary>
    /// Table numbers 1 to 8 map to the enum values 2 to 9. Other numbers are logged and become
    /// Identity, which belongs to no positive weapon group below.
    /// </summary>
    public static WeaponTypes QueryWeaponType(int cell)
    {
        if (cell >= 1 && cell <= 8) return (WeaponTypes)(cell + 1);
        Log.Error("武器种类获取失败!" + TableCell.Str(cell));
        return WeaponTypes.Identity;
    }

    /// <summary>
    /// Level 1 gives v1. At PresetMaxLevel the table's max is returned directly, since v1 + rate *
    /// 59 can miss it by a float rounding error. The level is not clamped: 61 gives max plus one
    /// more rate, and 0 gives v1 less one rate.
    /// </summary>
    float Line(float v1, float rate, float max, int level) => level == PresetMaxLevel ? max : v1 + rate * (level - 1);
    /// <summary>
    /// Rounds towards negative infinity, whereas a bare cast would round towards zero.
    /// </summary>
    static int FloorToInt(float v) => (int)MathF.Floor(v);

    /// <summary>
    /// Floored at each level, including PresetMaxLevel, though the result stays a float; the other
    /// float stats keep their fractions.
    /// </summary>
    public float P0PowerOnLevel(int level) => MathF.Floor(Line(P0Power, RateP0Power, MaxP0Power, level));
    public float P1AttackOnLevel(int level) => Line(P1Attack, RateP1Attack, MaxP1Attack, level);
    public float P2CriticalOnLevel(int level) => Line(P2Critical, RateP2Critical, MaxP2Critical, level);
    public float P3RateOnLevel(int level) => Line(P3Rate, RateP3Rate, MaxP3Rate, level);
    /// <summary>
    /// A magazine of 30 growing to 40 holds 34 at level 30, from 30 + 0.169 * 29 = 34.9. The
    /// shortcut at PresetMaxLevel matters more here than for floats: a sum of 39.99 would be
    /// floored to 39. P11Pierce and P12Warhead follow the same pattern.
    /// </summary>
    public int P4MagOnLevel(int level) => level == PresetMaxLevel ? MaxP4Mag : FloorToInt(P4Mag + RateP4Mag * (level - 1));
    public float P5ReloadOnLevel(int level) => Line(P5Reload, RateP5Reload, MaxP5Reload, level);
    public float P6AccOnLevel(int level) => Line(P6Acc, RateP6Acc, MaxP6Acc, level);
    public float P7AccDropOnLevel(int level) => Line(P7AccDrop, RateP7AccDrop, MaxP7AccDrop, level);
    public float P8AccRecoverOnLevel(int level) => Line(P8AccRecover, RateP8AccRecover, MaxP8AccRecover, level);
    /// <summary>
    /// Bullet speed and its acceleration value ignore the level; the parameter only keeps the call
    /// shape of the other stats.
    /// </summary>
    public float P9BulletSpeedOnLevel(int level) => P9BulletSpeed;
    public float P10BulletSpeedAccOnLevel(int level) => P10BulletSpeedAcc;
    public int P11PierceOnLevel(int level) => level == PresetMaxLevel ? MaxP11Pierce : FloorToInt(P11Pierce + RateP11Pierce * (level - 1));
    public int P12WarheadOnLevel(int level) => level == PresetMaxLevel ? MaxP12Warhead : FloorToInt(P12Warhead + RateP12Warhead * (level - 1));

    public int EquipLevel
    {
        get => equipLevel;
        // Recomputes every equip field from the base stats, so it also serves as the reset:
        // assigning the same level again removes applied bonuses. Without that, applying a skin a
        // second time would add its bonus twice.
        set
        {
            equipLevel = value;
            equipP0Power = P0PowerOnLevel(value);
            equipP1Attack = P1AttackOnLevel(value);
            equipP2Critical = P2CriticalOnLevel(value);
            equipP3Rate = P3RateOnLevel(value);
            equipP4Mag = P4MagOnLevel(value);
            equipP5Reload = P5ReloadOnLevel(value);
            equipP6Acc = P6AccOnLevel(value);
            equipP7AccDrop = P7AccDropOnLevel(value);
            equipP8AccRecover = P8AccRecoverOnLevel(value);
            equipP9BulletSpeed = P9BulletSpeed;
            equipP10BulletSpeedAcc = P10BulletSpeedAcc;
            equipP11Pierce = P11PierceOnLevel(value);
            equipP12Warhead = P12WarheadOnLevel(value);
        }
    }

    /// <summary>
    /// These getters return the stats at the current level plus whatever has been applied since
    /// EquipLevel was last assigned.
    /// </summary>
    public float EquipP0Power => equipP0Power;
    public float EquipP1Attack => equipP1Attack;
    public float EquipP2Critical => equipP2Critical;
    public float EquipP3Rate => equipP3Rate;
    public int EquipP4Mag => equipP4Mag;
    public float EquipP5Reload => equipP5Reload;
    public float EquipP6Acc => equipP6Acc;
    public float EquipP7AccDrop => equipP7AccDrop;
    public float EquipP8AccRecover => equipP8AccRecover;
    public float EquipP9BulletSpeed => equipP9BulletSpeed;
    public float EquipP10BulletSpeedAcc => equipP10BulletSpeedAcc;
    public int EquipP11Pierce => equipP11Pierce;
    public int EquipP12Warhead => equipP12Warhead;

    /// <summary>
    /// Shared by the player and mercenary skins. The values are flat amounts on top of the current
    /// equip fields, not percentages.
    /// </summary>
    void AddSkin(float p0, float p1, float p2, float p3, int p4, float p5, float p6, float p7, float p8)
    {
        equipP0Power += p0;
        equipP1Attack += p1;
        equipP2Critical += p2;
        // Only these three types take the fire rate and magazine bonuses; for a sniper rifle or a
        // knife, for example, p3 and p4 are ignored.
        if (WeaponType == WeaponTypes.Rifle || WeaponType == WeaponTypes.Gatling || WeaponType == WeaponTypes.Scatter)
        {
            equipP3Rate += p3;
            equipP4Mag += p4;
        }
        // A bonus shortens the reload, so it is subtracted, as is the accuracy drop below. The
        // absolute value keeps the result from going negative: 2 less 0.5 gives 1.5, and 1 less
        // 1.5 gives 0.5.
        equipP5Reload = MathF.Abs(equipP5Reload - p5);
        equipP6Acc += p6;
        equipP7AccDrop = MathF.Abs(equipP7AccDrop - p7);
        equipP8AccRecover += p8;
    }

    public void ApplySkin(PlayerSkinData skin)
    {
        if (skin == null) return;
        AddSkin(skin.P0Power, skin.P1Attack, skin.P2Critical, skin.P3Rate, skin.P4Mag, skin.P5Reload, skin.P6Acc, skin.P7AccDrop, skin.P8AccRecover);
    }

    /// <summary>
    /// A missing skin, archive or total in this chain means no bonus, not an error.
    /// </summary>
    public void ApplySkin(MercSkinData skin)
    {
        var t = skin?.MercArchive?.TotalData;
        if (t == null) return;
        AddSkin(t.P0Power, t.P1Attack, t.P2Critical, t.P3Rate, t.P4Mag, t.P5Reload, t.P6Acc, t.P7AccDrop, t.P8AccRecover);
    }

    /// <summary>
    /// Enemy skins change no stats; this overload accepts one and does nothing.
    /// </summary>
    public void ApplySkin(EnemySkinData skin) { }

    public void ApplyRoleData(RoleData role)
    {
        if (role == null) return;
        equipP1Attack += role.Attack;
    }

    /// <summary>
    /// Attack and critical are flat additions, while the reload value is a percentage of the
    /// current reload time.
    /// </summary>
    public void ApplyEquipData(EquipData sum)
    {
        if (sum == null) return;
        equipP1Attack += sum.EnhanceP1Attack;
        equipP2Critical += sum.EnhanceP2Critical;
        // With EnhanceP5Reload at 20, a reload of 2 becomes 2 * 80 / 100 = 1.6. Because it scales
        // the current value, order counts: after a skin that takes off 0.5 the result is 1.2, but
        // with the skin applied last it is 1.1.
        equipP5Reload = equipP5Reload * MathF.Abs(100 - sum.EnhanceP5Reload) / 100;
    }

    /// <summary>
    /// Scales the attack gathered so far and leaves later additions unscaled: 100 with factor 0.5
    /// and then 20 more gives 70, whereas adding the 20 first gives 60.
    /// </summary>
    public void Discount(float factor) { equipP1Attack *= factor; }

    /// <summary>
    /// The params array is created on each call, so the properties built on this allocate a little
    /// each time they are read.
    /// </summary>
    bool Is(params WeaponTypes[] types) => Array.IndexOf(types, WeaponType) >= 0;
    public bool IsTakeWeapon => Is(WeaponTypes.Rifle, WeaponTypes.Snipe, WeaponTypes.Knife, WeaponTypes.Gatling, WeaponTypes.Scatter);
    public bool IsPropWeapon => Is(WeaponTypes.Grenade, WeaponTypes.Rpg);
    public bool IsWarnEnable => IsPropWeapon;
    public bool IsWarheadEnable => IsPropWeapon;
    public bool IsColliderEnable => IsPropWeapon;
    /// <summary>
    /// Defined by exclusion, so unlike the listed groups it is also true for Empty and Identity.
    /// </summary>
    public bool IsCrickEnable => !IsPropWeapon;
    public bool IsBulletShot => Is(WeaponTypes.Rifle, WeaponTypes.Snipe, WeaponTypes.Gatling, WeaponTypes.Scatter);
    public bool IsAccuracyDropEnable => IsBulletShot;
    public bool IsAutoMagEnable => IsBulletShot;
    /// <summary>
    /// The same types as IsTakeWeapon plus Empty; a new type has to be added to each list it
    /// belongs to.
    /// </summary>
    public bool IsInstantDamage => Is(WeaponTypes.Rifle, WeaponTypes.Snipe, WeaponTypes.Knife, WeaponTypes.Gatling, WeaponTypes.Scatter, WeaponTypes.Empty);
    public bool IsAttack1 => Is(WeaponTypes.Rifle, WeaponTypes.Knife, WeaponTypes.Gatling, WeaponTypes.Scatter, WeaponTypes.Empty);
    public bool IsAttack2 => WeaponType == WeaponTypes.Snipe;
    public bool IsShakeCameraEnable => Is(WeaponTypes.Rifle, WeaponTypes.Gatling, WeaponTypes.Scatter);
    public bool IsSkinEnable => IsShakeCameraEnable;
    public bool IsBulletCut => WeaponType == WeaponTypes.Knife;
    public bool IsCutWeapon => WeaponType == WeaponTypes.Knife;
    public bool IsBulletFly => WeaponType == WeaponTypes.Rpg;
    public bool IsRpg => WeaponType == WeaponTypes.Rpg;
    public bool IsBulletCast => WeaponType == WeaponTypes.Grenade;
    public bool IsDelayExplodeEnable => WeaponType == WeaponTypes.Grenade;
    public bool IsEmptyShot => WeaponType == WeaponTypes.Empty;

    /// <summary>
    /// Prints the table values with the translated name and description. The level and the equip
    /// fields are left out, so bonuses do not show here.
    /// </summary>
    public override string ToString()
    {
        var s = new StringBuilder();
        // Writes the separating space before each pair except the first, so the text has no space
        // at either end.
        void F(string n, string v) { if (s.Length > 0) s.Append(' '); s.Append(n).Append('=').Append(v); }
        void N(string n, float v) => F(n, TableCell.Str(v));
        void I(string n, int v) => F(n, TableCell.Str(v));
        F("WeaponBaseID", WeaponBaseID); F("WeaponType", WeaponType.ToString()); I("Rank", Rank); F("Owner", Owner.ToString());
        F("Name", Name); F("Dsc", Dsc); F("Prefab", Prefab); F("Sprite", Sprite); F("AnimMale", AnimMale); F("AnimFemale", AnimFemale);
        N("P0Power", P0Power); N("P1Attack", P1Attack); N("P2Critical", P2Critical); N("P3Rate", P3Rate); I("P4Mag", P4Mag);
        N("P5Reload", P5Reload); N("P6Acc", P6Acc); N("P7AccDrop", P7AccDrop); N("P8AccRecover", P8AccRecover);
        N("P9BulletSpeed", P9BulletSpeed); N("P10BulletSpeedAcc", P10BulletSpeedAcc); I("P11Pierce", P11Pierce);
        I("P12Warhead", P12Warhead); N("P13AttkDist", P13AttkDist); N("P14Crick", P14Crick);
        N("MaxP0Power", MaxP0Power); N("MaxP1Attack", MaxP1Attack); N("MaxP2Critical", MaxP2Critical); N("MaxP3Rate", MaxP3Rate);
        I("MaxP4Mag", MaxP4Mag); N("MaxP5Reload", MaxP5Reload); N("MaxP6Acc", MaxP6Acc); N("MaxP7AccDrop", MaxP7AccDrop);
        N("MaxP8AccRecover", MaxP8AccRecover); I("MaxP11Pierce", MaxP11Pierce); I("MaxP12Warhead", MaxP12Warhead);
        I("PowerHitAtk", PowerHitAtk); I("PowerHitAmount", PowerHitAmount);
        return s.ToString();
    }
}
