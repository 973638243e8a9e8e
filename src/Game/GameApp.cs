using Engine;

namespace Game;

/// <summary>Starts the game in a host: the entry scene unless another is asked for.</summary>
public static class GameApp
{
    public const string EntryScene = "Scene_Entry";

    /// <summary>Loads the first scene. Returns false (after logging) when it cannot be read.</summary>
    public static bool Boot(string scene = null)
    {
        scene ??= EntryScene;
        // Make sure the game's component types are visible to the template reader.
        _ = typeof(GameApp).Assembly;
        // The layers and tags every template names: a broken settings file stops the start here, with its line.
        try { _ = ProjectSettings.Current; }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return false;
        }
        return SceneManager.LoadSceneImmediate(scene);
    }
}
