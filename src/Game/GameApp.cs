using Engine;

namespace Game;

/// <summary>Starts the game in a host: the entry scene unless another is asked for.</summary>
public static class GameApp
{
    public const string EntryScene = "Scene_Entry";

    /// <summary>Exit codes of the game's fatal errors (after the player was told).</summary>
    public const int ExitDataFolder = 6, ExitContent = 7;

    /// <summary>
    /// Checks the content every screen needs before anything is shown: the localisation table (present, every file
    /// readable) and the fonts (the default one present; every font's metrics readable and its font file there).
    /// Returns null when all is well, else what is wrong, naming the file (and line and position for JSON).
    /// </summary>
    public static string CheckContent()
    {
        var problems = new List<string>();
        var (locFiles, fontNames) = RequiredFiles(problems);
        // The fonts are checked on a worker while the localisation is read: their problems follow its problems.
        var fonts = Task.Run(() => FontProblems(fontNames));
        var locDir = Path.Combine(AppPaths.ContentPath, Localization.Folder);
        foreach (var f in locFiles)
            if (!File.Exists(Path.Combine(locDir, f))) problems.Add(Localization.Folder + "/" + f + ": localisation file missing");
        if (!Directory.Exists(locDir) || Directory.GetFiles(locDir, "*.json").Length == 0)
            problems.Add(Localization.Folder + "/: no localisation file (*.json) in " + locDir);
        else
        {
            Localization.Reload();
            problems.AddRange(Localization.LoadErrors);
        }
        problems.AddRange(fonts.GetAwaiter().GetResult());
        // A new player's first screen: without it the story and the language choice would be skipped unseen.
        if (Resources.FindFile(PanelOpenStory.StoryTemplatePath, ".json") == null)
            problems.Add(PanelOpenStory.StoryTemplatePath + ".json: the opening story's screen is missing");
        return problems.Count == 0 ? null : string.Join("\n", problems);
    }

