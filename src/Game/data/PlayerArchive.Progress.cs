/*
 * Changes the player's save as the game is played: goods, experience, tasks, levels and event
 * counts. Goods amounts are stored encrypted, and the add and cost methods reach them through
 * GetEnPropValue and SetEnPropValue, then tell the battle UI or the task counters. Passing a level
 * updates its record, feeds the tasks and tries to unlock further levels. The list updates near
 * the end compare the save with the data tables and create records the save lacks, without
 * removing any.
 */
using Engine;

namespace Game;

public sealed partial class PlayerArchive
{
    // ---------- goods counters ----------

    public int Grenade => GetEnPropValue(PropData.PropIDGrenade);
    public int Rpg => GetEnPropValue(PropData.PropIDRpg);
    public int Aid => GetEnPropValue(PropData.PropIDAid);
    public int Revive => GetEnPropValue(PropData.PropIDRevive);
    public int Energy => GetEnPropValue(PropData.PropIDEnergy);
    public int Coin => GetEnPropValue(PropData.PropIDCoin);
    public int Diamond => GetEnPropValue(PropData.PropIDDiamond);
    public int Exp => GetEnPropValue(PropData.PropIDExp);

    public int GetPropAmount(string propId) => GetEnPropValue(propId);

    /// <summary>
    /// Reading can write: an id without a record gets one, if the tables know it, and the answer is
    /// 0 either way.
    /// </summary>
    public int GetEnPropValue(string propId)
    {
        if (propId == null || !propDatas.TryGetValue(propId, out var rec))
        {
            Log.Info("道具未初始化，保存道具到存档！" + propId);
            CreatePropArchive(propId);
            return 0;
        }
        // An amount that cannot be decrypted counts as 0 and logs a warning. The stored text stays
        // as it was until the next SetEnPropValue, so an IncProp after a failed read counts up
        // from 0.
        if (!DataEncrypt.instance.TryDecryptData(rec.EnAmount, out var text, out var error))
        {
            Log.Warning("道具信息解密错误！" + error);
            text = "0";
        }
        return ArchiveJson.ParseInt(text);
    }

    /// <summary>
    /// Stores an absolute amount, creating the record first if needed. An id that is neither a prop
    /// nor a weapon fragment is dropped without effect.
    /// </summary>
    public void SetEnPropValue(string propId, int amount)
    {
        if (propId == null || !propDatas.TryGetValue(propId, out var rec))
        {
            Log.Info("道具未初始化，保存道具到存档！" + propId);
            if (!CreatePropArchive(propId)) return;
            // CreatePropArchive files the record under the table row's own ID, which must equal
            // propId for this look-up to work.
            rec = propDatas[propId];
        }
        rec.EnAmount = DataEncrypt.instance.EncryptData(ArchiveJson.Str(amount));
        // The flag is only ever raised here, so goods spent down to 0 stay listed in the
        // warehouse.
        if (amount > 0 && !rec.ShowInWarehouse) rec.ShowInWarehouse = true;
        // Goods granted or spent are saved soon after, not only when the game pauses or quits.
        if (ReferenceEquals(Hub.PlayerArchive, this)) Hub.MarkProgressChanged();
    }

    /// <summary>
    /// Looks for a prop row first and then for a weapon fragment, as both kinds share propDatas. A
    /// record already filed under the ID is replaced by a fresh one, so the callers here first
    /// check that it is missing.
    /// </summary>
    public bool CreatePropArchive(string propId)
    {
        PropDataArchive rec;
        var prop = propId == null ? null : Hub.GetPropData(propId, false);
        if (prop != null) rec = PropDataArchive.CreateArchive(prop.ID);
        else
        {
            var frag = propId == null ? null : Hub.GetWeaponFragmentData(propId, false);
            if (frag == null)
            {
                Log.Info("道具存档建立失败！未知道具=" + propId);
                return false;
            }
            rec = PropDataArchive.CreateArchive(frag.ID);
        }
        propDatas[rec.ID] = rec;
        return true;
    }

    /// <summary>
    /// Adds as long and clamps: int.MaxValue plus 1 stays int.MaxValue instead of turning negative.
    /// </summary>
    static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public void IncProp(string propId, int amount) => SetEnPropValue(propId, Sum(GetEnPropValue(propId), amount));
    public void CostProp(string propId, int amount) => SetEnPropValue(propId, DataCenter.ClampToInt((long)GetEnPropValue(propId) - amount));

