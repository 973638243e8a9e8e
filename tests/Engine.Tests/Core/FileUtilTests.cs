/*
 * Checks that FileUtil's writes and careful reads cannot be led elsewhere by links, and that a
 * failed write leaves nothing behind. xUnit makes a new instance for each test, so each one gets
 * its own folder under the temp path, and Dispose removes it with its contents. The folder named
 * outside holds the files that links point at; a test proves a link was not followed by finding
 * such a file unchanged. The tests create symbolic links and a pipe and read /dev/zero, so they
 * need a Unix-like system.
 */
using System.Diagnostics;
using Engine;

namespace Engine.Tests.Core;

public sealed class FileUtilTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "fileutil-" + Guid.NewGuid().ToString("N"));
    readonly string outside;

    public FileUtilTests()
    {
        Directory.CreateDirectory(dir);
        outside = Path.Combine(dir, "outside");
        Directory.CreateDirectory(outside);
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Looks only in the test's own folder and not below it, so files in outside do not count.
    /// </summary>
    string[] Leftovers() => Directory.GetFiles(dir, "*.tmp");

    [Fact]
    public void An_atomic_write_never_writes_through_a_link_at_the_old_temporary_name_or_at_the_target()
    {
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "precious");
        var target = Path.Combine(dir, "player.id");
        // Occupies the name that is easiest to predict for a temporary file. A write that opened
        // it would follow the link and overwrite victim.txt.
        File.CreateSymbolicLink(target + ".tmp", victim);
        FileUtil.WriteAllTextAtomic(target, "new id");
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal("new id", File.ReadAllText(target));

        // A link in the target's place is replaced by the file; what it pointed at stays.
        var linked = Path.Combine(dir, "linked.save");
        File.CreateSymbolicLink(linked, victim);
        FileUtil.WriteAllBytesAtomic(linked, new byte[] { 1, 2, 3 });
        Assert.Equal("precious", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file, so this shows that the link itself is gone.
        Assert.Null(new FileInfo(linked).LinkTarget);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(linked));
        // The link made by the test is the only .tmp entry left: the writes neither used nor
        // removed it, and left none of their own.
        Assert.Equal(new[] { target + ".tmp" }, Leftovers());
    }

    [Fact]
    public void The_steps_of_a_write_through_a_fixed_temporary_name_replace_a_link_there_instead_of_following_it()
    {
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "precious");
        var tmp = Path.Combine(dir, "bin_local.tmp");
        File.CreateSymbolicLink(tmp, victim);
        // Unlike the atomic write, this one is given the exact name to write, so it cannot avoid
        // the link by picking another name and has to replace it.
        FileUtil.WriteAllTextFlushed(tmp, "save text");
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Null(new FileInfo(tmp).LinkTarget);
        Assert.Equal("save text", File.ReadAllText(tmp));

        var copy = Path.Combine(dir, "copy.tmp");
        File.CreateSymbolicLink(copy, victim);
        FileUtil.CopyFlushed(tmp, copy, overwrite: true);
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal("save text", File.ReadAllText(copy));
        Assert.Null(new FileInfo(copy).LinkTarget);
    }

    [Fact]
    public void A_failed_atomic_write_leaves_no_temporary_file_and_the_target_as_it_was()
    {
        // A target that cannot be replaced: a folder with something in it.
        var target = Path.Combine(dir, "prefs.json");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "keep"), "x");
        // The new text can be prepared but not put in place, because a folder that is not empty
        // cannot be replaced by a file. ThrowsAny also accepts types derived from IOException.
        Assert.ThrowsAny<IOException>(() => FileUtil.WriteAllTextAtomic(target, "{}"));
        Assert.Empty(Leftovers());
        Assert.True(File.Exists(Path.Combine(target, "keep")));
    }

    [Fact]
    public async Task A_careful_read_refuses_links_does_not_open_pipes_or_devices_and_caps_the_size()
    {
        var plain = Path.Combine(dir, "plain");
        File.WriteAllText(plain, "abc");
        // The limit is inclusive: 3 bytes pass with a limit of 3 and are TooLarge with a limit of
        // 2, which also gives null instead of a part of the file.
        Assert.Equal(FileUtil.PlainRead.Ok, FileUtil.TryReadPlainFile(plain, 3, out var bytes));
        Assert.Equal("abc"u8.ToArray(), bytes);
        Assert.Equal(FileUtil.PlainRead.TooLarge, FileUtil.TryReadPlainFile(plain, 2, out bytes));
        Assert.Null(bytes);
        Assert.Equal(FileUtil.PlainRead.Missing, FileUtil.TryReadPlainFile(Path.Combine(dir, "none"), 10, out _));

        var secret = Path.Combine(outside, "secret");
        File.WriteAllText(secret, "secret");
        File.CreateSymbolicLink(Path.Combine(dir, "link"), secret);
        // A link to nothing must count as NotPlain and not as Missing, so the check has to look at
        // the link itself and not at its target.
        File.CreateSymbolicLink(Path.Combine(dir, "dangling"), Path.Combine(outside, "gone"));
        File.CreateSymbolicLink(Path.Combine(dir, "zero"), "/dev/zero");
        foreach (var name in new[] { "link", "dangling", "zero" })
            Assert.Equal(FileUtil.PlainRead.NotPlain, FileUtil.TryReadPlainFile(Path.Combine(dir, name), 100, out _));

        // A pipe nobody writes to would block an open for good; a device may never end.
        var fifo = Path.Combine(dir, "fifo");
        using (var mk = Process.Start("mkfifo", fifo)) await mk.WaitForExitAsync();
        Assert.True(File.Exists(fifo));
        foreach (var special in new[] { fifo, "/dev/zero" })
        {
            // Runs on another thread so that a read that blocks fails the test after 5 seconds
            // instead of hanging the whole run. The expected answer is Ok with no bytes.
            var read = Task.Run(() => (FileUtil.TryReadPlainFile(special, 100, out var b), b));
            var (outcome, got) = await read.WaitAsync(TimeSpan.FromSeconds(5));
            Assert.Equal(FileUtil.PlainRead.Ok, outcome);
            Assert.Empty(got);
        }

        // An oversized file is refused from its size, without reading it into memory.
        var big = Path.Combine(dir, "big");
        // SetLength gives the file a size of 100 MiB without the test having to write any data.
        using (var fs = new FileStream(big, FileMode.CreateNew)) fs.SetLength(100L << 20);
        // The counter covers the current thread only, so there must be no await between the two
        // readings. Loading the file would add about 100 MiB, far above the 1 MiB allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(FileUtil.PlainRead.TooLarge, FileUtil.TryReadPlainFile(big, 4096, out _));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }
}
