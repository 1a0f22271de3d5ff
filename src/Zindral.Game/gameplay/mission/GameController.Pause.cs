using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public sealed partial class GameController
{
    private bool paused;

    /// <summary>The pause menu is up (single player: game time stands still).</summary>
    public bool IsPaused => paused;

    /// <summary>Shares the level being played; set by the scene where a share feature exists.</summary>
    public System.Action? shareAction;

    /// <summary>The state of the play in one word: "playing", "paused", "continue", "won" or "lost".</summary>
    public string StateName =>
        gameState == GameState.GameOver ? (won == true ? "won" : "lost")
        : IsContinueOffered ? "continue"
        : paused ? "paused"
        : "playing";

    /// <summary>Esc or the gamepad's start button pauses and resumes a play that is going on.</summary>
    protected override void Update()
    {
        var pressed = Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.Start);
        if (!pressed || gameState == GameState.GameOver || IsContinueOffered) return;
        SetPaused(!paused);
    }

    /// <summary>Shows or hides the pause menu; in single player game time stops while it is up.</summary>
    public void SetPaused(bool isPaused)
    {
        if (isPaused == paused) return;
        paused = isPaused;
        if (isPaused)
        {
            pauseMenu?.ShowImmediate();
            if (gameMode != GamePrefs.GameMode.Multiplayer) Time.TimeScale = 0f;
        }
        else
        {
            pauseMenu?.Hide();
            Time.TimeScale = 1f;
        }
    }

    /// <summary>The resume button of the pause menu.</summary>
    public void ResumeButtonEvent() => SetPaused(false);

    /// <summary>Plays the level again from scratch: the scene is built anew (a downloaded level is reused).</summary>
    /// <summary>Runs as the player restarts or leaves for the menu (the rating given at the end is stored then).</summary>
    public System.Action? beforeLeaving;

    public void RestartLevel()
    {
        beforeLeaving?.Invoke();
        Log.Info($"CUR MODE: {gameMode}");
        Time.TimeScale = 1f;
        LoadScene(SceneObject.Scene?.Name ?? "");
    }

    /// <summary>Back to the editor with the level being played (the stored level parameters tell it which).</summary>
    public void ExitToLevelEditor()
    {
        Time.TimeScale = 1f;
        LoadScene(levelEditorSceneName);
    }

    public void ExitToMenu()
    {
        // Multiplayer: the match controller leaves the room, which returns to the menu.
        beforeLeaving?.Invoke();
        Time.TimeScale = 1f;
        LoadScene(menuSceneName);
    }

    /// <summary>Offers the room a new level (multiplayer); set by the match where one runs.</summary>
    public System.Action? changeLevelAction;

    public void ChangeLevelButtonEvent()
    {
        if (changeLevelAction != null) changeLevelAction();
        else Log.Warning("changing the level is offered only in a multiplayer match");
    }

    public void ShareLink()
    {
        if (shareAction != null) shareAction();
        else Log.Warning("sharing is not available in this game scene");
    }

    private static void LoadScene(string name)
    {
        try
        {
            SceneManager.LoadScene(name);
        }
        catch (ArgumentException e)
        {
            Log.Error($"cannot load scene '{name}': {e.Message}");
        }
    }

    /// <summary>Restart outside multiplayer, the editor only for local levels, sharing only for online ones, a level change only in a match.</summary>
    private void SetUpPauseButtons()
    {
        restartButtonPause?.SceneObject.SetActive(gameMode != GamePrefs.GameMode.Multiplayer);
        editorButtonPause?.SceneObject.SetActive(gameMode == GamePrefs.GameMode.Local);
        shareButtonPause?.SceneObject.SetActive(gameMode == GamePrefs.GameMode.Online);
        changeLevelButtonPause?.SceneObject.SetActive(gameMode == GamePrefs.GameMode.Multiplayer);
    }
}
