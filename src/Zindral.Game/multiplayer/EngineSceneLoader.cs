/*
 * Starts scene loads through SceneManager and keeps the latest operation, from which IsLoading and
 * Progress are read.
 */
using Zindral.Engine;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>The room client's scene loading over the engine's asynchronous scene loads.</summary>
public sealed class EngineSceneLoader : ISceneLoader
{
    private SceneLoadOperation? load;

    public string ActiveSceneName => SceneManager.ActiveScene?.Name ?? "";

    public void LoadScene(string sceneName)
    {
        // An unknown name is only logged, leaving the previous operation in place.
        if (!SceneManager.Exists(sceneName))
        {
            Log.Error($"the room asked for an unknown scene '{sceneName}'");
            return;
        }
        load = SceneManager.LoadSceneAsync(sceneName);
    }

    public bool IsLoading => load is { IsDone: false };

    /// <summary>
    /// Before the first load this is 1, matching IsLoading being false.
    /// </summary>
    public float Progress => load?.Progress ?? 1f;
}
