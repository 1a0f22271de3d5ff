using Zindral.Net;

namespace Zindral.Net.Tests;

/// <summary>A scene loader that takes four service ticks per load, like an engine's asynchronous load.</summary>
internal sealed class TestSceneLoader : ISceneLoader
{
    private string _loading = "";

    public string ActiveSceneName { get; private set; } = "MenuScene";
    public bool IsLoading { get; private set; }
    public float Progress { get; private set; } = 1f;
    public List<string> Loads { get; } = new();
    public List<float> SeenProgress { get; } = new();

    public void LoadScene(string sceneName)
    {
        Loads.Add(sceneName);
        _loading = sceneName;
        IsLoading = true;
        Progress = 0f;
    }

    /// <summary>Called before each service of the client.</summary>
    public void Step()
    {
        if (!IsLoading) return;
        Progress = Math.Min(1f, Progress + 0.25f);
        SeenProgress.Add(Progress);
        if (Progress < 1f) return;
        ActiveSceneName = _loading;
        IsLoading = false;
    }
}
