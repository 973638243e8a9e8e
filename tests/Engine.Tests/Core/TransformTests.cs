/*
 * Exercises the engine's transform maths, hierarchy lookups and layer masks in one class, and its
 * preferences, random, log and data-folder services in the other. Tests that create game objects,
 * use preferences or draw random numbers first open a HeadlessHost, whose using declaration
 * disposes it when the test ends; pure rotation, layer and log tests run without one. Preference
 * tests work on prefs.json inside the host's DataDir and call Prefs.Reload to make the file, not
 * memory, answer the next read. The services are reached through static members, so a value set
 * through them outlasts the statement that set it.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis. A NaN
    /// component also fails, because NaN is never less than tol.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(89, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Compares rotations and not angle triples, since different triples can describe one
        // rotation: 350 and -10 degrees of pitch are the same turn. The 89 degree case sits just
        // short of straight down, where yaw and roll become hard to tell apart.
        var q = Mathf.Euler(x, y, z);
        var back = Mathf.Euler(Mathf.ToEuler(q));
        Assert.True(Mathf.Angle(q, back) < 0.05f, $"{Mathf.ToEuler(q)}");
    }

    /// <summary>
    /// Pins the sign convention, which the round trip cannot: it would still pass if both
    /// conversions flipped a sign together. Positive yaw takes +Z to +X, and positive pitch takes
    /// +Z to -Y.
    /// </summary>
    [Fact]
    public void Yaw_turns_forward_to_the_right_and_pitch_looks_down()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathf.Euler(90, 0, 0)));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Mathf.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C");
        child.transform.position = new Vector3(10, 0, 5);

        // The world offset from the parent is (0, 0, 5). Under a 90 degree yaw the parent's local
        // +X points along world -Z, so that offset is -5 on local X, and dividing by the scale of
        // 2 gives -2.5. The world scale stays one only if the child's local scale becomes one
        // half.
        child.transform.SetParent(parent.transform, worldPositionStays: true);
        Near(new Vector3(10, 0, 5), child.transform.position);
        Near(new Vector3(-2.5f, 0, 0), child.transform.localPosition);
        Near(Vector3.One, child.transform.lossyScale);

        var other = new GameObject("O");
        other.transform.localPosition = new Vector3(0, 0, 1);
        // Here the local pose is kept and the world pose moves: (0, 0, 1) is scaled to (0, 0, 2),
        // yawed to (2, 0, 0), then shifted by the parent's 10 to reach x = 12.
        other.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), other.transform.localPosition);
        Near(new Vector3(12, 0, 0), other.transform.position);
    }

    [Fact]
    public void Negative_scale_mirrors_children()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Mirror");
        root.transform.localScale = new Vector3(-1, 1, 1);
        var hand = new GameObject("Hand");
        hand.transform.SetParent(root.transform, false);
        hand.transform.localPosition = new Vector3(0.5f, 1, 0);
        Near(new Vector3(-0.5f, 1, 0), hand.transform.position);
        // The way back has to divide by the negative scale too, so -0.5 returns to 0.5; losing the
        // sign in either direction breaks one of the two checks.
        Near(new Vector3(0.5f, 1, 0), root.transform.InverseTransformPoint(hand.transform.position));
    }

    [Fact]
    public void LookAt_and_FromToRotation()
    {
        using var host = new HeadlessHost();
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(1, 1, 1);
        // Target minus eye is (0, 0, -10), so only the direction counts and forward comes out at
        // unit length.
        eye.transform.LookAt(new Vector3(1, 1, -9));
        Near(-Vector3.UnitZ, eye.transform.forward);
        Near(Vector3.UnitY, eye.transform.up);

        var q = Mathf.FromToRotation(Vector3.UnitX, Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        // Opposite vectors have a zero cross product and so give no rotation axis; any
        // perpendicular axis will do. The check therefore looks only at where +Z lands.
        var opposite = Mathf.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ);
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, opposite));
        var half = Mathf.Slerp(Quaternion.Identity, Mathf.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, Mathf.Angle(Quaternion.Identity, half), 2);
    }

    [Fact]
    public void Lookups_by_name_path_and_component_order()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Role");
        var fbx = new GameObject("Fbx_Char"); fbx.transform.SetParent(root.transform);
        var bip = new GameObject("Bip001"); bip.transform.SetParent(fbx.transform);
        var hand = new GameObject("R Hand"); hand.transform.SetParent(bip.transform);
        var off = new GameObject("Off"); off.transform.SetParent(root.transform); off.SetActive(false);
        // Components are added in the order c1, c2, c3, yet c3 is expected before c2 below. This
        // tells hierarchy order, depth first, apart from creation order.
        var c1 = bip.AddComponent<Counter>();
        var c2 = off.AddComponent<Counter>();
        var c3 = hand.AddComponent<Counter>();

        Assert.Same(bip.transform, root.transform.Find("Fbx_Char/Bip001"));
        // Find follows a path from the direct children, so a grandchild's bare name gives null,
        // while FindDeep searches further down.
        Assert.Null(root.transform.Find("Bip001"));
        Assert.Same(hand.transform, root.transform.FindDeep("R Hand"));
        Assert.Same(c1, root.GetComponentInChildren<Counter>());
        Assert.Equal(new[] { c1, c3 }, root.GetComponentsInChildren<Counter>());
        Assert.Equal(new[] { c1, c3, c2 }, root.GetComponentsInChildren<Counter>(includeInactive: true));
        var tip = new GameObject("Tip"); tip.transform.SetParent(hand.transform);
        Assert.Same(c3, tip.GetComponentInParent<Counter>());
        // The search runs upwards: Bip001 holds a Counter but lies below fbx, and nothing from fbx
        // up to the root has one.
        Assert.Null(fbx.GetComponentInParent<Counter>());
        Assert.Same(c1, Object.FindObjectOfType<Counter>());
        Assert.Null(GameObject.Find("Off"));
        Assert.Same(hand, GameObject.Find("R Hand"));
    }

    [Fact]
    public void Layer_masks_only_and_all_but()
    {
        var only = LayerMask.GetMask("Player", "Enemy");
        Assert.True(only.Contains(Layers.NameToLayer("Enemy")));
        Assert.False(only.Contains(Layers.NameToLayer("Hostage")));
        var allBut = LayerMask.AllBut("Bullet");
        Assert.False(allBut.Contains(Layers.NameToLayer("Bullet")));
        Assert.True(allBut.Contains(Layers.NameToLayer("GroundLayer")));
        // An unregistered name could let a False check above pass for the wrong reason, so each
        // name must resolve to a real index. The name is the failure message.
        foreach (var name in new[] { "Player", "Enemy", "Hostage", "Bullet", "Warhead", "WarheadPlayer", "WarheadEnemy", "GroundLayer" })
            Assert.True(Layers.NameToLayer(name) >= 0, name);
    }
}

public class ServicesTests
{
    [Fact]
    public void Preferences_are_saved_at_once_and_survive_a_reload()
    {
        using var host = new HeadlessHost();
        Prefs.SetString("Language", "日本語");
        Prefs.SetInt("Rank", 42);
        Prefs.SetFloat("Volume", 0.25f);
        // No explicit save call comes before this, so the setters themselves must have written the
        // file.
        Assert.True(File.Exists(Path.Combine(host.DataDir, "prefs.json")));
        Prefs.Reload();
        Assert.Equal("日本語", Prefs.GetString("Language"));
        Assert.Equal(42, Prefs.GetInt("Rank"));
        Assert.Equal(0.25f, Prefs.GetFloat("Volume"));
        Assert.Equal(7, Prefs.GetInt("Missing", 7));
        // Deletion must reach the file as well, or the reload would bring the key back.
        Prefs.DeleteKey("Rank");
        Prefs.Reload();
        Assert.False(Prefs.HasKey("Rank"));
    }

    /// <summary>A settings file edited by hand: a trailing comma or a value written as a number keeps every setting;
    /// a value that is no setting at all is reported and the others kept.</summary>
    [Theory]
    [InlineData("{ \"GameServerAddress\": \"https://game.example\", \"GraphicsMsaa\": 1, }", "1", null)]
    [InlineData("{ \"GameServerAddress\": \"https://game.example\", \"GraphicsMsaa\": true }", "true", null)]
    [InlineData("{ // the server\n \"GameServerAddress\": \"https://game.example\", \"GraphicsMsaa\": [1] }", null, "\"GraphicsMsaa\" is not a text")]
    public void Hand_edited_preferences_keep_every_setting_they_can_read(string file, string msaa, string reported)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        File.WriteAllText(Path.Combine(host.DataDir, "prefs.json"), file);
        Prefs.Reload();
        Assert.Equal("https://game.example", Prefs.GetString("GameServerAddress"));
        // A null msaa marks the unreadable value, which must read like a missing key, as an empty
        // string.
        Assert.Equal(msaa ?? "", Prefs.GetString("GraphicsMsaa"));
        if (reported != null) Assert.Contains(log.Warnings, w => w.Contains(reported, StringComparison.Ordinal));
        // The next write keeps them.
        Prefs.SetString("Language", "English");
        Prefs.Reload();
        Assert.Equal("https://game.example", Prefs.GetString("GameServerAddress"));
        // Odd but readable files must not take the damaged-file route: no notice, and no copy set
        // aside.
        Assert.Null(Prefs.TakeDamagedNotice());
        Assert.Empty(Directory.GetFiles(host.DataDir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_byte_for_byte_and_told_once()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDir, "prefs.json");
        // Cut off inside a string, so no complete setting can be read from it.
        const string damaged = "{ \"GameServerAddress\": \"https://game.exa";
        File.WriteAllText(path, damaged);
        Prefs.Reload();
        Assert.Equal("", Prefs.GetString("GameServerAddress"));
        // Returns the path of the kept copy and clears the notice, which is why the second call
        // gives null.
        var kept = Prefs.TakeDamagedNotice();
        Assert.NotNull(kept);
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Null(Prefs.TakeDamagedNotice());
        // A new setting writes a new file; the kept copy stays.
        Prefs.SetString("Language", "English");
        Assert.Equal(damaged, File.ReadAllText(kept));
        Prefs.Reload();
        Assert.Equal("English", Prefs.GetString("Language"));
        Assert.Null(Prefs.TakeDamagedNotice());
    }

    [Fact]
    public void Random_source_is_replaceable_and_keeps_bounds()
    {
        using var host = new HeadlessHost();
        // Values are handed out in order, one per Range call: 5 passes, 99 is clamped to 9, -3 is
        // raised to 0, and 0.5 serves the float call.
        Rand.Source = new ScriptedRandomSource(5, 99, -3, 0.5);
        Assert.Equal(5, Rand.Range(0, 10));
        Assert.Equal(9, Rand.Range(0, 10));   // clamped below the exclusive bound
        Assert.Equal(0, Rand.Range(0, 10));
        Assert.Equal(0.5f, Rand.Range(0f, 1f));
        Rand.Source = new SystemRandomSource(1234);
        for (int i = 0; i < 1000; i++)
        {
            int v = Rand.Range(3, 7);
            Assert.InRange(v, 3, 6);
            float f = Rand.Range(-1f, 1f);
            Assert.True(f >= -1f && f < 1f);
        }
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(4, Rand.Range(4, 4));
    }

    [Fact]
    public void Log_keeps_Chinese_text_and_levels()
    {
        using var log = new LogCapture();
        Log.Info("保存存档+");
        Log.Warning("未检索到 61001");
        Log.Error("保存存档-");
        // Compares level, text and order together, so an extra or missing line fails too.
        Assert.Equal(new[] { (LogLevel.Info, "保存存档+"), (LogLevel.Warning, "未检索到 61001"), (LogLevel.Error, "保存存档-") }, log.Lines);
    }

    [Fact]
    public void Data_folder_comes_from_the_command_line_or_the_environment()
    {
        var saved = Environment.GetEnvironmentVariable(AppPaths.EnvDataDir);
        try
        {
            var dir = Path.Combine(Path.GetTempPath(), "game-env-" + Guid.NewGuid().ToString("N"));
            Environment.SetEnvironmentVariable(AppPaths.EnvDataDir, dir);
            // Assigning null drops the current path, so the next read works it out again from the
            // environment variable.
            AppPaths.PersistentDataPath = null;
            Assert.Equal(Path.GetFullPath(dir), AppPaths.PersistentDataPath);
            var cli = Path.Combine(Path.GetTempPath(), "game-cli-" + Guid.NewGuid().ToString("N"));
            // The variable is still set at this point, so this shows that the command line wins;
            // the unrelated --scene pair must be passed over.
            AppPaths.ConfigureFromArgs(new[] { "--scene", "X", "--data-dir", cli });
            Assert.Equal(Path.GetFullPath(cli), AppPaths.PersistentDataPath);
            Assert.False(Directory.Exists(dir) || Directory.Exists(cli), "naming the folder touches no disk");
        }
        finally { Environment.SetEnvironmentVariable(AppPaths.EnvDataDir, saved); AppPaths.PersistentDataPath = null; }
    }
}
