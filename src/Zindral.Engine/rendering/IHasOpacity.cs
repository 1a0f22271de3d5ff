namespace Zindral.Engine;

/// <summary>Anything whose opacity a fade can change (sprites, UI groups, texts).</summary>
public interface IHasOpacity
{
    float Opacity { get; set; }
}
