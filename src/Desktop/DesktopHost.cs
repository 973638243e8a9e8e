using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop;

/// <summary>Something the desktop host draws each frame, in ascending <see cref="Order"/> (world first, UI last).</summary>
public interface IRenderLayer : IDisposable
{
    int Order { get; }
    /// <summary>Work done before the window is cleared: pictures drawn off the window (camera targets) and textures
    /// uploaded. A software renderer finishes its picture so far whenever the target changes or a texture it
    /// still holds is written, so these go first and the window's picture is made in one go.</summary>
    void Prepare(int screenWidth, int screenHeight) { }
    void Draw(int screenWidth, int screenHeight);
    /// <summary>A line about the last frame for --frame-report (draw calls...), or null.</summary>
    string FrameStats => null;
    /// <summary>What the layer keeps loaded (textures, meshes...), for the memory log; null when nothing.</summary>
    string CacheStats => null;
    /// <summary>The running scene's objects are gone and another scene is about to be read in the same update (see
    /// <see cref="SceneManager.SceneReleased"/>): what the layer keeps for the old scene goes now.</summary>
    void SceneReleased() { }
}

/// <summary>
/// The window host: runs the engine at its frame-rate target, feeds mouse and keyboard in and draws. <see cref="Run"/>
/// is the start sequence (<see cref="StartGameOnWorker"/>, <see cref="OpenWindowAndWaitForGame"/>), the frame loop
/// (<see cref="FrameLoop"/>) and the frame report (<see cref="WriteFrameReport"/>).
/// <para>What runs where. While the window and OpenGL start (they take most of the start-up), the game starts on a
/// worker of its own ("game start", with a main thread's stack): the data folder and its lock, a fresh world, the
/// content check, the tables, the first scene and, unless a quit signal came first, its first update (see
/// <see cref="StartGame"/>); that worker also looks up the content folder and starts opening the sound card and the X
/// connection for the mouse buttons on workers of their own. The main thread meanwhile opens the window, hands its
/// facts to the start, shows the launch picture, makes the layers and uploads the first frame's atlases; it touches no
/// game state. The two meet only through one <see cref="StartHandoff"/>. The main thread takes over when the start's
/// outcome is in: from then on it alone runs the game (every update, every draw, the screen report). The signal
/// handlers only set a flag that the frame loop acts on at the start of a frame.</para>
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly DesktopOptions _options;
    readonly List<IRenderLayer> _layers = new();
    readonly List<StartMark> _marks = new();

    /// <summary>A start-up mark: when (a timestamp: the time since the process started is worked out when they are
    /// printed, so that marking costs nothing before the window) and the resident memory then.</summary>
    sealed record StartMark(string What, long At, string ResidentMB);

    /// <summary>A start-up mark for --frame-report (from the main thread or the game's start on its worker).</summary>
    void Mark(string what, bool memory = true)
    {
        if (!_options.FrameReport) return;
        var mark = new StartMark(what, System.Diagnostics.Stopwatch.GetTimestamp(), memory ? ResidentMB("VmRSS:") : null);
        lock (_marks) _marks.Add(mark);
    }

    /// <summary>The start-up marks in order, as ms since the process started.</summary>
    string StartMarks()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        lock (_marks)
            return string.Join(", ", _marks.OrderBy(m => m.At).Select(m =>
                m.What + " " + (sinceStart - System.Diagnostics.Stopwatch.GetElapsedTime(m.At, now).TotalMilliseconds).ToString("F0", System.Globalization.CultureInfo.InvariantCulture)
                + (m.ResidentMB != null ? " (" + m.ResidentMB + " MB)" : "")));
    }
    int _fps = -2;
    bool _focused = true;
    Vector2 _lastMouse;
    readonly HashSet<KeyboardKey> _heldKeys = new();
    X11RawButtons _rawButtons;
    /// <summary>The mouse buttons' X connection, opened on a worker from the start; null once taken.</summary>
    TaskCompletionSource<X11RawButtons> _rawButtonsOpening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>Set by the game's start once its first scene is made.</summary>
    volatile bool _sceneMade;
    readonly List<bool> _buttonChanges = new();
    bool _mouseHeld, _rightHeld;

    public DesktopHost(DesktopOptions options) { _options = options; }

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>The game's name: the window's title, and the launch picture's.</summary>
    public const string Title = "Marksman";

    /// <summary>The graphics setting (in prefs.json) that turns 4x multisampling on; off unless set to 1.</summary>
    public const string MsaaPref = "GraphicsMsaa";

    /// <summary>Collections that return the free heap still due, one after each of the next updates. A new scene has
    /// two: one after the update that swapped it in, before its first drawing uploads its meshes and textures (the old
    /// scene's objects and the new file's parse go first), and one after its first update (what its objects made as
    /// they started).</summary>
    int _heapReturnsDue;

    /// <summary>Set from a signal handler (SIGTERM, SIGINT); the loop acts on it at the start of a frame.</summary>
    volatile bool _signalled;

    public int Run()
    {
        var handoff = StartGameOnWorker();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A logout or a kill saves and quits like a second press on the close button, even one while the game starts.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        if (OpenWindowAndWaitForGame(handoff, out var start, out var facts) is int ended) return ended;
        var stats = new FrameStats(_layers.Count);
        int result = FrameLoop(start, facts, stats);
        if (_options.FrameReport) WriteFrameReport(stats);
        return result != 0 ? result : Application.ExitCode;
    }

    /// <summary>What the game's start and the main thread hand each other while the window opens (see the thread rule
    /// at the top): from the worker, the content folder (the launch picture reads its font), the multisampling setting
    /// and the start's outcome; from the main thread, the window's facts (null: there is no window); the mouse
    /// buttons' connection, opened on a worker of the start's.</summary>
    sealed class StartHandoff
    {
        public readonly TaskCompletionSource<string> ContentFolder = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource<WindowFacts> Window = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource<bool> MsaaPref = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource<GameStart> Started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource<X11RawButtons> Buttons;
    }

    /// <summary>Starts the game's start on its worker (see the thread rule at the top). An exception there is handed to
    /// the main thread through the start's outcome.</summary>
    StartHandoff StartGameOnWorker()
    {
        var handoff = new StartHandoff { Buttons = _rawButtonsOpening };
        // The first scene and its first update run here: the worker gets a main thread's stack size (8 MB).
        new Thread(() =>
        {
            try { handoff.Started.SetResult(StartGame(handoff)); }
            catch (Exception e)
            {
                handoff.ContentFolder.TrySetException(e);
                handoff.Buttons.TrySetResult(null);
                handoff.Started.SetException(e);
            }
        }, 8 << 20) { Name = "game start", IsBackground = true }.Start();
        return handoff;
    }

    /// <summary>The main thread's share of the start: the window (opened again with multisampling when asked for and
    /// on a real GPU), its facts handed to the game's start, the launch picture, the layers, the first frame's atlases
    /// uploaded while the start finishes. Returns the exit code of a start that ended (no window, the folder in use,
    /// content that cannot be used, a scene that cannot be loaded), or null once the game is ready and this thread
    /// runs it.</summary>
    int? OpenWindowAndWaitForGame(StartHandoff handoff, out GameStart start, out WindowFacts facts)
    {
        start = null;
        facts = null;
        var started = handoff.Started.Task;
        // (Without the memory: reading it first costs ~10 ms of file reading set-up.)
        Mark("before window", memory: false);
        if (!OpenWindow(false)) return NoWindow(handoff.Window, started);
        Mark("window");
        // Multisampling costs a software renderer about a third of its time and tens of MB: never there. Only
        // a window on a real GPU is opened again with it, when the player asked for it.
        bool msaaRefused = false;
        if (_options.Msaa || handoff.MsaaPref.Task.GetAwaiter().GetResult())
        {
            if (IsSoftwareRenderer()) msaaRefused = true;   // told once the game's start is over (the log is the game's)
            else
            {
                Raylib.CloseWindow();
                if (!OpenWindow(true)) return NoWindow(handoff.Window, started);
            }
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        _rawButtons = TakeRawButtons();
        Raylib.SetWindowMinSize(640, 360);
        if (_options.Fullscreen) Raylib.ToggleFullscreen();
        int monitor = Raylib.GetCurrentMonitor();
        // What the first update needs of the window, read as the first frame would read it.
        facts = new WindowFacts(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor),
            Raylib.GetMonitorPhysicalWidth(monitor), Raylib.GetMonitorPhysicalHeight(monitor),
            Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.GetMousePosition(), Raylib.GetFrameTime());
        handoff.Window.SetResult(facts);

        // Something to look at while the game makes its first scene (not a game frame). Once the scene is made, its
        // first update is about as long as making the layers and drawing the picture: the picture would only delay
        // the first frame.
        if (!started.IsCompleted && !_sceneMade)
        {
            LaunchPicture.Show(handoff.ContentFolder.Task.GetAwaiter().GetResult(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Mark("launch picture");
        }

        foreach (var make in RenderLayers.All()) _layers.Add(make());
        _layers.Sort((a, b) => a.Order.CompareTo(b.Order));

        Mark("layers");
        AtlasReadAhead.UploadWhile(started);
        // An exception on the worker ends the program as it would have on this thread.
        start = started.GetAwaiter().GetResult();
        if (msaaRefused) Log.Info("Software renderer: multisampling stays off");
        if (start.FolderInUse)
        {
            var folder = AppPaths.PersistentDataPath;
            Console.Error.WriteLine("The game is already running with the save folder " + folder + ": close the other copy first (or give this one another folder with --data-dir).");
            ShowFatal("The game is already running.", "Another copy of the game is playing with the save folder " + folder
                + ".\nClose it first, or start this one with another folder (--data-dir). Nothing was changed.");
            Raylib.CloseWindow();
            return Game.GameApp.ExitDataFolder;
        }
        if (start.ContentProblem is string contentProblem)
        {
            Console.Error.WriteLine("The game's content cannot be used:\n" + contentProblem);
            ShowFatal("The game cannot start: some of its content is missing or damaged.", contentProblem);
            Raylib.CloseWindow();
            return Game.GameApp.ExitContent;
        }
        if (!start.Loaded)
        {
            Console.Error.WriteLine("The scene '" + (_options.Scene ?? Game.GameApp.EntryScene) + "' could not be loaded; see the log above.");
            Raylib.CloseWindow();
            return 4;
        }
        Mark("game ready");
        return null;
    }

    /// <summary>What --frame-report tells of the frames: the sums over the measured frames (the first ten load content
    /// and compile shaders and are left out), in ms.</summary>
    sealed class FrameStats
    {
        public double Measured, Update, Draw, Wall;
        public int Frames;
        public readonly double[] LayerTime;
        public long LayerBytes;
        public FrameStats(int layers) => LayerTime = new double[layers];
    }

    /// <summary>The frames, on the main thread, until the game quits (or the --frames limit): each polls the window and
    /// the input, runs one update (the first one ran with the game's start), draws the layers and writes the screen
    /// report. Returns 5 when the last frame's screenshot could not be written, else 0.</summary>
    int FrameLoop(GameStart start, WindowFacts facts, FrameStats stats)
    {
        // Starting in the menu, the collection waits until the first frame is on the screen (its pause would delay
        // that frame). A scene started straight away (a battle, whose textures are many) keeps it before its textures
        // load, where it keeps the peak memory lower.
        bool returnHeapAfterFirstFrame = StartsInMenu;
        var report = _options.ScreenReport != null ? new ScreenReport(_options.ScreenReport) : null;
        int frame = 0;
        int result = 0;
        var clock = new System.Diagnostics.Stopwatch();
        var wall = new System.Diagnostics.Stopwatch();
        while (!Application.QuitRequested)
        {
            // Content a scene needs that turned out damaged (an image, a font, a model): told, and the game ends.
            if (ContentErrors.First is string broken)
            {
                result = EndForContent(broken);
                break;
            }
            if (_signalled) { _signalled = false; CloseForSignal(); }
            if (Raylib.WindowShouldClose()) Application.RequestClose();
            if (Application.QuitRequested) break;
            clock.Restart();
            if (frame == 0 && start.Updated) ApplyFrameRate(start.FrameRate);   // its first update ran with the game's start
            else
            {
                ApplyFrameRate(Time.targetFrameRate);
                // A game that started before the window opened learns its monitor now (the rest of the window's
                // facts come through the polling).
                if (!start.Facts.SameMonitor(facts)) { ApplyMonitor(facts); start = start with { Facts = facts }; }
                PollWindowState();
                PollInput();
                Runtime.Current.Tick(Raylib.GetFrameTime());
            }
            if (_heapReturnsDue > 0)
            {
                // A collection that hands the free heap back to the system, instead of keeping it committed for the
                // rest of the session.
                _heapReturnsDue--;
                ReturnFreeHeap();
            }
            NativeMemory.GiveBackNowAndThen();
            double afterUpdate = clock.Elapsed.TotalMilliseconds;

            bool last = _options.Frames > 0 && frame + 1 >= _options.Frames;
            if (!DrawFrame(frame >= 10 ? stats : null, clock, last && _options.Screenshot != null)) result = 5;
            double afterDraw = clock.Elapsed.TotalMilliseconds;
            if (frame == 0) Mark("first draw");
            Raylib.EndDrawing();
            // Every other frame, and the last one of a --frames run (what it ends on).
            if (report != null && (frame % 2 == 0 || last)) report.Write(frame);
            if (frame == 0) AtlasReadAhead.DropUntaken();
            if (returnHeapAfterFirstFrame)
            {
                returnHeapAfterFirstFrame = false;
                if (!last) ReturnFreeHeap();
            }
            if (frame >= 10)
            {
                stats.Measured += afterDraw; stats.Update += afterUpdate; stats.Draw += afterDraw - afterUpdate; stats.Frames++;
                stats.Wall += wall.Elapsed.TotalMilliseconds;
            }
            wall.Restart();
            if (MemoryLog && frame % 150 == 0) Console.WriteLine("frame " + frame + " " + SceneManager.ActiveSceneName + " " + MemoryReport() + "; " + string.Join("; ", _layers.Select(l => l.GetType().Name + " " + l.CacheStats)));
            frame++;
            if (frame == 1) Mark("first frame");
            if (last) break;
        }
        return result;
    }

    /// <summary>Draws the layers into the window's picture (not yet presented), timing them into <paramref name="stats"/>
    /// when given, and writes the screenshot when asked. False when the screenshot could not be written.</summary>
    bool DrawFrame(FrameStats stats, System.Diagnostics.Stopwatch clock, bool screenshot)
    {
        bool written = true;
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int li = 0; li < _layers.Count; li++)
        {
            double before = clock.Elapsed.TotalMilliseconds;
            _layers[li].Prepare(w, h);
            if (stats != null) stats.LayerTime[li] += clock.Elapsed.TotalMilliseconds - before;
        }
        // A main camera that paints the whole window needs only the depth cleared under it.
        if (!(WorldLayer.MainCameraCoversScreen() && Gl.ClearDepth()))
            Raylib.ClearBackground(new Color((byte)18, (byte)22, (byte)30, (byte)255));
        for (int li = 0; li < _layers.Count; li++)
        {
            double before = clock.Elapsed.TotalMilliseconds;
            _layers[li].Draw(w, h);
            if (stats != null) stats.LayerTime[li] += clock.Elapsed.TotalMilliseconds - before;
        }
        // Drawing should allocate nothing once warm: the first frames load textures, fonts and shaders.
        if (stats != null) stats.LayerBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (screenshot)
        {
            Rlgl.DrawRenderBatchActive();
            written = Screenshot(_options.Screenshot);
        }
        Rlgl.DrawRenderBatchActive();
        return written;
    }

    /// <summary>--frame-report: the start-up marks, the mean frame times, what drawing allocated, the memory and each
    /// layer's share, on the console.</summary>
    void WriteFrameReport(FrameStats stats)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int n = stats.Frames;
        Console.WriteLine("start-up (ms since the process started): " + StartMarks());
        if (n > 0)
        {
            Console.WriteLine(string.Create(inv,
                $"frame time: {stats.Measured / n:F3} ms mean over {n} frames (update {stats.Update / n:F3} ms, draw {stats.Draw / n:F3} ms); whole frame with presenting {stats.Wall / n:F3} ms"));
            Console.WriteLine(string.Create(inv, $"drawing allocated {stats.LayerBytes} bytes over {n} frames"));
        }
        Console.WriteLine(MemoryReport());
        for (int li = 0; li < _layers.Count; li++)
            Console.WriteLine(string.Create(inv,
                $"{_layers[li].GetType().Name}: {(n > 0 ? stats.LayerTime[li] / n : 0):F3} ms a frame; {_layers[li].FrameStats ?? "-"}"));
    }

    /// <summary>Damaged content met while playing: the progress is saved, the player told in the window (the host's own
    /// plain screen, which needs none of the content) and on the console; the content's exit code.</summary>
    int EndForContent(string problem)
    {
        Console.Error.WriteLine("The game's content cannot be used:\n" + problem);
        Log.Error("Content cannot be used: " + problem);
        Game.GameApp.SaveBeforeEnd();
        ShowFatal("The game cannot go on: some of its content is damaged.", problem);
        return Game.GameApp.ExitContent;
    }

    /// <summary>GAME_MEMORY_LOG=1: a line every 150 frames with the memory in use and what each layer keeps loaded
    /// (for tests and for looking into a long session).</summary>
    static readonly bool MemoryLog = Environment.GetEnvironmentVariable("GAME_MEMORY_LOG") == "1";

    /// <summary>Whether the game starts in the menu (no --scene, or the entry scene named).</summary>
    bool StartsInMenu => (_options.Scene ?? Game.GameApp.EntryScene) == Game.GameApp.EntryScene;

    /// <summary>What the first update needs of the window, read on the main thread once the window is open.</summary>
    sealed record WindowFacts(Vector2 Screen, int MonitorWidth, int MonitorHeight, int MonitorWidthMm, int MonitorHeightMm,
        bool Focused, bool Minimised, Vector2 Mouse, float FrameTime)
    {
        public bool SameMonitor(WindowFacts other) => MonitorWidth == other.MonitorWidth && MonitorHeight == other.MonitorHeight
            && MonitorWidthMm == other.MonitorWidthMm && MonitorHeightMm == other.MonitorHeightMm;
    }

    /// <summary>How the game's start went: a content problem (nothing loaded), a scene that could not be loaded, or
    /// the first scene loaded and, unless a quit signal came first, its first update run (at <see cref="FrameRate"/>,
    /// the target it began with).</summary>
    sealed record GameStart(string ContentProblem, bool Loaded, bool Updated = false, int FrameRate = 0, WindowFacts Facts = null,
        bool FolderInUse = false);

    /// <summary>The window a game that does not wait for it starts in: the size asked for, in front and shown, the
    /// pointer not moved yet and no frame time, as raylib tells of a window that has just opened. The monitor is not
    /// known until the window is open.</summary>
    WindowFacts NewWindow() => new(new Vector2(_options.Width, _options.Height), 0, 0, 0, 0, true, false, Vector2.Zero, 0f);

    /// <summary>Whether the game's start waits for the window before its first scene: full screen (the screens are
    /// laid out for the monitor's size) and a scene other than the menu (a battle's aim reads the monitor's size as
    /// it starts). The menu reads the monitor only to show it in the settings, and takes it in its second frame.</summary>
    bool WaitsForWindow => _options.Fullscreen || !StartsInMenu;

    /// <summary>The monitor of the window that opened, for a game that started without it (the game hears of it from
    /// the engine).</summary>
    static void ApplyMonitor(WindowFacts real)
        => Display.SetMonitor(real.MonitorWidth, real.MonitorHeight, real.MonitorWidthMm, real.MonitorHeightMm);

    /// <summary>The game's start, on a worker while the main thread opens the window: everything up to and including
    /// the first update, in the order a start on one thread takes. The first scene loads for the window's facts when
    /// they are there already, else for a new window's (see <see cref="NewWindow"/>; unless it waits for the window,
    /// see <see cref="WaitsForWindow"/>): what the real window turns out to be reaches the game in the next frame,
    /// through the polling a running window has. Null facts mean there is no window.</summary>
    GameStart StartGame(StartHandoff handoff)
    {
        var (contentFolder, buttons, msaaPref, window) = (handoff.ContentFolder, handoff.Buttons, handoff.MsaaPref, handoff.Window.Task);
        contentFolder.SetResult(AppPaths.ContentPath);
        // Finding the sound card (or that there is none) can take tens of ms: on a worker of its own meanwhile.
        AudioDevice.StartOpening();
        // The X connection for the mouse buttons (a few ms) too.
        _ = Task.Run(() =>
        {
            try { buttons.SetResult(X11RawButtons.TryOpen()); }
            catch (Exception e) { buttons.SetException(e); }
        });
        string contentProblem;
        try
        {
            Log.EchoToConsole = true;
            if (_options.DataDir != null) AppPaths.PersistentDataPath = _options.DataDir;
            // Another copy of the game playing with this folder would overwrite its progress (and it ours): nothing
            // of the game is read or written then.
            if (!AppPaths.TryLockDataFolder())
            {
                msaaPref.SetResult(false);
                return new GameStart(null, false, FolderInUse: true);
            }
            Application.IsHeadless = false;
            Runtime.Reset();
            Game.GameApp.SetLinkOpener(LinkOpener.Open);
            // Read before the scene's reading starts, which may ask for settings too (the language).
            msaaPref.SetResult(!_options.Msaa && Prefs.GetInt(MsaaPref, 0) == 1);
            // The first scene's file is the longest read: it starts first, and the data folder's check meanwhile.
            contentProblem = Game.GameApp.Prepare(_options.Scene, () =>
            {
                // A data folder that cannot hold the save is told by the game in the window; the console hears it at once.
                if (AppPaths.CheckDataFolder() is string dataProblem)
                    Console.Error.WriteLine("The save folder " + AppPaths.PersistentDataPath + " cannot be used (" + dataProblem + "): choose another with --data-dir.");
            });
        }
        catch (Exception e)
        {
            msaaPref.TrySetException(e);
            throw;
        }
        Mark("content check");
        if (contentProblem != null) return new GameStart(contentProblem, false);
        var facts = window.IsCompleted || WaitsForWindow ? window.GetAwaiter().GetResult() : NewWindow();
        if (facts == null) return new GameStart(null, false);
        Input.ScreenSize = facts.Screen;
        Display.SetMonitor(facts.MonitorWidth, facts.MonitorHeight, facts.MonitorWidthMm, facts.MonitorHeightMm);
        // A scene that is there but broken (or what it needs) is damaged content; a scene that is not there is not.
        if (!Game.GameApp.Boot(_options.Scene, out var bootProblem)) return new GameStart(bootProblem, false);
        _sceneMade = true;
        Mark("scene");
        // The first frame's atlases are decoded and uploaded while the first update runs.
        AtlasReadAhead.StartForScene();
        // Building a scene leaves garbage and free heap behind (the scene file's parse, the save, the last scene).
        // A scene loaded during an update is swapped in at its end: the next update is the new scene's first.
        SceneManager.SceneLoaded += _ => _heapReturnsDue = 2;
        // A scene that goes before the next one is read: what it had uploaded and the heap it held go back first.
        SceneManager.SceneReleased += _ =>
        {
            foreach (var layer in _layers) layer.SceneReleased();
            ReturnFreeHeap();
        };
        // The first scene's first update ran with the start. Starting in the menu, its collection waits until after
        // the first frame (see FrameLoop); a battle started straight away has it before its textures load.
        _heapReturnsDue = StartsInMenu ? 0 : 1;
        // A quit signal that came while the game started is met before the first update, as on one thread.
        if (_signalled) return new GameStart(null, true, Facts: facts);
        // A window that could not open ends the program: no update for it.
        if (window.IsCompleted && window.Result == null) return new GameStart(null, false);
        int frameRate = Time.targetFrameRate;
        // The first frame's window state and pointer, as the main thread's polling would hand them over. Keys and
        // clicks cannot reach a window that is not drawn yet: the next frame's polling takes any.
        ApplyWindowState(facts.Focused, facts.Minimised);
        if (facts.Mouse != _lastMouse)
            Input.QueuePointer(new PointerEvent(PointerPhase.Move, facts.Mouse, facts.Mouse - _lastMouse));
        _lastMouse = facts.Mouse;
        Runtime.Current.Tick(facts.FrameTime);
        Mark("first update");
        return new GameStart(null, true, true, frameRate, facts);
    }

    /// <summary>The window did not open: the game's start is told so and waited for.</summary>
    static int NoWindow(TaskCompletionSource<WindowFacts> window, Task<GameStart> started)
    {
        window.TrySetResult(null);
        try { started.Wait(); } catch (AggregateException) { }
        return 3;
    }

    /// <summary>One collection that hands the free heap back to the system (building a scene leaves much of it).</summary>
    static void ReturnFreeHeap()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // The native side too: what the last scene's images, meshes and parsing freed.
        NativeMemory.GiveBack();
    }

    /// <summary>One of the resident-memory lines of /proc/self/status (Linux) in MB; "?" elsewhere.</summary>
    static string ResidentMB(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return (long.Parse(line[key.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "?";
    }

    /// <summary>The process's peak and current resident memory (Linux) beside the managed heap's share and the native memory in use.</summary>
    static string MemoryReport()
    {
        string peak = ResidentMB("VmHWM:"), now = ResidentMB("VmRSS:");
        var gc = GC.GetGCMemoryInfo();
        var native = NativeMemory.InUseMB() is double n ? n.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) : "?";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"memory: peak {peak} MB resident, {now} MB now; managed heap {gc.HeapSizeBytes / 1048576.0:F1} MB, committed {gc.TotalCommittedBytes / 1048576.0:F1} MB, {GC.CollectionCount(0)} collections; native heap {native} MB in use");
    }

    bool OpenWindow(bool msaa)
    {
        // Keep running while minimised: raylib would otherwise wait for window events, and the pause (and its
        // save) would only come when the window is back.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!_options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (Raylib.IsWindowReady()) return true;
        Console.Error.WriteLine("The window could not be opened on this display.");
        return false;
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;   // the loop finishes its frame, saves and quits
        _signalled = true;
    }

    /// <summary>What a second close request does: save and quit. A game that still waits (a message about a save
    /// that failed) is quit anyway, since the session is going away.</summary>
    static void CloseForSignal()
    {
        Log.Info("Quit signal: saving and quitting");
        Application.RequestClose();
        if (!Application.QuitRequested) Application.RequestClose();
        if (!Application.QuitRequested) Application.Quit();
    }

    /// <summary>Whether OpenGL is drawn by the CPU (Mesa's llvmpipe or softpipe, or another software rasteriser).</summary>
    static bool IsSoftwareRenderer()
    {
        var renderer = GlRendererName();
        if (renderer == null) return false;
        var r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("software") || r.Contains("swiftshader");
    }

    static string GlRendererName() => Gl.RendererName();

    /// <summary>The plain screen's font, under the content folder: the game's own draws a save folder's name in any
    /// script the game shows; raylib's built-in one (ASCII only) stands in when it is missing or damaged.</summary>
    const string FatalFontFile = "Fonts/GameSans.otf";
    const int FatalTitleSize = 28, FatalSize = 24;

    /// <summary>A plain screen for an error the game's own screens cannot show (their texts or fonts are what is
    /// broken): the message until a key, a click or the close button (or the --frames limit, or a quit signal).</summary>
    void ShowFatal(string title, string detail)
    {
        var texts = new List<string> { title, detail, "Press any key or close the window to quit.", "?" };
        var own = LoadFatalFont(texts);
        var font = own.Texture.Id != 0 ? own : Raylib.GetFontDefault();
        bool ownFont = own.Texture.Id != 0;
        float size = ownFont ? FatalSize : 20, titleSize = ownFont ? FatalTitleSize : 20, spacing = ownFont ? 0 : 2;
        float room = Math.Max(200, Raylib.GetScreenWidth() - 80);
        float Width(string t) => Raylib.MeasureTextEx(font, t, size, spacing).X;
        var lines = new List<string>();
        lines.AddRange(Wrap(title, t => Raylib.MeasureTextEx(font, t, titleSize, spacing).X, room));
        int titleLines = lines.Count;
        lines.Add("");
        foreach (var l in detail.Split('\n')) lines.AddRange(Wrap(l, Width, room));
        lines.Add("");
        lines.Add(texts[2]);
        var accent = new Color((byte)240, (byte)162, (byte)42, (byte)255);
        var plain = new Color((byte)238, (byte)230, (byte)208, (byte)255);
        for (int frame = 0; ; frame++)
        {
            if (Raylib.WindowShouldClose() || _signalled || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            bool last = _options.Frames > 0 && frame + 1 >= _options.Frames;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color((byte)18, (byte)22, (byte)30, (byte)255));
            float y = 40;
            for (int i = 0; i < lines.Count; i++)
            {
                float at = i < titleLines ? titleSize : size;
                Raylib.DrawTextEx(font, lines[i], new Vector2(40, y), at, spacing, i < titleLines ? accent : plain);
                y += ownFont ? at * 1.35f : 26;
            }
            if (last && _options.Screenshot != null) { Rlgl.DrawRenderBatchActive(); Screenshot(_options.Screenshot); }
            Raylib.EndDrawing();
            if (last) break;
        }
        if (ownFont) Raylib.UnloadFont(own);
    }

    /// <summary>The game's font with the characters of <paramref name="texts"/>; none (a zero texture) when the file
    /// is missing, unreadable or damaged: its native loader would trust a damaged one.</summary>
    static Font LoadFatalFont(IEnumerable<string> texts)
    {
        var file = Path.Combine(AppPaths.ContentPath, FatalFontFile);
        try
        {
            if (!File.Exists(file) || ContentChecks.FontProblem(File.ReadAllBytes(file)) != null) return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
        var codepoints = new SortedSet<int>();
        foreach (var t in texts)
            foreach (var r in t.EnumerateRunes())
                if (r.Value >= ' ') codepoints.Add(r.Value);
        var list = codepoints.ToArray();
        return Raylib.LoadFontEx(file, FatalTitleSize, list, list.Length);
    }

    /// <summary>The text in lines no wider than <paramref name="room"/>: broken after the last space that fits, else
    /// after the last '/' (a long path), else before the first character that does not fit.</summary>
    public static IEnumerable<string> Wrap(string text, Func<string, float> width, float room)
    {
        while (text.Length > 1 && width(text) > room)
        {
            int fit = 1;
            while (fit < text.Length && width(text.Substring(0, fit + 1)) <= room) fit++;
            if (fit < text.Length && char.IsLowSurrogate(text[fit]) && fit > 1) fit--;
            int space = text.LastIndexOf(' ', fit);
            int slash = text.LastIndexOf('/', fit - 1) + 1;
            int cut = space > 0 ? space : slash > 1 ? slash : fit;
            yield return text.Substring(0, cut);
            text = text.Substring(cut).TrimStart();
        }
        yield return text;
    }

    static bool Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try { if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine("Screenshot could not be written: " + full + " (" + e.Message + ")");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine("Screenshot could not be written: " + full);
        else Log.Info("Screenshot written: " + full);
        return ok;
    }

    void ApplyFrameRate(int gameTarget)
    {
        int target = _options.Uncapped ? 0 : gameTarget;
        if (target == _fps) return;
        _fps = target;
        Raylib.SetTargetFPS(target <= 0 ? 0 : target);
    }

    void PollWindowState()
    {
        ApplyWindowState(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        if (Raylib.IsWindowResized() || Input.ScreenSize.X != Raylib.GetScreenWidth() || Input.ScreenSize.Y != Raylib.GetScreenHeight())
            Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    void ApplyWindowState(bool focused, bool minimised)
    {
        if (focused != _focused)
        {
            _focused = focused;
            Application.SetFocused(focused);
        }
        // Minimised or in the background: the game pauses (and saves); back in front: it resumes.
        bool paused = minimised || !focused;
        if (paused != Application.IsPaused) Application.SetPaused(paused);
    }

    void PollInput()
    {
        var mouse = Raylib.GetMousePosition();
        if (_rawButtons != null) PollButtonsFromX(mouse);
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                _mouseHeld = true;
                Input.QueuePointer(new PointerEvent(PointerPhase.Down, mouse, Vector2.Zero));
            }
            else if (mouse != _lastMouse)
                Input.QueuePointer(new PointerEvent(_mouseHeld ? PointerPhase.Drag : PointerPhase.Move, mouse, mouse - _lastMouse));
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                _mouseHeld = false;
                Input.QueuePointer(new PointerEvent(PointerPhase.Up, mouse, Vector2.Zero));
            }
        }
        // The right button is not a touch: its drags turn the battle view (the UI ignores other buttons).
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right != _rightHeld)
        {
            _rightHeld = right;
            Input.QueuePointer(new PointerEvent(right ? PointerPhase.Down : PointerPhase.Up, mouse, Vector2.Zero, 1));
        }
        else if (right && mouse != _lastMouse)
            Input.QueuePointer(new PointerEvent(PointerPhase.Drag, mouse, mouse - _lastMouse, 1));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Input.QueuePointer(new PointerEvent(PointerPhase.Scroll, mouse, wheel * 40f));
        _lastMouse = mouse;

        // Presses come from raylib's key queue, so a key tapped and let go within one frame still counts;
        // a held key is released once raylib no longer sees it down.
        int pressed;
        while ((pressed = Raylib.GetKeyPressed()) != 0)
        {
            if (!KeyMap.ByRaylib.TryGetValue((KeyboardKey)pressed, out var k) || !_heldKeys.Add((KeyboardKey)pressed)) continue;
            Input.QueueKey(new KeyEvent(KeyPhase.Down, k));
        }
        if (_heldKeys.Count > 0)
        {
            foreach (var rk in _heldKeys.ToArray())
            {
                if (Raylib.IsKeyDown(rk)) continue;
                _heldKeys.Remove(rk);
                Input.QueueKey(new KeyEvent(KeyPhase.Up, KeyMap.ByRaylib[rk]));
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
        {
            if (ch < 0 || ch > 0x10FFFF || (ch >= 0xD800 && ch <= 0xDFFF)) continue;
            foreach (var unit in char.ConvertFromUtf32(ch)) Input.QueueChar(unit);
        }
    }

    /// <summary>Every press and release the X server reported since the last frame, so quick clicks count.</summary>
    void PollButtonsFromX(Vector2 mouse)
    {
        _buttonChanges.Clear();
        _rawButtons.Drain(_buttonChanges);
        if (mouse != _lastMouse)
            Input.QueuePointer(new PointerEvent(_mouseHeld ? PointerPhase.Drag : PointerPhase.Move, mouse, mouse - _lastMouse));
        // The events are for the whole screen: a press counts when it lands on our window while it has focus;
        // a release always ends a press we took.
        bool ours = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        foreach (bool down in _buttonChanges)
        {
            if (down && !_mouseHeld && ours)
            {
                _mouseHeld = true;
                Input.QueuePointer(new PointerEvent(PointerPhase.Down, mouse, Vector2.Zero));
            }
            else if (!down && _mouseHeld)
            {
                _mouseHeld = false;
                Input.QueuePointer(new PointerEvent(PointerPhase.Up, mouse, Vector2.Zero));
            }
        }
    }

    /// <summary>The mouse buttons' connection, opened while the window opened; the presses and releases from before
    /// the window was open are not the game's.</summary>
    X11RawButtons TakeRawButtons()
    {
        var opening = _rawButtonsOpening;
        _rawButtonsOpening = null;
        var buttons = opening?.Task.GetAwaiter().GetResult();
        if (buttons != null)
        {
            buttons.Drain(_buttonChanges);
            _buttonChanges.Clear();
        }
        return buttons;
    }

    public void Dispose()
    {
        // A connection still opening (a start that ended before its worker ran) is closed when it opens, not waited for.
        if (_rawButtonsOpening is { Task.IsCompleted: true }) _rawButtons = TakeRawButtons();
        else _rawButtonsOpening?.Task.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); });
        _rawButtons?.Dispose();
        _rawButtons = null;
        AtlasReadAhead.DropUntaken();
        foreach (var l in _layers) l.Dispose();
        _layers.Clear();
        // A start that ended before the first frame still opened the audio device.
        AudioDevice.Close();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

