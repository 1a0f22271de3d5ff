using Microsoft.Xna.Framework.Input;
using Zindral.Engine.UI;

namespace Zindral.Desktop.Ui;

/// <summary>
/// The mouse as the menus see it, read straight from the device: the host hides presses that start
/// over the menus from the world's input, so the menus cannot read theirs from there.
/// </summary>
internal sealed class RawPointer
{
    /// <summary>MonoGame counts wheel movement in these units per notch.</summary>
    public const float WheelUnitsPerStep = 120f;

    private readonly Microsoft.Xna.Framework.Game game;
    private int lastWheel;
    private bool wheelKnown;

    public RawPointer(Microsoft.Xna.Framework.Game game) => this.game = game;

    public UiPointer Read()
    {
        var mouse = Mouse.GetState();
        var wheel = mouse.ScrollWheelValue;
        var steps = wheelKnown ? (wheel - lastWheel) / WheelUnitsPerStep : 0f;
        lastWheel = wheel;
        wheelKnown = true;
        // A window in the background gets no clicks, whatever the button does elsewhere.
        var down = game.IsActive && mouse.LeftButton == ButtonState.Pressed;
        return new UiPointer(new System.Numerics.Vector2(mouse.X, mouse.Y), down, steps);
    }
}
