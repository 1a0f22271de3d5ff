namespace Zindral.Engine;

/// <summary>The system clipboard's text; the desktop host installs the real one.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, "" when it holds none.</summary>
    string GetText();
    void SetText(string text);
}
