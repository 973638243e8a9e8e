using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Desktop.Tests;

/// <summary>The window host draws what the engine describes and starts the game through its one entry: of the game it
/// knows the start (<see cref="Game.GameApp"/>) and the screen's description, nothing else.</summary>
public class HostBoundaryTests
{
    static readonly string[] Allowed = { "Game.GameApp", "Game.IScreenDescription" };

    [Fact]
    public void The_host_uses_no_game_type_but_the_start_and_the_screen_description()
    {
        var file = typeof(DesktopHost).Assembly.Location;
        using var pe = new PEReader(File.OpenRead(file));
        var md = pe.GetMetadataReader();
        var gameRefs = md.AssemblyReferences.Where(h => md.GetString(md.GetAssemblyReference(h).Name) == "Game").ToList();
        Assert.Single(gameRefs);
        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var h in md.TypeReferences)
        {
            var t = md.GetTypeReference(h);
            if (t.ResolutionScope.Kind != HandleKind.AssemblyReference || (AssemblyReferenceHandle)t.ResolutionScope != gameRefs[0]) continue;
            used.Add(md.GetString(t.Namespace) + "." + md.GetString(t.Name));
        }
        Assert.Contains("Game.GameApp", used);
        Assert.Empty(used.Except(Allowed));
    }
}