    /// <summary>
    /// The amount is stored before the battle UI is told, so a listener that reads the counter sees
    /// the new value. The next three methods follow the same order.
    /// </summary>
    public void AddGrenade(int amount) { IncProp(PropData.PropIDGrenade, amount); Hub.ChangeBattleUI(BattleUIChanges.GrenadeChange, BattleUIChangeReason.Add, amount); }
    public void AddRpg(int amount) { IncProp(PropData.PropIDRpg, amount); Hub.ChangeBattleUI(BattleUIChanges.RpgChange, BattleUIChangeReason.Add, amount); }
    public void AddAid(int amount) { IncProp(PropData.PropIDAid, amount); Hub.ChangeBattleUI(BattleUIChanges.AidChange, BattleUIChangeReason.Add, amount); }
    public void AddRevive(int amount) { IncProp(PropData.PropIDRevive, amount); Hub.ChangeBattleUI(BattleUIChanges.ReviveChange, BattleUIChangeReason.Add, amount); }
    /// <summary>
    /// Energy, coins and diamonds raise no battle UI change, unlike the four goods above.
    /// </summary>
    public void AddEnergy(int amount) => IncProp(PropData.PropIDEnergy, amount);
    public void AddCoin(int amount) => IncProp(PropData.PropIDCoin, amount);
    public void AddDiamond(int amount) => IncProp(PropData.PropIDDiamond, amount);

    public void CostGrenade(int amount)
    {
        // A negative cost would add goods, so it is ignored. Zero passes and still raises the UI
        // change. The other cost methods have the same guard.
        if (amount < 0) return;
        CostProp(PropData.PropIDGrenade, amount);
        Hub.ChangeBattleUI(BattleUIChanges.GrenadeChange, BattleUIChangeReason.Cost, amount);
    }

    public void CostRpg(int amount)
    {
        if (amount < 0) return;
        CostProp(PropData.PropIDRpg, amount);
        Hub.ChangeBattleUI(BattleUIChanges.RpgChange, BattleUIChangeReason.Cost, amount);
    }

    public void CostAid(int amount)
    {
        if (amount < 0) return;
        CostProp(PropData.PropIDAid, amount);
        Hub.ChangeBattleUI(BattleUIChanges.AidChange, BattleUIChangeReason.Cost, amount);
    }

    public void CostRevive(int amount)
    {
        if (amount < 0) return;
        CostProp(PropData.PropIDRevive, amount);
        Hub.ChangeBattleUI(BattleUIChanges.ReviveChange, BattleUIChangeReason.Cost, amount);
    }

    public void CostCoin(int amount)
    {
        if (amount < 0) return;
        CostProp(PropData.PropIDCoin, amount);
        // Spending also counts towards tasks that add up coins spent; gaining coins does not.
        SubmitTaskAddUp(TaskData.SubIDCostCoin, amount);
    }

    public void CostDiamond(int amount)
    {
        if (amount < 0) return;
        CostProp(PropData.PropIDDiamond, amount);
        SubmitTaskAddUp(TaskData.SubIDCostDiamond, amount);
    }

    public void CostEnergy(int amount)
    {
        if (amount < 0) return;
        CostProp(PropData.PropIDEnergy, amount);
        var row = Hub.GetDefaultRoleData();
        // Energy is read after the cost. The time is stamped only when the amount left is below
        // the row's Energy; at or above it, the old time stays.
        if (row != null && Energy < row.Energy && roleDataArchive != null)
            roleDataArchive.EnergyLastTime = DataCenter.ClampToInt(DataCenter.SecondsSince());
    }

    // ---------- experience ----------

    public int ExpLevelUp(int exp)
    {
        // Without a role record there is no level to raise, so the experience comes back unspent.
        if (roleDataArchive == null) return exp;
        // Each pass pays for one level and reads the row of the level just reached. With needs of
        // 50 and then 80, 140 experience gives two levels and leaves 10. The guard bounds the loop
        // at 10000 levels a call.
        for (int guard = 0; guard < 10000; guard++)
        {
            var row = Hub.GetRoleData(roleDataArchive.RoleLevel);
            // Past the last table row there is nothing to pay for, so the rest is kept as
            // experience.
            if (row == null) return exp;
            int need = row.NextExp;
            if (need <= 0 || exp < need) return exp;
            roleDataArchive.RoleLevel++;
            AnalyseUtil.SetUserLevel(roleDataArchive.RoleLevel);
            exp -= need;
        }
        return exp;
    }

