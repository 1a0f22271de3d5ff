namespace Zindral.Game.App;

/// <summary>The consent service of this run: our own local form unless another is installed.</summary>
public static class ConsentService
{
    public static IConsentService Current { get; set; } = new LocalConsentService();
}
