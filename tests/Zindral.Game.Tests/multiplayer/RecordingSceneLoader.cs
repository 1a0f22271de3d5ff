using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>A player's device as far as its room asks it to load scenes: what it was told, in order, done at once.</summary>
internal sealed class RecordingSceneLoader(string startScene) : ISceneLoader
{
    public List<string> Loaded { get; } = new();
    public string ActiveSceneName => Loaded.Count > 0 ? Loaded[^1] : startScene;
    public void LoadScene(string sceneName) => Loaded.Add(sceneName);
    public bool IsLoading => false;
    public float Progress => 1f;
}
