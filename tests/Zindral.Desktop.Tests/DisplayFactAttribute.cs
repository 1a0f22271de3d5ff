namespace Zindral.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, with the way to run it, when there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplayReason =
        "needs a display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" (DISPLAY is not set)";

    public DisplayFactAttribute()
    {
        if (!ZindralProcess.DisplayAvailable) Skip = NoDisplayReason;
    }
}