    public void AddExp(int amount)
    {
        if (roleDataArchive == null) return;
        // Noted first because ExpLevelUp raises RoleLevel in place; comparing the two values shows
        // whether a level was won.
        int from = roleDataArchive.RoleLevel;
        // Exp holds only progress within the current level, so the remainder replaces the stored
        // amount.
        SetEnPropValue(PropData.PropIDExp, ExpLevelUp(Sum(Exp, amount)));
        int to = roleDataArchive.RoleLevel;
        if (to <= from) return;
        var row = Hub.GetRoleData(to);
        if (row != null)
        {
            int energy = Energy;
            // Tops energy up to the new level's value without cutting a surplus: with a value of
            // 60, 45 gains 15 while 75 stays 75.
            if (energy < row.Energy) AddEnergy(row.Energy - energy);
        }
        // The totals are refreshed before the change calls below, so that screens redrawn by them
        // read the new figures.
        roleDataArchive.TotalData.Refresh();
        Hub.ChangeRoleLevel(from, to);
        Hub.ChangeMain();
        Hub.ChangeCharInfo();
        // the new level's energy cap (and the energy it tops up) show in the status bar at once
        Hub.ChangeStatus();
    }

    // ---------- tasks ----------

    public void SubmitTaskAddUp(string subId, int amount) => SubmitTask(subId, amount, true);
    public void SubmitTaskNewRecord(string subId, int amount) => SubmitTask(subId, amount, false);

    /// <summary>
    /// Applies to each task record whose SubID matches. At 5, a submission of 3 gives 8 when adding
    /// up but leaves 5 as a record, because only a higher value replaces it. ChangeTask is raised
    /// even when nothing matched.
    /// </summary>
    public void SubmitTask(string subId, int amount, bool addUp)
    {
        var today = Hub.PhoneCachedNetTime;
        var todayText = DataCenter.DateText(today);
        foreach (var rec in taskDatas.Values)
        {
            if (rec.SubID != subId) continue;
            var row = Hub.GetTaskData(rec.ID);
            if (row == null) continue;
            // The reset comes before the counting, so today's amount lands in the new period
            // instead of being wiped with the old one.
            if (rec.IsExpired(today, row.ExpireDay)) rec.ResetTask(todayText);
            if (addUp) rec.Amount = Sum(rec.Amount, amount);
            else if (rec.Amount < amount) rec.Amount = amount;
            // Worked out anew on each submission, so a task that was just reset is open again
            // unless this amount already reaches row.Ar.
            rec.IsCompeleted = rec.Amount >= row.Ar;
        }
        Hub.ChangeTask();
    }

    // ---------- levels ----------

    public void PassLevel(int stars)
    {
        // The level comes from the hub, not from the caller, so the hub's default level must still
        // be the one just played.
        var level = Hub.GetDefaultLevelData();
        if (level == null) return;
        var rec = GetLevelArchive(level.ID, false);
        // Counted before the record check, so a pass is reported to analytics even when its record
        // is missing.
        AnalyseUtil.CountEventPassStar(stars, level.ID);
        if (rec == null)
        {
            Log.Error("未检索到关卡存档！" + level.ID);
            return;
        }
        // The highest-level tasks are fed on the first pass only; a repeat could not raise the
        // record.
        if (!rec.Pass)
        {
            rec.Pass = true;
            switch (level.HardLevel)
            {
                case 3: SubmitTaskNewRecord(TaskData.SubIDLevelHell, level.Level); break;
                case 2: SubmitTaskNewRecord(TaskData.SubIDLevelHard, level.Level); break;
                case 1: SubmitTaskNewRecord(TaskData.SubIDLevelNormal, level.Level); break;
            }
        }
        // Repeated passes count here too, unlike the record tasks above.
        SubmitTaskAddUp(TaskData.SubIDGateSucc, 1);
        if (rec.MaxStar < stars) rec.MaxStar = stars;
        Hub.TryUnlockNextLevel(out _);
        // Tries the two difficulties other than the one just played.
        switch (level.HardLevel)
        {
            case 3: CheckGateHardUnlockTip(1); CheckGateHardUnlockTip(2); break;
            case 2: CheckGateHardUnlockTip(1); CheckGateHardUnlockTip(3); break;
            case 1: CheckGateHardUnlockTip(2); CheckGateHardUnlockTip(3); break;
        }
    }

    /// <summary>
    /// Goes through the gate levels of one difficulty in table order, passes over those without a
    /// record or already unlocked, and tries the first locked one. It stops there whether or not
    /// the unlock succeeds.
    /// </summary>
    public void CheckGateHardUnlockTip(int hard)
    {
        foreach (var row in Hub.LevelDatas.Values)
        {
            if (!row.IsGateMode || row.HardLevel != hard) continue;
            var rec = GetLevelArchive(row.ID, false);
            if (rec == null || rec.UnLock) continue;
            // The unlock is tried first, so it takes effect even without a role record; only the
            // tip flag needs one.
            if (Hub.TryUnlockLevel(row) && roleDataArchive != null)
            {
                switch (hard)
                {
                    case 1: roleDataArchive.HardUnlockTip1 = true; break;
                    case 2: roleDataArchive.HardUnlockTip2 = true; break;
                    case 3: roleDataArchive.HardUnlockTip3 = true; break;
                }
            }
            return;
        }
    }

