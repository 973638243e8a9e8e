/*
 * Finds the level to play, records the player's choice and opens further levels. The choice is
 * held in two places that must agree: gameMode, and the id saved in the role record for that mode;
 * the SaveDefault methods write both and GetDefaultLevelData reads them back. TryUnlockLevel sets
 * the UnLock flag of a level's archive record, and TrySelectNextLevel moves on only when that flag
 * is set, so unlocking has to come first.
 */
using Engine;

namespace Game;

public sealed partial class DataCenter
{
    public LevelData GetLevelData(string levelID)
    {
        if (levelID != null && LevelDatas.TryGetValue(levelID, out var row)) return row;
        Log.Info("未检索到关卡数据！" + levelID);
        return null;
    }

    /// <summary>
    /// Scans the table and returns the first row with this difficulty and number. Callers that
    /// probe one step beyond a known level pass showLog false, since running off the end is
    /// expected.
    /// </summary>
    public LevelData GetLevelData(int hard, int level, bool showLog)
    {
        foreach (var row in LevelDatas.Values)
            if (row.HardLevel == hard && row.Level == level) return row;
        if (showLog) Log.Warning("未找到对应关卡hard=" + ArchiveJson.Str(hard) + " level=" + ArchiveJson.Str(level));
        return null;
    }

    /// <summary>The level the current game mode plays.</summary>
    public LevelData GetDefaultLevelData()
    {
        var role = playerArchive?.RoleData;
        if (role == null) return null;
        switch (gameMode)
        {
            case BattleGameModes.Uncharted: return GetLevelData(role.LevelIDUncharted);
            case BattleGameModes.Dungeon:
            {
                var round = GetDefaultDungeonData();
                return round == null ? null : GetLevelData(round.LevelID);
            }
            default:
            {
                var id = role.GetSelectLevelID();
                // With nothing selected yet the answer is null, without the message GetLevelData
                // would write.
                return string.IsNullOrEmpty(id) ? null : GetLevelData(id);
            }
        }
    }

    public void SaveDefaultLevelNormal(LevelData row)
    {
        var role = playerArchive?.RoleData;
        if (row == null || role == null) return;
        // The mode changes together with the selection; otherwise GetDefaultLevelData would go on
        // reading the id of the former mode.
        gameMode = BattleGameModes.Normal;
        role.SaveSelectLevelID(row.ID, row.HardLevel);
        role.LevelHardNormal = row.HardLevel;
    }

    public void SaveDefaultLevelUncharted(LevelData row)
    {
        var role = playerArchive?.RoleData;
        if (row == null || role == null) return;
        gameMode = BattleGameModes.Uncharted;
        role.LevelIDUncharted = row.ID;
        role.LevelHardUncharted = row.HardLevel;
    }

    public void SaveDefaultDungeon(DungeonKey key)
    {
        var role = playerArchive?.RoleData;
        if (key == null || role == null) return;
        gameMode = BattleGameModes.Dungeon;
        // Copies the values instead of keeping the caller's key. GetLevelDataByScene passes a
        // table row's own key, and sharing it would let the next save alter that row.
        role.dungeonKey.ID = key.ID;
        role.dungeonKey.Round = key.Round;
        ChangeDungeon();
    }

    /// <summary>The level a battle scene holds, selecting it for its mode.</summary>
    public LevelData GetLevelDataByScene(string sceneName)
    {
        foreach (var round in DungeonDatas.Values)
        {
            // Reads the table directly so that a round without a level is skipped silently; the
            // empty string replaces a null id, which TryGetValue would reject with an exception.
            if (!LevelDatas.TryGetValue(round.LevelID ?? "", out var lv)) continue;
            if (lv.ChapterPrefab == sceneName)
            {
                SaveDefaultDungeon(round.dataKey);
                return lv;
            }
        }
        var role = playerArchive?.RoleData;
        if (role != null)
        {
            // Tested before the full scan below, which covers the same table and would select this
            // level in Normal mode.
            var un = GetLevelData(role.LevelIDUncharted);
            if (un != null && un.ChapterPrefab == sceneName)
            {
                SaveDefaultLevelUncharted(un);
                return un;
            }
        }
        foreach (var row in LevelDatas.Values)
        {
            if (row.ChapterPrefab == sceneName)
            {
                SaveDefaultLevelNormal(row);
                return row;
            }
        }
        Log.Warning("未找到对应关卡配置sceneName=" + sceneName);
        // No scene matched, so mode and selection stay as they were and the current choice is
        // returned.
        return GetDefaultLevelData();
    }

