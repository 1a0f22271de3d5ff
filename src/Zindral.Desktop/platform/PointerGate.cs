namespace Zindral.Desktop;

/// <summary>
/// Decides whether the world sees the mouse button: a press that begins over the UI belongs to the UI
/// until it is released, even when the pointer leaves the UI; a press that begins in the world stays
/// the world's.
/// </summary>
public sealed class PointerGate
{
    private bool wasDown;
    private bool pressBelongsToUi;

    /// <summary>Feeds this frame's button state; returns whether the world sees it held.</summary>
    public bool Update(bool buttonDown, bool pointerOverUi)
    {
        if (buttonDown && !wasDown) pressBelongsToUi = pointerOverUi;
        wasDown = buttonDown;
        return buttonDown && !pressBelongsToUi;
    }
}
