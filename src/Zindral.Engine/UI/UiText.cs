namespace Zindral.Engine.UI;

/// <summary>How labels turn their localization keys into text in the current language.</summary>
public static class UiText
{
    /// <summary>The lookup; until a localization is installed a key shows as itself.</summary>
    public static Func<string, string> Translator { get; set; } = static key => key;

    public static string Translate(string key) => Translator(key);
}
