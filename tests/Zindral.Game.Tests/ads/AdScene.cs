using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Game.Ads;
using Zindral.Game.Tests.Level;

namespace Zindral.Game.Tests.Ads;

/// <summary>
/// A headless engine with the advertisement view, a data directory of its own for kept pictures, and
/// bundled feeds written by the test with a real PNG picture beside them.
/// </summary>
public sealed class AdScene : IDisposable
{
    public readonly EngineTestHost host;
    public readonly AdView view;
    private readonly TempDirectory files = new();
    private readonly string previousData = AppDirectories.Data;
    private readonly List<AdController> controllers = new();

    public AdScene()
    {
        Camera.ScreenSize = new Vector2(1280, 720);
        AppDirectories.Data = files.File("data");
        host = new EngineTestHost();
        view = AdView.Create();
        File.Copy(AssetPaths.Combine("ads", "level_castle.png"), files.File("picture.png"));
    }

    /// <summary>A picture of the assets, as served bytes.</summary>
    public static byte[] Picture => File.ReadAllBytes(AssetPaths.Combine("ads", "level_castle.png"));

    /// <summary>A bundled module whose feed offers one placement of each given kind, each of <paramref name="length"/> seconds.</summary>
    public RegionalAdsModule Bundled(float length, params AdKind[] kinds)
    {
        var name = "feed-" + Guid.NewGuid().ToString("N") + ".json";
        File.WriteAllText(files.File(name), FeedJson("picture.png", length, kinds));
        return new RegionalAdsModule(view, files.File(name), new Random(1));
    }

    public static string FeedJson(string picture, float length, params AdKind[] kinds) =>
        "{\"placements\": [" + string.Join(",", kinds.Select(k =>
            $"{{\"kind\": \"{k.ToString().ToLowerInvariant()}\", \"picture\": \"{picture}\", \"target\": \"\", \"length\": {length}}}")) + "]}";

    /// <summary>A controller in the test scene with these modules (it starts on the next frame).</summary>
    public AdController Controller(BaseAdsModule? main, BaseAdsModule? additional)
    {
        var controller = new SceneObject("AdController").AddComponent<AdController>();
        controller.view = view;
        controller.mainAdsModule = main;
        controller.additionalAdsModule = additional;
        controllers.Add(controller);
        return controller;
    }

    public void Dispose()
    {
        // The controller outlives scenes: end it, so the next test starts without one.
        foreach (var controller in controllers) SceneObject.Destroy(controller.SceneObject);
        host.Step();
        host.Dispose();
        AppDirectories.Data = previousData;
        files.Dispose();
    }
}
