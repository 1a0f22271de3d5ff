using Zindral.Engine;

namespace Zindral.Game.App;

/// <summary>How to play and how to make and share levels: one scrolling page of text, and Back.</summary>
public sealed class HelpMenu : BaseMenu
{
    public BaseMenu? mainMenu;

    public void BackButtonEvent()
    {
        Hide();
        mainMenu?.Show();
    }
}
