using Zindral.Engine;

namespace Zindral.Desktop.Tests;

/// <summary>A fresh engine for each test: no scenes, time at zero, the default screen size.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        EngineLoop.Reset();
        Camera.ScreenSize = new System.Numerics.Vector2(1280, 720);
    }

    /// <summary>Registers a scene, loads it and runs the frame that activates it.</summary>
    protected static Scene Open(Action<Scene> build, string name = "TestScene")
    {
        SceneManager.Register(name, build);
        SceneManager.LoadScene(name);
        EngineLoop.Step();
        return SceneManager.ActiveScene!;
    }

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
