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
        return SceneManager.LoadSceneImmediate(scene);
    }
}
