using Microsoft.Xna.Framework.Input;
using Zindral.Engine.UI;

namespace Zindral.Desktop.Ui;

/// <summary>
/// The mouse as the menus see it, before the world's gate: the host hides presses that start over
/// the menus from the world's input, so the menus cannot read theirs from there. The button comes
/// from the host's queued edges, so a quick click counts here too, and the position from its
/// record of the pointer's moves, so a drag does too.
/// </summary>
internal sealed class RawPointer
{
    /// <summary>MonoGame counts wheel movement in these units per notch.</summary>
    public const float WheelUnitsPerStep = 120f;

    private readonly Microsoft.Xna.Framework.Game game;
    private readonly InputMapper input;
    private int lastWheel;
    private bool wheelKnown;

    public RawPointer(Microsoft.Xna.Framework.Game game, InputMapper input)
    {
        this.game = game;
        this.input = input;
    }

    public UiPointer Read()
    {
        var mouse = Mouse.GetState();
        var wheel = mouse.ScrollWheelValue;
        var steps = wheelKnown ? (wheel - lastWheel) / WheelUnitsPerStep : 0f;
        lastWheel = wheel;
        wheelKnown = true;
        // A window in the background gets no clicks, whatever the button does elsewhere.
        var down = game.IsActive && input.MouseButtonDown;
        return new UiPointer(input.PointerPosition, down, steps);
    }
}
