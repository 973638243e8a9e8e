using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>Hands memory that native code freed (decoded images, glyph bitmaps, the GL driver's textures and
/// buffers) back to the system, so that one load after another does not add up in the process's footprint. glibc
/// only; elsewhere it does nothing.</summary>
static class NativeMemory
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int option, int value);

    const int TrimThreshold = -1, MmapThreshold = -3;   // M_TRIM_THRESHOLD, M_MMAP_THRESHOLD

    /// <summary>Blocks from this size up get pages of their own. Below it stay the blocks the GL driver takes and frees
    /// every frame: given pages of their own (mapped, zeroed and unmapped each time) from 128 KB or 1 MB up, they made
    /// the software renderer's UI frames slower by a fifth to three quarters.</summary>
    public const int LargeBlock = 2 << 20;

    /// <summary>Free memory at the top of a heap beyond this goes back to the system.</summary>
    public const int HeapTopKept = 4 << 20;

    static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Blocks of <see cref="LargeBlock"/> and more (a texture, a decoded image, a window-sized picture) are
    /// given back to the system as soon as they are freed, for the whole run. Left to itself, the allocator raises
    /// that size to the largest block freed so far (up to 32 MB), after which such blocks stay in its heaps, as does
    /// up to twice that of free memory at a heap's top: freed textures then kept tens of MB. Called first thing.</summary>
    public static void ReturnLargeBlocksWhenFreed()
    {
        if (_unavailable) return;
        try
        {
            MallOpt(MmapThreshold, LargeBlock);
            MallOpt(TrimThreshold, HeapTopKept);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2 { public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost; }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 MallInfo();

    /// <summary>The native memory in use (what the allocator has handed out and not had back: its heaps' blocks and
    /// the blocks with pages of their own), in MB; null where that cannot be asked (not glibc, or older than 2.33).</summary>
    public static double? InUseMB()
    {
        if (_unavailable) return null;
        try
        {
            var m = MallInfo();
            return (m.UordBlks + m.HBlkHd) / 1048576.0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>How often <see cref="GiveBackNowAndThen"/> makes its pass.</summary>
    public static readonly TimeSpan PassEvery = TimeSpan.FromSeconds(2.5);

    static long _lastPass = System.Diagnostics.Stopwatch.GetTimestamp();
    static int _passing;
    static readonly Pass ThePass = new();

    /// <summary>Called every frame; every <see cref="PassEvery"/>, on a worker, wakes the runtime's finalizer thread
    /// and then trims the native heaps. The runtime keeps the memory its compiler worked in for reuse (up to 16 MB,
    /// which the tiered recompiling of a scene's code fills) and lets it go only when that thread has run twice, two
    /// seconds apart. That thread runs after collections, and a game that allocates next to nothing from frame to
    /// frame has few: without the pass, the compiler's memory of a battle's first seconds stayed in use through it.
    /// Costs the main thread nothing (and allocates nothing).</summary>
    public static void GiveBackNowAndThen()
    {
        if (_unavailable) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (System.Diagnostics.Stopwatch.GetElapsedTime(_lastPass, now) < PassEvery) return;
        if (Interlocked.CompareExchange(ref _passing, 1, 0) != 0) return;
        _lastPass = now;
        ThreadPool.UnsafeQueueUserWorkItem(ThePass, preferLocal: false);
    }

    sealed class Pass : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try
            {
                GC.WaitForPendingFinalizers();
                GiveBack();
            }
            finally { Volatile.Write(ref _passing, 0); }
        }
    }

    public static void GiveBack()
    {
        if (_unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }
}
