namespace Zindral.Net;

/// <summary>
/// The engine's scene loading as synchronized scene loading needs it: the master client's load is
/// followed by every other client of the room.
/// </summary>
public interface ISceneLoader
{
    string ActiveSceneName { get; }

    /// <summary>Starts loading a scene (at once or over several frames).</summary>
    void LoadScene(string sceneName);

    bool IsLoading { get; }

    /// <summary>0 to 1 for the load under way.</summary>
    float Progress { get; }
}
