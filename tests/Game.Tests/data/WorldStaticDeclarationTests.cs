using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests.Data;

/// <summary>
/// Every static a world may change goes through <see cref="WorldStatic"/>, so that a new world (and every test)
/// starts from its default. This finds the statics of the engine and the game that can change (fields that are not
/// read-only, auto-properties with setters, read-only fields holding a collection changed in place) and fails on
/// any that is neither a world static nor one of the reviewed exceptions below.
/// </summary>
public class WorldStaticDeclarationTests
{
    /// <summary>The reviewed exceptions, by why they may outlive a world. Add to them only with a reason that fits.</summary>
    static readonly (string Why, string[] Fields)[] Exceptions =
    {
        ("stands for the machine or the disk, which outlive a restart", new[]
        {
            "Engine.AppPaths._content", "Engine.AppPaths._persistent", "Engine.AppPaths.DataFolderProblem", "Engine.AppPaths._lock",
            "Engine.Prefs._values", "Engine.Prefs._loadedFrom", "Engine.Prefs._file", "Engine.Prefs._damagedNotice", "Engine.Prefs._damagedPending", "Engine.Prefs._keepOff", "Engine.FileUtil.System", "Engine.Resources._overrides",
            "Engine.Display.MonitorWidthMm", "Engine.Display.MonitorHeightMm", "Engine.Display.MonitorWidthPixels",
            "Engine.Display.MonitorHeightPixels", "Engine.Application.IsHeadless", "Engine.Application.Version",
        }),
        ("set by the host for the whole process", new[]
        {
            "Engine.Log.MessageReceived", "Engine.Log.EchoToConsole", "Engine.AudioManager._backend",
            "Engine.Input.PointerPosition", "Engine.Input.ScreenSize", "Engine.Runtime._current",
        }),
        ("caches of content or of reflection: the same for every world", new[]
        {
            "Engine.ClonePlans._boxed", "Engine.ClonePlans._copiers", "Engine.ClonePlans._factories", "Engine.ClonePlans._kinds",
            "Engine.ClonePlans._toCheck", "Engine.TemplateLoader._templateFields",
            "Engine.Resources._cache", "Engine.Resources._letGo", "Engine.Resources._extensions", "Engine.Resources._loaders", "Engine.SceneManager._cache",
            "Engine.TemplateLoader._checksRead",
            "Engine.SerializedFields._cache", "Engine.ComponentTypes._byName",
            "Engine.Animator._receivers", "Engine.RigidbodySimulation._receivers", "Engine.Runtime._overrides",
            "Engine.Localization._fileTable", "Engine.Localization._errors", "Engine.Layers._declared",
            "Engine.ProjectSettings._current", "Game.WeaponQuality._contentTried", "Game.WeaponQuality.stBannerColors",
            "Game.WeaponQuality.stBgColors", "Game.WeaponQuality.stGunNameColors",
        }),
        ("fixed sets filled where they are declared", new[]
        {
            "Engine.MeshLoader.PartKeys", "Engine.TemplateLoader.ComponentKeys", "Engine.TemplateLoader.NodeKeys",
            "Game.DataArchiveLoader.SectionLines", "Game.HttpActionItem.PrivateKeys", "Game.UtilsDesktop.GameLanguages",
            "Game.RoleBase.HashAnimUnset",
        }),
        ("scratch space of one call, empty between calls", new[]
        {
            "Engine.CharacterController._near", "Engine.RigidbodySimulation._colliders", "Engine.RigidbodySimulation._contacts",
            "Engine.RigidbodySimulation._gone", "Engine.RigidbodySimulation._near", "Engine.RigidbodySimulation._now",
            "Engine.RigidbodySimulation._bodies", "Engine.RigidbodySimulation._spare", "Engine.Animator._spare",
            "Engine.Cloner._pairs", "Engine.Input._keyBatch", "Engine.Input._pointerBatch", "Engine.Input._queuedChars",
            "Engine.Input.TypedText", "Game.TableCell.ReadObserver", "Engine.Resources._reading",
            "Engine.Resources._readingAhead", "Engine.Resources._aheadQueued", "Engine.TemplateLoader._building", "Engine.TemplateLoader._reading",
            "Engine.TemplateLoader._loop", "Engine.Log._held",
        }),
        ("set only while a callback runs and put back after it", new[]
        {
            "Engine.UIButton.current", "Engine.UIToggle.current", "Engine.UIPopupList.current", "Engine.UITweener.current",
            "Engine.SceneManager._readingScenes",
        }),
        ("counters and stateless helpers whose value no world depends on", new[]
        {
            "Engine.Transform._changeCount", "Engine.RenderTexture._next", "Engine.AudioManager.LastEvent",
            "Engine.AudioManager.PlayRequests", "Game.OutLog.linesVersion", "Game.DataEncrypt._instance",
            "Game.VipCenter._instance", "Engine.WorldStatic._all",
        }),
    };

