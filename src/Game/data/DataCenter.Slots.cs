/*
 * Resolves what the save refers to into records and table rows: the tutorial, dungeon, skin and
 * role in force, and the four mercenary and four weapon slots. A slot holds only a sequence ID;
 * the save turns it into a record, and the record's own ID leads to the star row in the tables.
 * Null passes along this path, so an empty slot or an absent save gives null. Main and assist are
 * not slots of their own but weapon slots 1 and 2, ordered by the saved ShowWeapon value.
 */
using System.Globalization;
using Engine;

namespace Game;

public sealed partial class DataCenter
{
    public TutorialData GetDefaultTutorialData() => playerArchive == null ? null : GetTutorialData(playerArchive.CurrentTutorialKey);
    /// <summary>
    /// Looks up the current key itself; no following key is worked out here.
    /// </summary>
    public bool HasTutorialNext() => playerArchive != null && GetTutorialData(playerArchive.CurrentTutorialKey, false) != null;
    public DungeonData GetDefaultDungeonData() => playerArchive?.RoleData == null ? null : GetDungeonData(playerArchive.RoleData.dungeonKey);
    public PlayerSkinData GetDefaultPlayerSkinData() => playerArchive == null ? null : GetPlayerSkinData(playerArchive.SkinID);
    public RoleData GetDefaultRoleData() => playerArchive?.RoleData == null ? null : GetRoleData(playerArchive.RoleData.RoleLevel);

    public MercData GetMercData(MercDataArchive merc, bool showLog = true)
    {
        if (merc == null) return null;
        // The record's ID names a star row, and the mercenary's base data hangs on that row.
        return GetMercStarData(merc.MercID, showLog)?.MercBaseData;
    }

    public MercDataArchive GetMercArchive1() => playerArchive?.GetMercArchive(playerArchive.MercSeqID1, true);
    public MercDataArchive GetMercArchive2() => playerArchive?.GetMercArchive(playerArchive.MercSeqID2, true);
    public MercDataArchive GetMercArchive3() => playerArchive?.GetMercArchive(playerArchive.MercSeqID3, true);
    public MercDataArchive GetMercArchive4() => playerArchive?.GetMercArchive(playerArchive.MercSeqID4, true);

    public MercData GetMerc1() => GetMercData(GetMercArchive1());
    public MercData GetMerc2() => GetMercData(GetMercArchive2());
    public MercData GetMerc3() => GetMercData(GetMercArchive3());
    public MercData GetMerc4() => GetMercData(GetMercArchive4());

    /// <summary>
    /// Lists the records in slot order, leaving out empty slots and records not flagged as
    /// equipped. The list is new on each call and empty, not null, when nothing qualifies.
    /// </summary>
    public List<MercDataArchive> GetEquipedMercs()
    {
        var list = new List<MercDataArchive>();
        foreach (var m in new[] { GetMercArchive1(), GetMercArchive2(), GetMercArchive3(), GetMercArchive4() })
            if (m != null && m.Equip) list.Add(m);
        return list;
    }

    public bool HasMercEquiped() => GetEquipedMercs().Count > 0;

    public WeaponDataArchive GetWeaponArchive1() => playerArchive?.GetWeaponArchive(playerArchive.WeaponSeqID1);
    public WeaponDataArchive GetWeaponArchive2() => playerArchive?.GetWeaponArchive(playerArchive.WeaponSeqID2);
    public WeaponDataArchive GetWeaponArchive3() => playerArchive?.GetWeaponArchive(playerArchive.WeaponSeqID3);
    public WeaponDataArchive GetWeaponArchive4() => playerArchive?.GetWeaponArchive(playerArchive.WeaponSeqID4);

    WeaponStarData StarOf(WeaponDataArchive w) => w == null ? null : GetWeaponStarData(w.WeaponID);
    public WeaponStarData GetWeapon1() => StarOf(GetWeaponArchive1());
    public WeaponStarData GetWeapon2() => StarOf(GetWeaponArchive2());
    public WeaponStarData GetWeapon3() => StarOf(GetWeaponArchive3());
    public WeaponStarData GetWeapon4() => StarOf(GetWeaponArchive4());

    /// <summary>
    /// Both getters and both equip methods go through this one switch, so main and assist always
    /// mean opposite slots. Without role data slot 1 is main; with it, any value other than 1 makes
    /// slot 2 main.
    /// </summary>
    bool MainIsSlot1 => playerArchive?.RoleData == null || playerArchive.RoleData.ShowWeapon == 1;

    public WeaponDataArchive GetMainWeaponArchive() => MainIsSlot1 ? GetWeaponArchive1() : GetWeaponArchive2();
    public WeaponDataArchive GetAssistWeaponArchive() => MainIsSlot1 ? GetWeaponArchive2() : GetWeaponArchive1();

    /// <summary>
    /// Assigns the slot's sequence ID without checking that such a weapon record exists, and raises
    /// no event itself.
    /// </summary>
    public void EquipWeaponToMain(string weaponSeqID)
    {
        if (playerArchive == null) return;
        if (MainIsSlot1) playerArchive.WeaponSeqID1 = weaponSeqID; else playerArchive.WeaponSeqID2 = weaponSeqID;
    }

    public void EquipWeaponToAssist(string weaponSeqID)
    {
        if (playerArchive == null) return;
        if (MainIsSlot1) playerArchive.WeaponSeqID2 = weaponSeqID; else playerArchive.WeaponSeqID1 = weaponSeqID;
    }

    /// <summary>Moves a weapon record to its next star when that star exists.</summary>
    public bool WeaponStarUp(WeaponDataArchive weapon)
    {
        if (weapon == null) return false;
        var row = GetWeaponStarData(weapon.WeaponID);
        if (row == null) return false;
        var baseId = row.WeaponBaseData?.WeaponBaseID ?? row.WeaponBaseID;
        // A star row's ID is the base ID followed by the star in at least two digits: base "1001"
        // at star 2 leads to "100103", and star 9 leads to an ending of "10".
        var next = baseId + (row.Star + 1).ToString("D2", CultureInfo.InvariantCulture);
        if (GetWeaponStarData(next, false) != null)
        {
            // Only the star row changes. Slots refer to the weapon by sequence ID, so it stays
            // equipped where it was.
            weapon.WeaponID = next;
            return true;
        }
        Log.Info("进阶失败，不存在下一阶武器！" + next);
        return false;
    }
}
