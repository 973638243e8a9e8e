using Engine;
using Game;

namespace Desktop.Tests;

/// <summary>What the window tests share around a run: the screenshot folder and language picked by the environment
/// (WINDOW_SHOTS, WINDOW_LANG), and a save prepared through the game's own save chain before the window starts.</summary>
static class WindowShots
{
    /// <summary>The engine keeps one world per process and the save cipher one shared cipher object: window tests
    /// running side by side take turns with them.</summary>
    static readonly object InProcess = new();

    /// <summary>Save text read back the way the game reads it.</summary>
    public static string Decrypt(string text)
    {
        lock (InProcess) return DataEncrypt.instance.DecryptData(text);
    }

    public static readonly string Folder = Environment.GetEnvironmentVariable("WINDOW_SHOTS");
    public static readonly string Language = Environment.GetEnvironmentVariable("WINDOW_LANG");

    /// <summary>Keeps a screenshot named <paramref name="name"/> when WINDOW_SHOTS is set, after letting the screen
    /// settle for <paramref name="settleMs"/>.</summary>
    public static void Take(WindowDriver w, string name, int settleMs)
    {
        if (string.IsNullOrEmpty(Folder)) return;
        if (settleMs > 0) Thread.Sleep(settleMs);
        w.Screenshot(Path.Combine(Folder, name + ".png"));
    }

    /// <summary>A fresh data folder holding a new player's save changed by <paramref name="change"/> and written the
    /// way the game writes it; the window is then started on that folder.</summary>
    public static string PrepareSave(Action<DataCenter, PlayerArchive> change, bool inLanguage = false)
    {
        var dir = Path.Combine(Path.GetTempPath(), "game-window-" + Guid.NewGuid().ToString("N"));
        lock (InProcess)
        using (new HeadlessHost(dataDir: dir))
        {
            if (inLanguage && !string.IsNullOrEmpty(Language)) Localization.Language = Language;
            var data = DataCenter.instance;
            data.LoadData();
            change(data, data.PlayerArchive);
            Assert.True(data.SaveArchive());
        }
        return dir;
    }
}
