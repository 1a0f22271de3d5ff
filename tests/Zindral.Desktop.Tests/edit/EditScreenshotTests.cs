/*
 * Starts the executable once per palette category, lets it draw ten frames and save a PNG, then
 * checks the exit code, the picture's size and its number of colours.
 */
namespace Zindral.Desktop.Tests.Edit;

/// <summary>The editor drawn by the real executable: "zindral edit NAME --screenshot" with each palette category open.</summary>
public class EditScreenshotTests : IDisposable
{
    private readonly ZindralProcess zindral = new();

    public void Dispose() => zindral.Dispose();

    [DisplayTheory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void TheEditorOpensWithThePaletteOnEachCategory(int category)
    {
        var png = zindral.PathIn($"editor-{category}.png");
        // -1 stands for no --palette option at all, the editor as it first opens.
        string[] args = category < 0
            ? ["edit", "new course", "--screenshot", png, "--frames", "10"]
            : ["edit", "new course", "--screenshot", png, "--frames", "10", "--palette", category.ToString()];
        var run = zindral.Run(args);

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // A window that opened but drew next to nothing would still save a picture of the right
        // size.
        Assert.True(image.DistinctColours() > 20, "the editor screenshot is nearly flat");
    }
}
