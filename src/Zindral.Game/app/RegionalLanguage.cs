namespace Zindral.Game.App;

/// <summary>The languages of the region served by its own promotion file and its own advertising module.</summary>
public static class RegionalLanguage
{
    /// <summary>Russian, Belarusian or Ukrainian (two-letter codes).</summary>
    public static bool Is(string language) => language is "ru" or "be" or "uk";
}
