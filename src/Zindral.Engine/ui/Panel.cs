namespace Zindral.Engine.UI;

/// <summary>A background board for a group of controls; it catches touches so nothing behind it reacts.</summary>
public sealed class Panel : Image
{
    public Panel() => SkinName = UiSkinNames.Panel;
}
