namespace Zindral.Desktop;

/// <summary>
/// The menus drawn over the world. The game window calls <see cref="Initialize"/> once the graphics
/// device exists, <see cref="Update"/> after each engine frame, <see cref="Draw"/> after the world and
/// the HUD, and <see cref="OnTextInput"/> for every typed character.
/// </summary>
public interface IUiLayer
{
    void Initialize(Microsoft.Xna.Framework.Game game, InputMapper input);
    void Update(float realSeconds);
    void Draw();
    void OnTextInput(char c);
    /// <summary>True while the pointer is over a widget; presses that start there do not reach the world.</summary>
    bool IsPointerOverUi { get; }
}