    /// <summary>
    /// Recounts from zero, taking 3 possible stars for each unlocked level. Two unlocked levels
    /// with 3 and 1 stars give 4 of 6; locked ones add nothing to either total.
    /// </summary>
    public void UpdateTotalStar()
    {
        totalStar = 0;
        gotStar = 0;
        foreach (var rec in levelDatas.Values)
        {
            if (!rec.UnLock) continue;
            totalStar += 3;
            gotStar += rec.MaxStar;
        }
    }

    // ---------- reconciliation with the tables ----------

    public void UpdateTaskList()
    {
        var rows = Hub.TaskDatas;
        // Equal counts are taken as complete. Otherwise only missing ids are added, and existing
        // progress is kept.
        if (taskDatas.Count == rows.Count) return;
        foreach (var row in rows.Values)
            if (!taskDatas.ContainsKey(row.ID)) taskDatas[row.ID] = TaskDataArchive.CreateArchive(row.ID, row.SubID);
    }

    /// <summary>
    /// Has no shortcut by count because propDatas also holds weapon fragments, so its size need not
    /// match the prop table.
    /// </summary>
    public void UpdatePropList()
    {
        foreach (var row in Hub.PropDatas.Values)
            if (!propDatas.ContainsKey(row.ID)) CreatePropArchive(row.ID);
    }

    /// <summary>
    /// Writes to the table rows, not to the save, so the level table must be filled before this
    /// runs.
    /// </summary>
    public void UpdataPropProduce()
    {
        foreach (var row in Hub.PropDatas.Values) row.UpdateProduceLevels(Hub.LevelDatas.Values);
    }

    public void UpdateLevelList()
    {
        var rows = Hub.LevelDatas;
        if (levelDatas.Count == rows.Count) return;
        foreach (var row in rows.Values)
            if (!levelDatas.ContainsKey(row.ID)) levelDatas[row.ID] = LevelDataArchive.CreateArchive(row.ID);
    }

    public void UpdateTutorialList()
    {
        var rows = Hub.TutorialDatas;
        if (tutorialDatas.Count == rows.Count) return;
        // Records are filed by key.ID alone. If several table keys share an ID, the first creates
        // the record and the others find it.
        foreach (var key in rows.Keys)
            if (!tutorialDatas.ContainsKey(key.ID)) tutorialDatas[key.ID] = TutorialDataArchive.CreateArchive(key);
    }

    public void UpdateDailyList()
    {
        var rows = Hub.DailyDatas;
        if (dailyDatas.Count == rows.Count) return;
        foreach (var key in rows.Keys)
            if (!dailyDatas.ContainsKey(key))
            {
                // CreateArchive copies the key, and the record is filed under that copy, so the
                // save does not hold the table's key object.
                var rec = DailyDataArchive.CreateArchive(key);
                dailyDatas[rec.dataKey] = rec;
            }
    }

    public void UpdateRedeemList()
    {
        foreach (var row in Hub.RedeemDatas.Values)
            if (!redeemDatas.ContainsKey(row.Code)) redeemDatas[row.Code] = RedeemDataArchive.CreateArchive(row.Code);
    }

    public void UpdateDailogueList()
    {
        var rows = Hub.DailogueDatas;
        if (dailogueDatas.Count == rows.Count) return;
        foreach (var id in rows.Keys)
            if (!dailogueDatas.ContainsKey(id)) dailogueDatas[id] = new DailogueDataArchive { ID = id };
    }

    public void UpdateDungeonList()
    {
        // Checks each dungeon id on every call, with no shortcut by count.
        foreach (var id in Hub.DungeonCountDatas.Keys)
            if (!dungeonDatas.ContainsKey(id)) dungeonDatas[id] = DungeonDataArchive.CreateArchive(id);
    }

    // ---------- analytics counters ----------

    public bool HasAnalyseEvent(string key) => key != null && analyseDatas.ContainsKey(key);

    /// <summary>
    /// The first event stores a count of 1 and later ones add 1. A null key is ignored.
    /// </summary>
    public void AddAnalyseEvent(string key)
    {
        if (key == null) return;
        if (analyseDatas.TryGetValue(key, out var rec)) rec.Count++;
        else analyseDatas[key] = AnalyseDataArchive.CreateArchive(key, 1);
    }
}
