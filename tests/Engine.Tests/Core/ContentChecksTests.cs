/*
 * Feeds whole and deliberately damaged content files to ContentChecks, which answers null for a
 * good file and a description of the problem for a bad one. Content finds the file on disk, Damage
 * spoils its bytes in the way a test case names, and the test compares the answer with the
 * expected verdict. Random damage is repeated over several rounds from a fixed seed, so a run
 * covers many variants and a failure can be repeated.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Fonts and images are checked in managed code before the native loaders (which trust the file) see them.</summary>
public class ContentChecksTests
{
    /// <summary>
    /// Climbs from the folder the tests run in until a folder holds Game.sln, then goes down into
    /// content. Without that file in any parent, dir ends up null and the call throws.
    /// </summary>
    static string Content(string path)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content", path);
    }

    /// <summary>The damage a file meets: cut short (an interrupted copy), random bytes, a few flipped bits, nothing.</summary>
    static byte[] Damage(byte[] whole, string how, Random rng)
    {
        switch (how)
        {
            case "cut to 10%": return whole[..(whole.Length / 10)];
            case "cut by one byte": return whole[..^1];
            // Divides before multiplying, so the length is rounded down to tens first: 12345 bytes
            // become 1234 * 9 = 11106.
            case "cut to 90%": return whole[..(whole.Length / 10 * 9)];
            case "random bytes": { var b = new byte[whole.Length]; rng.NextBytes(b); return b; }
            case "bits flipped":
            {
                var b = (byte[])whole.Clone();
                // The first 64 bytes stay as they are, so looking at the start of the file alone
                // cannot reveal the damage. Hitting the same bit twice undoes it, but with three
                // flips at least one always remains. The file must be longer than 64 bytes.
                for (int i = 0; i < 3; i++) b[rng.Next(64, b.Length)] ^= (byte)(1 << rng.Next(8));
                return b;
            }
            case "empty": return Array.Empty<byte>();
            default: return whole;
        }
    }

    [Theory]
    [InlineData("Fonts/GameSans.otf", "whole", false)]
    [InlineData("Fonts/GameSansBold.otf", "whole", false)]
    [InlineData("Fonts/GameSans.otf", "cut to 10%", true)]
    [InlineData("Fonts/GameSans.otf", "cut to 90%", true)]
    [InlineData("Fonts/GameSans.otf", "random bytes", true)]
    [InlineData("Fonts/GameSans.otf", "bits flipped", true)]
    [InlineData("Fonts/GameSans.otf", "empty", true)]
    public void A_font_is_checked_whole(string file, string how, bool damaged)
    {
        var rng = new Random(31);
        // The generator is made outside the loop, so each round draws new damage. The other kinds
        // give the same bytes every time and need one round.
        for (int round = 0; round < (how is "random bytes" or "bits flipped" ? 20 : 1); round++)
        {
            var problem = ContentChecks.FontProblem(Damage(File.ReadAllBytes(Content(file)), how, rng));
            Assert.True(damaged == (problem != null), how + ": " + (problem ?? "no problem found"));
        }
    }

    [Theory]
    [InlineData("whole", false)]
    [InlineData("cut to 10%", true)]
    [InlineData("cut by one byte", true)]
    [InlineData("random bytes", true)]
    [InlineData("bits flipped", true)]
    [InlineData("empty", true)]
    public void A_png_image_is_checked_whole(string how, bool damaged)
    {
        var rng = new Random(31);
        foreach (var file in Directory.GetFiles(Content("Atlases"), "*.png"))
            for (int round = 0; round < (how is "random bytes" or "bits flipped" ? 10 : 1); round++)
            {
                var problem = ContentChecks.PngProblem(Damage(File.ReadAllBytes(file), how, rng));
                Assert.True(damaged == (problem != null), Path.GetFileName(file) + " " + how + ": " + (problem ?? "no problem found"));
            }
    }
}