    static readonly Type[] ChangedInPlace =
    {
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(LinkedList<>),
        typeof(SortedDictionary<,>), typeof(SortedList<,>), typeof(SortedSet<>), typeof(OrderedDictionary<,>),
        typeof(ConcurrentDictionary<,>), typeof(ConcurrentQueue<>), typeof(ConcurrentBag<>), typeof(ConcurrentStack<>),
    };

    /// <summary>"Namespace.Type.Field" of every static in these assemblies that can change and is not a world static.</summary>
    static List<string> ChangeableStatics(params Assembly[] assemblies)
    {
        var found = new List<string>();
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                // Lambda closures and iterator state machines hold the compiler's own cached delegates.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<')) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral) continue;
                    var ft = field.FieldType;
                    if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(WorldStatic<>)) continue;
                    bool changeable = !field.IsInitOnly || (ft.IsGenericType && ChangedInPlace.Contains(ft.GetGenericTypeDefinition()));
                    if (!changeable) continue;
                    // An auto-property is named by its property.
                    var name = field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
                    found.Add(type.FullName!.Replace('+', '.') + "." + name);
                }
            }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    [Fact]
    public void Every_changeable_static_is_a_world_static_or_a_reviewed_exception()
    {
        var found = ChangeableStatics(typeof(WorldStatic).Assembly, typeof(DataCenter).Assembly);
        var allowed = Exceptions.SelectMany(e => e.Fields).ToHashSet(StringComparer.Ordinal);

        var undeclared = found.Where(f => !allowed.Contains(f)).ToList();
        Assert.True(undeclared.Count == 0,
            "Statics a world may change must be declared with WorldStatic.Of/Fresh (or, with a reason, added to the reviewed exceptions):\n  "
            + string.Join("\n  ", undeclared));

        // An exception whose static is gone (or renamed) is taken off the list, so the list stays what it says.
        var stale = allowed.Where(a => !found.Contains(a)).OrderBy(a => a, StringComparer.Ordinal).ToList();
        Assert.True(stale.Count == 0, "Reviewed exceptions that no longer exist:\n  " + string.Join("\n  ", stale));
    }

    // A small assembly-free check of the finder itself: what it must catch and what it must leave alone.
    static class Sample
    {
        public static int Writable;
        public static string Property { get; set; }
        public static readonly List<int> Registry = new();
        public static readonly int[] Table = { 1, 2 };
        public static readonly string Name = "x";
        public const int Constant = 3;
        public static readonly WorldStatic<int> Declared = WorldStatic.Of(0);
        public static Func<int> Lambda() => () => Constant;
    }

    [Fact]
    public void The_finder_catches_writable_fields_properties_and_collections_but_not_constants_or_world_statics()
    {
        var sample = typeof(Sample).FullName!.Replace('+', '.') + ".";
        var found = ChangeableStatics(typeof(WorldStaticDeclarationTests).Assembly)
            .Where(f => f.StartsWith(sample, StringComparison.Ordinal)).Select(f => f[sample.Length..]).ToList();
        Assert.Equal(new[] { "Property", "Registry", "Writable" }, found);
    }
}
