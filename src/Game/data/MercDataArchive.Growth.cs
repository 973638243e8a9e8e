/*
 * Turns a mercenary's experience into levels, moves it to its next star and builds its combat
 * totals on demand. LevelUp takes gained experience, lets ExpLevelUp raise Level, stores the
 * remainder and refreshes the totals if a level was won. StarUp works through MercID, since the
 * star is part of that id.
 */
using System.Globalization;
using Engine;

namespace Game;

public sealed partial class MercDataArchive
{
    TotalDataMerc totalData;

    public TotalDataMerc TotalData
    {
        get
        {
            if (totalData == null)
            {
                // The field is set before Refresh runs, so a read of TotalData during the refresh
                // gets this object instead of starting over.
                totalData = new TotalDataMerc { ArchiveData = this };
                totalData.Refresh();
            }
            return totalData;
        }
    }

    /// <summary>The star row of the weapon the mercenary fights with: the carried one, else its own default weapon.</summary>
    public WeaponStarData GetEquipedWeapon()
    {
        var hub = DataCenter.instance;
        if (WeaponEquip)
        {
            var rec = GetEquipedWeaponArchive();
            return rec == null ? null : hub.GetWeaponStarData(rec.WeaponID);
        }
        var row = hub.GetMercData(this);
        return row == null ? null : hub.GetWeaponStarData(row.WeaponID);
    }

    /// <summary>
    /// Returns the experience left after raising Level. With needs of 100 and then 150, 270 gives
    /// two levels and leaves 20. A need of zero or less ends the climb.
    /// </summary>
    public int ExpLevelUp(int exp)
    {
        var row = DataCenter.instance.GetMercData(this);
        if (row == null) return exp;
        for (int guard = 0; guard < 10000; guard++)
        {
            int need = row.NextExp(Level);
            if (need <= 0 || exp < need) return exp;
            Level++;
            exp -= need;
        }
        return exp;
    }

    public bool LevelUp(int amount)
    {
        int old = Level;
        // Added as long, so a huge gain is clamped instead of wrapping negative.
        Exp = ExpLevelUp((int)Math.Clamp((long)Exp + amount, int.MinValue, int.MaxValue));
        if (Level <= old) return false;
        Log.Info("佣兵升级" + ArchiveJson.Str(old) + " >>> " + ArchiveJson.Str(Level));
        TotalData.Refresh();
        return true;
    }

    public bool StarUp()
    {
        var hub = DataCenter.instance;
        var star = hub.GetMercStarData(MercID);
        if (star == null) return false;
        Log.Info("佣兵进阶" + ArchiveJson.Str(star.Star) + " >>> " + ArchiveJson.Str(star.Star + 1));
        // Star 2 gives the suffix "03"; MercID changes only if that row exists.
        var next = star.MercBaseID + (star.Star + 1).ToString("D2", CultureInfo.InvariantCulture);
        if (hub.GetMercStarData(next) != null)
        {
            MercID = next;
            return true;
        }
        Log.Info("进阶失败，不存在下一阶佣兵！" + next);
        return false;
    }
}
