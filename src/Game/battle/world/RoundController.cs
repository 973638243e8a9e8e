/*
 * Runs a level clock and asks the paths in each frame whether a role is due. Update adds the frame
 * time, then takes the battle or the patrol path set from the PathController found in Awake, as
 * isPatrolAlarm decides; the overloads of CheckRoleBirth narrow that set down to single enemy
 * paths. Kills go another way, from OnRoleKilled straight to the pass controller.
 */
using Engine;

namespace Game;

/// <summary>The spawn clock of one level: patrol roles once before the alarm, battle roles by time, respawn
/// delay, batch and birth limit after it. Passes every kill on to the pass controller.</summary>
public class RoundController : MonoBehaviour
{
    [NonSerialized] public LevelData levelData;
    [NonSerialized] float allRoundTime;
    [NonSerialized] bool isPatrolAlarm;
    [NonSerialized] PathController pathController;

    public float AllRoundTime { get => allRoundTime; set => allRoundTime = value; }
    public bool IsPatrolAlarm { get => isPatrolAlarm; set => isPatrolAlarm = value; }

    protected override void Awake()
    {
        isPatrolAlarm = false;
        pathController = GetComponent<PathController>();
    }

    protected override void Update()
    {
        allRoundTime += Time.deltaTime;
        if (pathController == null) return;
        if (isPatrolAlarm) CheckRoleBirth(pathController.GetBattlePathSet(PathSetType.AllExcludePlayer) as BattlePathSet);
        else CheckRoleBirth(pathController.GetPatrolPathSet(PathSetType.AllExcludePlayer) as PatrolPathSet);
    }

    public void OnRoleKilled(RoleKillInfo kill)
    {
        var pass = BattleUIController.instance?.GetPassController();
        pass?.OnRoleKilled(kill);
    }

    /// <summary>
    /// Rewinds only the clock; isPatrolAlarm keeps its value.
    /// </summary>
    public void Reset()
    {
        Log.Info("重置回合控制数据+");
        allRoundTime = 0;
        Log.Info("重置回合控制数据-");
    }

    public void Clean()
    {
        Log.Info("清空回合中数据+");
        Log.Info("清空回合中数据-");
    }

    public void CheckRoleBirth(BattlePathSet set)
    {
        if (set == null) return;
        var paths = set.Paths;
        for (int i = 0; i < paths.Count; i++)
            if (paths[i] is BattlePathEnemy p) CheckRoleBirth(p);
    }

    public void CheckRoleBirth(PatrolPathSet set)
    {
        if (set == null) return;
        var paths = set.Paths;
        for (int i = 0; i < paths.Count; i++)
            if (paths[i] is PatrolPathEnemy p) CheckRoleBirth(p);
    }

    public void CheckRoleBirth(PatrolPathEnemy path)
    {
        if (path.isFirstShow && allRoundTime >= path.comeStageTime) path.RoleBirth();
    }

    public void CheckRoleBirth(BattlePathEnemy path)
    {
        // Tested first, so the limit holds back a first birth as well as a respawn.
        if (path.IsMaxBirth()) return;
        if (path.isFirstShow)
        {
            if (allRoundTime >= path.comeStageTime) path.RoleBirth();
            return;
        }
        var hp = path.RoleInPath?.RoleHp;
        if (hp == null || !hp.IsDeath || hp.IsBodyRot) return;
        // A path in a batch waits for the whole batch, so its delay starts after the last kill
        // there, not after its own.
        if (path.navBatch != null && path.bronInBatch && !path.navBatch.AllKilled()) return;
        // Holds seconds waited, not a moment in time: with a killBackTime of 3 the role returns in
        // the first frame where the sum exceeds 3.
        path.lastKilledTime += Time.deltaTime;
        if (path.lastKilledTime > path.killBackTime) path.RoleBirth();
    }
}
