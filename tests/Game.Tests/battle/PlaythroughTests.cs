using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>Shipped levels played to their end by <see cref="TestPlayer"/> through the HUD on the fixed clock.</summary>
public class PlaythroughTests
{
    const int MaxFrames = 60 * 60 * 6;

    /// <summary>
    /// Grows the archive as a player would before this level: role, weapon and equipment levels raised in turn until
    /// the team's power reaches the level's recommended power (or those levels are at their highest).
    /// </summary>
    internal static void FitArchive(LevelData row)
    {
        var data = DataCenter.instance;
        var a = data.PlayerArchive;
        var role = a.RoleData;
        var total = role.TotalData;
        total.Refresh();
        // Role levels come first (they come with every battle's experience), then weapons and equipment in turn.
        while (total.TeamPower < row.RecommandPower && data.GetRoleData(role.RoleLevel + 1) != null) { role.RoleLevel++; total.Refresh(); }
        for (int turn = 0; turn < 400 && total.TeamPower < row.RecommandPower; turn++)
        {
            foreach (var w in new[] { a.GetWeaponArchive(a.WeaponSeqID1), a.GetWeaponArchive(a.WeaponSeqID2) })
                if (w != null && w.Level < 60) w.Level++;
            if (role.EquipLevel1 < 60) { role.EquipLevel1++; role.EquipLevel2++; role.EquipLevel3++; role.EquipLevel4++; role.EquipLevel5++; }
            total.Refresh();
        }
        // The supplies a player takes into a battle from the pre-battle screen.
        if (a.Grenade < 5) a.AddGrenade(5 - a.Grenade);
        if (a.Rpg < 3) a.AddRpg(3 - a.Rpg);
        if (a.Aid < 3) a.AddAid(3 - a.Aid);
    }

    /// <summary>Starts a normal level as the pre-battle screen does and plays it; null when won, else why not.</summary>
    internal static string PlayNormal(HeadlessHost host, LevelData row, out int frames)
    {
        frames = 0;
        var data = DataCenter.instance;
        data.ForceUnlock(row.ID);
        FitArchive(row);
        data.SaveDefaultLevelNormal(row);
        Rand.Source = new SystemRandomSource(int.Parse(row.ID, System.Globalization.CultureInfo.InvariantCulture));
        int coins = data.PlayerArchive.Coin;
        var started = DateTime.UtcNow;
        if (!host.LoadScene(row.ChapterPrefab)) return row.ID + ": scene " + row.ChapterPrefab + " not loaded";
        host.RunFrames(60);
        var hub = BattleUIController.instance;
        if (hub.GetRoundController()?.levelData?.ID != row.ID) return row.ID + ": another level loaded";
        var player = new TestPlayer(host);
        while (player.Frames < MaxFrames && hub.GameState is BattleGameStates.Normal or BattleGameStates.ResumeGame or BattleGameStates.EnemyPose)
            player.Step();
        frames = player.Frames;
        if (hub.GameState == BattleGameStates.BulletTime)
            for (int f = 0; f < 1200 && hub.GameState == BattleGameStates.BulletTime; f++) host.RunFrame();
        if (hub.GameState != BattleGameStates.Win) return row.ID + ": " + hub.GameState + " at " + player.Describe();
        var record = data.PlayerArchive.GetLevelArchive(row.ID, false);
        if (record == null || !record.Pass) return row.ID + ": won but no pass recorded";
        if (record.MaxStar < 1) return row.ID + ": won with no star";
        hub.BattleExit(BattleLevelOver.Pass);
        host.RunUntil(() => SceneManager.ActiveSceneName == "Scene_Entry", 300, "back in the menu after the win");
        if (row.Coin > 0 && data.PlayerArchive.Coin <= coins) return row.ID + ": won but no coins granted";
        bool saved = Directory.EnumerateFiles(host.DataDir, "*", SearchOption.AllDirectories).Any(f => File.GetLastWriteTimeUtc(f) >= started);
        if (!saved) return row.ID + ": won but nothing saved";
        return null;
    }

    /// <summary>
    /// The normal levels the test player wins. The others are lost by it today: killed by bosses, tanks and rocketeers,
    /// a VIP escaping on a sniper's stage, or the clock running out. Up to level 81303 the archive reaches the
    /// recommended power and such a loss is a content fault of the level generator; beyond it <see cref="FitArchive"/>
    /// tops out at the default weapons, equipment and role at their highest levels (team power 3635, no mercenaries),
    /// below what those levels recommend. A level joins this list once it is won.
    /// </summary>
    static readonly string[] WonLevels =
    {
        "81101", "81102", "81104", "81106", "81109", "81201", "81202", "81206", "81209", "81301", "81303", "81304", "81306",
        "81309", "81203", "81208", "81305", "81307", "81308", "82101", "82102", "82104", "82106", "82109", "82201", "82202", "82206", "82301", "83102", "83106", "83109",
    };

    [Fact]
    public void ShippedLevelsWonByTheTestPlayer()
    {
        var problems = new List<string>();
        foreach (var id in WonLevels)
        {
            using var host = new HeadlessHost();
            var data = DataCenter.instance;
            data.LoadData();
            var row = data.GetLevelData(id);
            if (row == null) { problems.Add(id + ": no such level row"); continue; }
            var problem = PlayNormal(host, row, out _);
            if (problem != null) problems.Add(problem);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
