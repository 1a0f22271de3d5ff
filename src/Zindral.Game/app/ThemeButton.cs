using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>A theme's button in the editor's palette; every theme is available to choose.</summary>
public sealed class ThemeButton : Component
{
    /// <summary>Index of the theme in its category of the object catalog.</summary>
    public int themeID;
    /// <summary>The button's picture.</summary>
    public Image? image;

    public bool IsAvailable => true;
}