    /// <summary>
    /// Tests one unlock condition. Kind 0 asks nothing, 1 compares stars, 2 the role level, 3 wants
    /// the level named by the argument unlocked and 4 wants it passed. Kind 2 with argument 10
    /// fails at level 9 and holds at 10. Unlisted kinds count as met.
    /// </summary>
    public bool LevelCanUnlock(int kind, int argument)
    {
        var a = playerArchive;
        switch (kind)
        {
            case 0: return true;
            case 1: return a != null && a.GotStar >= argument;
            case 2: return a?.RoleData != null && a.RoleData.RoleLevel >= argument;
            case 3:
            case 4:
            {
                var rec = a?.GetLevelArchive(ArchiveJson.Str(argument), false);
                if (rec == null)
                {
                    Log.Warning("未检索到关卡存档！" + ArchiveJson.Str(argument));
                    return false;
                }
                return kind == 3 ? rec.UnLock : rec.Pass;
            }
            default: return true;
        }
    }

    /// <summary>Tries to unlock a level by its previous level and its conditions; answers whether it is unlocked.</summary>
    public bool TryUnlockLevel(LevelData row)
    {
        if (row == null || playerArchive == null) return false;
        var rec = playerArchive.GetLevelArchive(row.ID, false);
        if (rec == null)
        {
            Log.Warning("未检索到关卡存档！" + row.ID);
            return false;
        }
        // The first level of a difficulty has no predecessor, so it goes straight to its own
        // conditions.
        if (row.Level != 1)
        {
            var prevRow = GetLevelData(row.HardLevel, row.Level - 1, false);
            if (prevRow == null)
            {
                Log.Warning("未检索到前一关数据!" + row.ID);
                // Without a predecessor to judge by, the stored flag is answered unchanged.
                return rec.UnLock;
            }
            var prev = playerArchive.GetLevelArchive(prevRow.ID, false);
            if (prev == null)
            {
                Log.Warning("未检索到前一关存档信息!" + prevRow.ID);
                return rec.UnLock;
            }
            // A failed test returns the stored flag, not false: a level opened earlier, for
            // instance by ForceUnlock, stays open.
            if (!(prev.UnLock && prev.Pass)) return rec.UnLock;
        }
        // Without WaitUnlock the conditions are not looked at. With it, all three must hold, and
        // an unused slot of kind 0 passes.
        if (!row.WaitUnlock
            || (LevelCanUnlock(row.UnlockCondition1, row.UnlockCondition1Ar)
                && LevelCanUnlock(row.UnlockCondition2, row.UnlockCondition2Ar)
                && LevelCanUnlock(row.UnlockCondition3, row.UnlockCondition3Ar)))
            rec.UnLock = true;
        return rec.UnLock;
    }

    public bool TryUnlockNextLevel(out LevelData next)
    {
        next = null;
        var current = GetDefaultLevelData();
        if (current == null) return false;
        // The row is handed out even when the answer is false, so the caller can tell a locked
        // next level from none at all (null).
        next = GetLevelData(current.HardLevel, current.Level + 1, false);
        return next != null && TryUnlockLevel(next);
    }

    public bool TrySelectNextLevel()
    {
        var current = GetDefaultLevelData();
        if (current == null) return false;
        var next = GetLevelData(current.HardLevel, current.Level + 1, false);
        if (next == null) return false;
        var rec = playerArchive.GetLevelArchive(next.ID, false);
        if (rec == null || !rec.UnLock) return false;
        // Selecting also sets Normal mode, whatever mode the current level came from.
        SaveDefaultLevelNormal(next);
        return true;
    }

    /// <summary>
    /// Sets the flag without looking at the previous level or the conditions.
    /// </summary>
    public void ForceUnlock(string levelID)
    {
        var rec = playerArchive?.GetLevelArchive(levelID);
        if (rec != null) rec.UnLock = true;
    }
}
