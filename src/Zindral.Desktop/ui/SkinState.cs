namespace Zindral.Desktop.Ui;

/// <summary>How a control looks right now.</summary>
internal enum SkinState { Normal, Hover, Pressed, Disabled }
