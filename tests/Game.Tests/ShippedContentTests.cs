/*
 * Walks the content folder in three passes (JSON, fonts, PNG images) and gathers each failure in
 * one list, so a single run names all the broken files it met instead of stopping at the first.
 * JSON under Models also goes through the mesh or material parser. The counts and the recorded
 * content errors are checked at the end.
 */
using System.Text.Json;
using Engine;

namespace Game.Tests;

/// <summary>Every file the game ships reads: JSON parses, fonts and images are whole, models and materials build.
/// The game's own paths for damaged content (exit 7 with a message, a battle that does not load) are then never
/// met by what is shipped.</summary>
public class ShippedContentTests
{
    static IEnumerable<string> Files(params string[] extensions) =>
        Directory.GetFiles(AppPaths.ContentPath, "*", SearchOption.AllDirectories)
            .Where(f => extensions.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(f => f, StringComparer.Ordinal);

    static string Name(string file) => Path.GetRelativePath(AppPaths.ContentPath, file).Replace('\\', '/');

    [Fact]
    public void Every_shipped_file_reads()
    {
        using var host = new HeadlessHost();
        var problems = new List<string>();
        int json = 0, binary = 0, models = 0;
        foreach (var f in Files(".json"))
        {
            json++;
            var text = File.ReadAllText(f);
            try { using var _ = JsonDocument.Parse(text); }
            catch (JsonException e) { problems.Add(Name(f) + ": " + e.Message); continue; }
            var name = Name(f);
            try
            {
                // The single | binds tighter than &&, so either marker is enough, but both path
                // conditions must hold as well. Other JSON under Models is only parsed as JSON.
                // The [..^5] cuts ".json", so "Models/a.json" is parsed as "Models/a".
                if (name.StartsWith("Models/", StringComparison.Ordinal) && !name.StartsWith("Models/Materials/", StringComparison.Ordinal)
                    && text.Contains("\"parts\"", StringComparison.Ordinal) | text.Contains("\"vertices\"", StringComparison.Ordinal))
                {
                    MeshLoader.ParseMesh(text, name[..^5]);
                    models++;
                }
                else if (name.StartsWith("Models/Materials/", StringComparison.Ordinal)) MeshLoader.ParseMaterial(text, name[..^5]);
            }
            catch (ContentException e) { problems.Add(e.Message); }
        }
        foreach (var f in Files(".otf", ".ttf"))
        {
            binary++;
            if (ContentChecks.FontProblem(File.ReadAllBytes(f)) is string p) problems.Add(Name(f) + ": " + p);
        }
        foreach (var f in Files(".png"))
        {
            binary++;
            if (ContentChecks.PngProblem(File.ReadAllBytes(f)) is string p) problems.Add(Name(f) + ": " + p);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // An empty or wrong folder would give no problems and pass, so these floors prove that the
        // passes found files.
        Assert.True(json > 500 && binary >= 6 && models > 20, json + " JSON files, " + binary + " fonts and images, " + models + " models");
        Assert.Null(ContentErrors.First);
    }
}
