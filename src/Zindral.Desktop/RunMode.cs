namespace Zindral.Desktop;

/// <summary>How the executable runs: a window, a window that saves a screenshot and exits, or no window at all.</summary>
public enum RunMode
{
    Window,
    Screenshot,
    Headless,
}
