/*
 * Checks that an idle advertisement view lets touches through: after one frame, raycasts at four
 * points of the 1280x720 screen hit nothing.
 */
using System.Numerics;
using Zindral.Engine.UI;

namespace Zindral.Game.Tests.Ads;

public sealed class AdViewTests : IDisposable
{
    private readonly AdScene ads = new();

    public void Dispose() => ads.Dispose();

    [Fact]
    public void WithNothingShownTheViewTakesNoTouches()
    {
        ads.host.Step();
        foreach (var point in new[] { new Vector2(640, 360), new Vector2(1170, 610), new Vector2(640, 700), new Vector2(640, 20) })
            Assert.Null(UiInput.Raycast(point));
    }
}