    /// <summary>What is wrong with the fonts: the default one or a needed one missing, metrics that cannot be read, a
    /// font file that is not there.</summary>
    static List<string> FontProblems(List<string> fontNames)
    {
        var problems = new List<string>();
        var fontDir = Path.Combine(AppPaths.ContentPath, "Fonts");
        var defaultFont = Path.Combine(AppPaths.ContentPath, UIFont.DefaultPath + ".json");
        if (!File.Exists(defaultFont)) problems.Add(UIFont.DefaultPath + ".json: the default font is missing");
        foreach (var name in fontNames)
        {
            if ("Fonts/" + name == UIFont.DefaultPath || File.Exists(Path.Combine(fontDir, name + ".json"))) continue;
            problems.Add("Fonts/" + name + ".json: font missing");
        }
        if (Directory.Exists(fontDir))
        {
            foreach (var f in Directory.GetFiles(fontDir, "*.json").OrderBy(x => x, StringComparer.Ordinal))
            {
                var name = "Fonts/" + Path.GetFileName(f);
                try
                {
                    var font = UIFont.Parse(File.ReadAllText(f), name);
                    var fontFile = Path.Combine(AppPaths.ContentPath, font.FontFile);
                    if (!File.Exists(fontFile))
                        problems.Add(font.FontFile + ": font file missing (named by " + name + ")");
                    // The window's text renderer trusts the file: a damaged font is named here instead.
                    else if (ContentChecks.FontProblem(File.ReadAllBytes(fontFile)) is string damaged)
                        problems.Add(font.FontFile + ": " + damaged);
                }
                catch (ContentException e) { problems.Add(e.Message); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
                {
                    problems.Add(name + ": " + e.Message);
                }
            }
        }
        return problems;
    }

    /// <summary>The localisation files and fonts that content/content.json names as needed.</summary>
    static (List<string> Localization, List<string> Fonts) RequiredFiles(List<string> problems)
    {
        var loc = new List<string>();
        var fonts = new List<string>();
        const string file = "content.json";
        try
        {
            var text = File.ReadAllText(Path.Combine(AppPaths.ContentPath, file));
            if (!TryReadNames(text, loc, fonts))
            {
                loc.Clear();
                fonts.Clear();
                var root = System.Text.Json.Nodes.JsonNode.Parse(text);
                foreach (var n in root?["localization"]?.AsArray() ?? new System.Text.Json.Nodes.JsonArray()) loc.Add(n.GetValue<string>());
                foreach (var n in root?["fonts"]?.AsArray() ?? new System.Text.Json.Nodes.JsonArray()) fonts.Add(n.GetValue<string>());
            }
        }
        catch (System.Text.Json.JsonException e) { problems.Add(file + ": bad JSON at " + JsonPosition.Describe(e)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add(file + ": " + e.Message); }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            problems.Add(file + ": \"localization\" and \"fonts\" must be lists of names (" + e.Message + ")");
        }
        return (loc, fonts);
    }

    /// <summary>Reads the two lists of names from a plain file (one object; each list absent, null or of texts;
    /// nothing written twice). False for anything else, which the document model then reads and reports.</summary>
    static bool TryReadNames(string text, List<string> loc, List<string> fonts)
    {
        try
        {
            var reader = new System.Text.Json.Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text));
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject) return false;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType == System.Text.Json.JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                if (!seen.Add(name) || !reader.Read()) return false;
                if (name is not ("localization" or "fonts")) { reader.Skip(); continue; }
                if (reader.TokenType == System.Text.Json.JsonTokenType.Null) continue;
                if (reader.TokenType != System.Text.Json.JsonTokenType.StartArray) return false;
                var list = name == "fonts" ? fonts : loc;
                while (reader.Read() && reader.TokenType == System.Text.Json.JsonTokenType.String) list.Add(reader.GetString());
                if (reader.TokenType != System.Text.Json.JsonTokenType.EndArray) return false;
            }
            return reader.TokenType == System.Text.Json.JsonTokenType.EndObject && !reader.Read();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException) { return false; }
    }

    /// <summary>What a host can do before its window is open (on another thread, before any scene runs): the
    /// content check, the tables and the first scene's file side by side. The scene's objects are taken by the first
    /// load as they are (the scene is loaded once at start-up; a later load reads its file again). The tables' log
    /// lines are held until the content check has passed; after a failed check they are dropped and the tables
    /// count as not read, so that a later load reads them again.
    /// <paramref name="meanwhile"/> runs on the calling thread once the scene's reading has started, before the content
    /// check (host chores that touch neither the scene nor the content). Returns the content check's answer.</summary>
    public static string Prepare(string scene = null, Action meanwhile = null)
    {
        var sceneRead = Task.Run(() => SceneManager.Preload(scene ?? EntryScene, once: true));
        // The first update copies the menu's row templates (the opening story, the shop's rows): the copying of their
        // widgets is compiled meanwhile on a worker of its own, not waited for.
        _ = Task.Run(PrepareCopying);
        var hub = DataCenter.instance;
        var tableLines = new List<(LogLevel Level, string Text)>();
        var tables = Task.Run(() =>
        {
            var was = Log.HoldInto(tableLines);
            try { hub.PreloadTables(); }
            finally { Log.HoldInto(was); }
        });
        meanwhile?.Invoke();
        var problem = CheckContent();
        tables.GetAwaiter().GetResult();
        if (problem == null) Log.Write(tableLines);
        else hub.ForgetPreloadedTables();
        // The menu's warming up (the default save's first read, its copying compiled) runs while the scene is still
        // being read, rather than when the menu wakes.
        if (problem == null && (scene ?? EntryScene) == EntryScene) MenuWarmUp.Begin();
        sceneRead.Wait();
        return problem;
    }

    static void PrepareCopying()
    {
        try
        {
            Template.PrepareCopying(typeof(UIWidget), typeof(UISprite), typeof(UILabel), typeof(UITexture), typeof(UIButton),
                typeof(UIToggle), typeof(UIEventListener), typeof(UIGrid), typeof(UIPanel));
        }
        catch (Exception e) { Log.Warning("Copying of the menu's widgets not prepared ahead: " + e.Message); }
    }

    /// <summary>Writes the save before the game ends for a reason of its own (damaged content met while playing).</summary>
    public static void SaveBeforeEnd()
    {
        var hub = DataCenter.instance;
        if (hub.IsDataLoaded) hub.SaveArchive();
    }

    /// <summary>A description of what is on the screen, for a host that writes it out after its frames.</summary>
    public static IScreenDescription NewScreenDescription() => new ScreenDescription();

    /// <summary>How the host opens a web page in the system's browser (set for each new world; without one the address
    /// is only logged). The game hands it only addresses that <see cref="IsWebPage"/> accepts.</summary>
    public static void SetLinkOpener(Action<string> opener) => SystemBrowser.Opener = opener;

    /// <summary>Whether an address is one the game opens: an absolute http or https page.</summary>
    public static bool IsWebPage(string url) => SystemBrowser.IsOpenable(url);

    /// <summary>Loads the first scene. Returns false (after logging) when it cannot be read.</summary>
    public static bool Boot(string scene = null) => Boot(scene, out _);

    /// <summary>Loads the first scene. Returns false (after logging) when it cannot be read; <paramref name="contentProblem"/>
    /// then says what is wrong when the scene is there but it, or what it needs, is damaged (null for a scene that does
    /// not exist).</summary>
    public static bool Boot(string scene, out string contentProblem)
    {
        contentProblem = null;
        scene ??= EntryScene;
        // Make sure the game's component types are visible to the template reader.
        _ = typeof(GameApp).Assembly;
        // The layers and tags every template names: a broken settings file stops the start here, with its line.
        try { _ = ProjectSettings.Current; }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            contentProblem = e.Message;
            return false;
        }
        var errors = new List<string>();
        Action<LogLevel, string, string> hear = (level, text, _) => { if (level == LogLevel.Error) lock (errors) errors.Add(text); };
        Log.MessageReceived += hear;
        bool loaded;
        try { loaded = SceneManager.LoadSceneImmediate(scene); }
        finally { Log.MessageReceived -= hear; }
        if (!loaded && SceneManager.SceneExists(scene))
        {
            lock (errors)
                contentProblem = errors.Count > 0 ? string.Join("\n", errors.Distinct().Take(8))
                    : SceneManager.ScenePath(scene) + ".json: the scene could not be read";
        }
        return loaded;
    }
}
