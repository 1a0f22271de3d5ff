using Zindral.Tools.Assets;

namespace Zindral.Tools.Tests.Assets;

/// <summary>One generator run into a temporary directory, shared by the tests that read its output.</summary>
public sealed class GeneratedAssets : IDisposable
{
    public GeneratedAssets()
    {
        Dir = Directory.CreateTempSubdirectory("zindral-assets-").FullName;
        Written = AssetGenerator.Generate(Dir);
    }

    public string Dir { get; }
    public IReadOnlyList<string> Written { get; }

    public string PathOf(string relative) => Path.Combine(Dir, relative);

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
