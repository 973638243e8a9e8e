using System.Globalization;
using Game;

namespace Game.Tests.Battle;

/// <summary>
/// Grows a fresh archive the way a player would before a level: the campaign before it passed, then role, equipment
/// and weapon levels, better shop weapons and hired mercenaries, each raised a step at a time until the team's power
/// reaches the level's recommended power. Everything it gives is something a player can own: shop weapons and
/// mercenaries, levels within their stars' caps and the role's level, three mercenary slots.
/// </summary>
public static class FitArchive
{
    public const int TopLevel = 60;

    /// <summary>
    /// Marks every level a player passes before this one (the earlier difficulties whole, this difficulty up to it) as
    /// passed with three stars; the level itself is then unlocked only by the game's own check.
    /// </summary>
    public static void PassEarlierLevels(LevelData row)
    {
        var data = DataCenter.instance;
        var a = data.PlayerArchive;
        if (row.Mode == 1)
            foreach (var earlier in data.LevelDatas.Values.Where(l => l.Mode == 1 && (l.HardLevel < row.HardLevel || (l.HardLevel == row.HardLevel && l.Level < row.Level))))
            {
                var rec = a.GetLevelArchive(earlier.ID);
                rec.UnLock = true;
                rec.Pass = true;
                rec.MaxStar = 3;
            }
        a.UpdateTotalStar();
    }

    static int TeamPower()
    {
        var total = DataCenter.instance.PlayerArchive.RoleData.TotalData;
        total.Refresh();
        return total.TeamPower;
    }

    /// <summary>The star a weapon or mercenary needs to reach a level.</summary>
    static int StarFor(int level)
    {
        for (int star = 1; star <= 10; star++) if (WeaponQuality.QueryMaxLevel(star) >= level) return star;
        return 10;
    }

    static string StarID(string baseID, int level) => baseID + StarFor(level).ToString("00", CultureInfo.InvariantCulture);

    static void SetWeaponLevel(WeaponDataArchive w, int level)
    {
        w.Level = level;
        w.WeaponID = StarID(w.WeaponID[..^2], level);
    }

    /// <summary>The shop's weapons of one type, weakest first.</summary>
    static List<WeaponData> ShopLadder(WeaponTypes type)
    {
        var data = DataCenter.instance;
        return data.ShopWeaponDatas.Values.Select(s => data.GetWeaponData(s.WeaponID[..^2], false)).Where(w => w != null && w.WeaponType == type)
            .DistinctBy(w => w.WeaponBaseID).OrderBy(w => w.MaxP0Power).ToList();
    }

    /// <summary>
    /// Grows the archive until the team power reaches <paramref name="target"/> or nothing a player can own is left
    /// to raise; answers the team power reached.
    /// </summary>
    public static int Grow(int target)
    {
        var data = DataCenter.instance;
        var a = data.PlayerArchive;
        var role = a.RoleData;
        bool Reached() => TeamPower() >= target;

        // Role levels come first (they come with every battle's experience), then equipment and weapons in turn.
        while (!Reached() && data.GetRoleData(role.RoleLevel + 1) != null) role.RoleLevel++;
        var hand = new[] { a.GetWeaponArchive(a.WeaponSeqID1), a.GetWeaponArchive(a.WeaponSeqID2) };
        for (int level = 2; level <= TopLevel && !Reached(); level++)
        {
            foreach (var w in hand) if (w.Level < level) SetWeaponLevel(w, level);
            if (role.EquipLevel1 < level) { role.EquipLevel1 = role.EquipLevel2 = role.EquipLevel3 = role.EquipLevel4 = role.EquipLevel5 = level; }
        }
        // Better weapons of the same types from the shop, each raised from level 1.
        for (int slot = 0; slot < 2 && !Reached(); slot++)
        {
            var ladder = ShopLadder(data.GetWeaponData(hand[slot].WeaponID[..^2]).WeaponType);
            foreach (var better in ladder.Where(w => w.MaxP0Power > data.GetWeaponData(hand[slot].WeaponID[..^2]).MaxP0Power))
            {
                if (Reached()) break;
                var seq = a.AddWeapon(StarID(better.WeaponBaseID, 1), 1, 1);
                if (slot == 0) a.WeaponSeqID1 = seq; else a.WeaponSeqID2 = seq;
                hand[slot] = a.GetWeaponArchive(seq);
                for (int level = 2; level <= TopLevel && !Reached(); level++) SetWeaponLevel(hand[slot], level);
            }
        }
        // Mercenaries in the team's slots, the strongest hires first, each raised, equipped and armed with the best
        // shop weapon of its kind.
        var hires = data.MercDatas.Values.OrderByDescending(m => m.AtkDiscount).Take(3).ToList();
        for (int slot = 1; slot <= hires.Count && !Reached(); slot++)
        {
            var hire = hires[slot - 1];
            var seq = a.AddMerc(hire.ID + "01", 1, 1);
            var merc = a.GetMercArchive(seq);
            switch (slot)
            {
                case 1: a.MercSeqID1 = seq; break;
                case 2: a.MercSeqID2 = seq; break;
                default: a.MercSeqID3 = seq; break;
            }
            void Refresh() => merc.TotalData.Refresh();
            for (int level = 2; level <= Math.Min(TopLevel, role.RoleLevel) && !Reached(); level++)
            {
                merc.Level = level;
                merc.MercID = hire.ID + StarFor(level).ToString("00", CultureInfo.InvariantCulture);
                Refresh();
            }
            for (int level = 2; level <= TopLevel && !Reached(); level++)
            {
                merc.EquipLevel1 = merc.EquipLevel2 = merc.EquipLevel3 = merc.EquipLevel4 = merc.EquipLevel5 = level;
                Refresh();
            }
            var arm = ShopLadder(hire.WeaponType).LastOrDefault();
            if (arm == null || Reached()) continue;
            var weaponSeq = a.AddWeapon(StarID(arm.WeaponBaseID, 1), 1, 1);
            var carried = a.GetWeaponArchive(weaponSeq);
            carried.EquipUp(WeaponDataArchive.WeaponNoInTeam.OnMerc);
            merc.EquipUpWeapon(weaponSeq);
            for (int level = 1; level <= TopLevel && !Reached(); level++) { SetWeaponLevel(carried, level); Refresh(); }
        }
        data.ChangeWareHouse(WareHouseChanges.All);
        return TeamPower();
    }

    /// <summary>The supplies and energy a player takes into a battle from the pre-battle screen.</summary>
    public static void Stock(LevelData row)
    {
        var a = DataCenter.instance.PlayerArchive;
        if (a.Grenade < 5) a.AddGrenade(5 - a.Grenade);
        if (a.Rpg < 3) a.AddRpg(3 - a.Rpg);
        if (a.Aid < 3) a.AddAid(3 - a.Aid);
        if (a.Energy < row.Energy) a.SetEnPropValue(PropData.PropIDEnergy, row.Energy);
    }
}
