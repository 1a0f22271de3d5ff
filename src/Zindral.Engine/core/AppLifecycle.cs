namespace Zindral.Engine;

/// <summary>
/// The app's visibility and end as the host sees them: paused (minimised), focus lost or regained,
/// and quitting (window closed). The host raises them on the main thread; game code listens to
/// keep a match alive while the app is hidden and to leave it cleanly on quit.
/// </summary>
public static class AppLifecycle
{
    /// <summary>True when the app was paused (hidden), false when it resumed.</summary>
    public static event Action<bool>? Paused;
    /// <summary>True when the app got the focus, false when it lost it.</summary>
    public static event Action<bool>? FocusChanged;
    public static event Action? Quitting;

    public static bool IsPaused { get; private set; }
    public static bool IsFocused { get; private set; } = true;

    public static void RaisePause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Paused?.Invoke(paused);
    }

    public static void RaiseFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    public static void RaiseQuit() => Quitting?.Invoke();

    /// <summary>Forgets the listeners and the state (a fresh engine).</summary>
    public static void Reset()
    {
        Paused = null;
        FocusChanged = null;
        Quitting = null;
        IsPaused = false;
        IsFocused = true;
    }
}
