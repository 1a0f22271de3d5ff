namespace Zindral.Engine.UI;

/// <summary>How labels turn their localization keys into text in the current language.</summary>
public static class UiText
{
    /// <summary>The lookup: the engine's <see cref="Localization"/> unless replaced.</summary>
    public static Func<string, string> Translator { get; set; } = Localization.Get;

    public static string Translate(string key) => Translator(key);
}
