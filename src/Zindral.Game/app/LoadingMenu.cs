/*
 * Puts the panel up, starts an asynchronous scene load, and lets a routine copy the load's
 * progress to the optional slider once per pass until it is done.
 */
using System.Collections;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>A loading screen that loads a scene itself, its bar showing the build's progress (0.9 counts as full).</summary>
public sealed class LoadingMenu : BaseMenu
{
    public Slider? loadingSlider;

    public void ShowAndLoad(string sceneName)
    {
        ShowImmediate();
        SceneLoadOperation operation;
        try
        {
            operation = SceneManager.LoadSceneAsync(sceneName);
        }
        catch (ArgumentException e)
        {
            // An ArgumentException leaves no operation to follow, so it is only logged and no
            // routine starts.
            Log.Error($"cannot load scene '{sceneName}': {e.Message}");
            return;
        }
        StartRoutine(Follow(operation));
    }

    private IEnumerator Follow(SceneLoadOperation operation)
    {
        while (!operation.IsDone)
        {
            // Progress 0.45 shows as 0.5; anything above 0.9 is clamped to 1.
            if (loadingSlider != null) loadingSlider.Value = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            yield return null;
        }
    }
}
