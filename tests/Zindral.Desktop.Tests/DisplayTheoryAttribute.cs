namespace Zindral.Desktop.Tests;

/// <summary>A table of tests that open real windows: skipped when there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!ZindralProcess.DisplayAvailable) Skip = DisplayFactAttribute.NoDisplayReason;
    }
}
