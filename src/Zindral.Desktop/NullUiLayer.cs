namespace Zindral.Desktop;

/// <summary>No menus: the world alone takes the pointer.</summary>
public sealed class NullUiLayer : IUiLayer
{
    public void Initialize(Microsoft.Xna.Framework.Game game, InputMapper input) { }
    public void Update(float realSeconds) { }
    public void Draw() { }
    public void OnTextInput(char c) { }
    public bool IsPointerOverUi => false;
}
