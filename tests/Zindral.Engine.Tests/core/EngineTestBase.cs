using Zindral.Engine;

namespace Zindral.Engine.Tests;

/// <summary>Every engine test starts from a fresh engine with one empty scene loaded.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        EngineLoop.Reset();
        SceneManager.Register("TestScene", _ => { });
        SceneManager.LoadScene("TestScene");
        EngineLoop.Step();
    }

    public void Dispose() => EngineLoop.Reset();
}
