using Myra.Graphics2D.UI;
using Zindral.Engine;

namespace Zindral.Desktop.Ui;

/// <summary>One model component and the Myra widget that shows it.</summary>
internal sealed class MirrorEntry(Component component, Widget widget)
{
    public Component Component { get; } = component;
    public Widget Widget { get; } = widget;
    /// <summary>The Myra container it sits in now (the root, or a scroll view's clip panel).</summary>
    public Container? Container { get; set; }
    /// <summary>The mirror's frame when it was last shown.</summary>
    public int Seen { get; set; } = -1;
    /// <summary>A text field's editing box inside the widget.</summary>
    public TextBox? Box { get; set; }
    /// <summary>Eased state of a switch's knob.</summary>
    public float Animation { get; set; } = -1f;
}
