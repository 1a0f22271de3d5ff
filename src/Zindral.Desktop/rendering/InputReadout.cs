using System.Text;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// Shows what the engine's input holds (keys, gamepad, pointer, screen size) in a HUD text and logs
/// every change, so that a person or a scripted test can see input arrive. A developer aid of the
/// renderer's check scene.
/// </summary>
public sealed class InputReadout : Component
{
    public const string LogPrefix = "input: ";

    private readonly StringBuilder line = new();
    private string shown = "";
    private TextRenderer? text;

    protected override void Awake() => text = GetComponent<TextRenderer>();

    protected override void Update()
    {
        line.Clear();
        line.Append("keys");
        foreach (var key in Input.Current.Keys) line.Append(' ').Append(key);
        line.Append("; buttons");
        foreach (var button in Input.Current.GamepadButtons) line.Append(' ').Append(button);
        var pointer = Input.PointerPosition;
        line.Append("; pointer ").Append((int)pointer.X).Append(',').Append((int)pointer.Y).Append(Input.PointerDown ? " down" : " up");
        line.Append("; screen ").Append((int)Camera.ScreenSize.X).Append('x').Append((int)Camera.ScreenSize.Y);
        // Only a change makes a new string: the readout stays quiet on still frames.
        if (Equal(line, shown)) return;
        shown = line.ToString();
        if (text != null) text.Text = shown;
        Log.Info(LogPrefix + shown);
    }

    private static bool Equal(StringBuilder a, string b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < b.Length; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}
