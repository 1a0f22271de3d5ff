using System.Collections;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>
/// Switches scenes behind the loading screen: shows it, waits for its fade, then loads the scene
/// and moves the progress bar until the new scene takes over (the routine ends with the old scene).
/// In online mode the multiplayer service loads the scene for the whole room.
/// </summary>
public sealed class SceneLoader : Component
{
    /// <summary>The service's progress at which a room's scene load counts as done.</summary>
    public const float RoomLoadDoneProgress = 0.9f;

    public static SceneLoader? Instance { get; private set; }

    /// <summary>The loading canvas, activated when a load starts.</summary>
    public SceneObject? canvasObject;
    /// <summary>The loading screen.</summary>
    public BaseMenu? loadingMenu;
    /// <summary>A bar from 0 to 1.</summary>
    public Slider? progressSlider;
    /// <summary>A scene change has been prepared (read when the game scene is torn down).</summary>
    public bool prepareChangeScene;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Load(string sceneName, bool onlineMode)
    {
        canvasObject?.SetActive(true);
        StartRoutine(onlineMode ? LoadOnline(sceneName) : LoadLocal(sceneName));
    }

    public void LoadGameOnline() => Load(GameScenes.GameScene, true);

    public void Reload(bool onlineMode) => Load(GameScenes.ReloadScene, onlineMode);

    public void SetChangeScenePrepared(bool isPrepared) => prepareChangeScene = isPrepared;

    public bool IsChangeScenePrepared() => prepareChangeScene;

    private IEnumerator LoadLocal(string sceneName)
    {
        yield return ShowLoadingScreen();
        SceneLoadOperation operation;
        try
        {
            operation = SceneManager.LoadSceneAsync(sceneName);
        }
        catch (ArgumentException e)
        {
            Log.Error($"cannot load scene '{sceneName}': {e.Message}");
            loadingMenu?.Hide();
            yield break;
        }
        while (true)
        {
            if (operation.IsDone)
            {
                SetProgress(1f);
                yield break;
            }
            SetProgress(operation.Progress);
            yield return null;
        }
    }

    private IEnumerator LoadOnline(string sceneName)
    {
        var session = MultiplayerSession.Of(this);
        if (session == null)
        {
            // Without a multiplayer service there is no room to follow: load it here alone.
            Log.Error($"no multiplayer service to load '{sceneName}' for a room; loading it locally");
            yield return LoadLocal(sceneName);
            yield break;
        }
        yield return ShowLoadingScreen();
        if (session.IsMasterClient) session.LoadLevel(sceneName);
        while (true)
        {
            var progress = session.LevelLoadingProgress;
            if (progress >= RoomLoadDoneProgress)
            {
                SetProgress(1f);
                yield break;
            }
            SetProgress(progress);
            yield return null;
        }
    }

    /// <summary>Shows the loading screen and waits (real time: a paused game must not hang the switch) for its fade.</summary>
    private IEnumerator ShowLoadingScreen()
    {
        loadingMenu?.Show();
        yield return new WaitForRealSeconds(loadingMenu?.fadeSpeed ?? 0f);
        SetProgress(0f);
    }

    private void SetProgress(float value)
    {
        if (progressSlider != null) progressSlider.Value = value;
    }
}
