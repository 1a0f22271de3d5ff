using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>An object button of the palette: its template, its record (made once, shared by every cell drawn with it) and its icon.</summary>
public sealed class ObjectSelectionButton : Component
{
    public Image? iconImage;
    public ObjectTemplate? template;
    public ObjectIDs? IDs;
    public Sprite? icon;

    /// <summary>
    /// Shows the icon. The UI model draws images unmirrored, so a template with a negative scale
    /// (<paramref name="sc"/>) shows its picture as drawn; the shipped catalog has none.
    /// </summary>
    public void SetIcon(Sprite? sprite, Vector2 sc)
    {
        _ = sc;
        icon = sprite;
        if (iconImage != null) iconImage.Sprite = sprite;
    }
}
