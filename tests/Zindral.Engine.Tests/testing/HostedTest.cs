using Zindral.Engine.Testing;

namespace Zindral.Engine.Tests;

/// <summary>A test on a fresh engine run by an <see cref="EngineTestHost"/>, disposed after the test.</summary>
public abstract class HostedTest : IDisposable
{
    protected readonly EngineTestHost host = new();

    public virtual void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
