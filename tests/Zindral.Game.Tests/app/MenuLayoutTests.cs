using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.Tests.App;

public class MenuLayoutTests : MenuSceneFixture
{
    /// <summary>The gap between the title and the main menu, in reference pixels, in a window of this size.</summary>
    private float TitleGap(float width, float height)
    {
        Camera.ScreenSize = new Vector2(width, height);
        var scale = Canvas.ScaleFactorFor(Camera.ScreenSize, Canvas.DefaultReferenceResolution);
        var title = Find<Label>("Title").RectTransform.ScreenRect;
        var board = menu.MainMenu.RectTransform.ScreenRect;
        Assert.True(title.Y >= 0f, $"the title leaves the top of a {width}x{height} window");
        return (board.Y - (title.Y + title.Height)) / scale;
    }

    [Theory]
    [InlineData(420f, 800f)]  // narrow
    [InlineData(700f, 1000f)] // tall
    [InlineData(1600f, 600f)] // wide
    [InlineData(640f, 360f)]  // small, of the reference shape
    public void TheTitleStaysJustAboveTheMenuWhateverTheWindowsShape(float width, float height)
    {
        var reference = TitleGap(1280f, 720f);
        Assert.Equal(reference, TitleGap(width, height), 1);
    }
}
