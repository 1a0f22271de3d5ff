using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Editor;

/// <summary>The panel that describes the selected object: its picture and a text.</summary>
public sealed class ObjectDescriptionTab : BaseMenu
{
    public Label? descriptionText;
    public Image? icon;

    public void ShowDescription(Sprite? iconSprite, string description)
    {
        if (icon != null) icon.Sprite = iconSprite;
        if (descriptionText != null) descriptionText.Text = description;
        Show();
    }
}