static class KeyMap
{
    public static readonly (KeyboardKey, Key)[] Pairs = Build();
    public static readonly Dictionary<KeyboardKey, Key> ByRaylib = Pairs.ToDictionary(p => p.Item1, p => p.Item2);

    static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        return list.ToArray();
    }
}

/// <summary>The OpenGL calls raylib does not offer, from the system's GL library.</summary>
static unsafe class Gl
{
    const uint GL_RENDERER = 0x1F01, GL_DEPTH_BUFFER_BIT = 0x100, GL_TEXTURE_2D = 0x0DE1;
    static bool _looked;
    static delegate* unmanaged<uint, IntPtr> _getString;
    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> _copyTexSubImage2D;

    static void Find()
    {
        if (_looked) return;
        _looked = true;
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, "glGetString", out var gs)) _getString = (delegate* unmanaged<uint, IntPtr>)gs;
            if (NativeLibrary.TryGetExport(handle, "glClear", out var cl)) _clear = (delegate* unmanaged<uint, void>)cl;
            if (NativeLibrary.TryGetExport(handle, "glBindTexture", out var bt)) _bindTexture = (delegate* unmanaged<uint, uint, void>)bt;
            if (NativeLibrary.TryGetExport(handle, "glCopyTexSubImage2D", out var ct))
                _copyTexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)ct;
            return;
        }
    }

    public static string RendererName()
    {
        Find();
        return _getString == null ? null : Marshal.PtrToStringAnsi(_getString(GL_RENDERER));
    }

    /// <summary>Clears the depth buffer only; false when the call is not available (the caller clears it all).</summary>
    public static bool ClearDepth()
    {
        Find();
        if (_clear == null) return false;
        Rlgl.DrawRenderBatchActive();
        _clear(GL_DEPTH_BUFFER_BIT);
        return true;
    }

    /// <summary>Copies the lower-left <paramref name="width"/> x <paramref name="height"/> pixels of the target being
    /// drawn into <paramref name="texture"/> (same size or larger); false when the call is not available.</summary>
    public static bool CopyTargetTo(uint texture, int width, int height)
    {
        Find();
        if (_bindTexture == null || _copyTexSubImage2D == null) return false;
        Rlgl.DrawRenderBatchActive();
        _bindTexture(GL_TEXTURE_2D, texture);
        _copyTexSubImage2D(GL_TEXTURE_2D, 0, 0, 0, 0, 0, width, height);
        _bindTexture(GL_TEXTURE_2D, 0);
        return true;
    }
}
