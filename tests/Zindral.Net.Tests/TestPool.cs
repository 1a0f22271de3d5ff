using System.Numerics;
using Zindral.Net;

namespace Zindral.Net.Tests;

/// <summary>An object pool whose "scene objects" are plain records, with a log of what it made.</summary>
internal sealed class TestPool : INetworkObjectPool
{
    public static readonly string[] Templates = ["Player", "Enemy", "Chest"];

    public List<TestObject> Live { get; } = new();
    public TestSceneLoader? Scenes { get; set; }
    public List<int> Destroyed { get; } = new();

    /// <summary>Run for every new view, the way a template's components set themselves up.</summary>
    public Action<NetworkView, TestObject>? OnCreated { get; set; }

    public object? Instantiate(NetworkView view, Vector3 position, float rotation)
    {
        if (Array.IndexOf(Templates, view.TemplateName) < 0) return null;
        var obj = new TestObject(view, new Vector2(position.X, position.Y), Scenes?.ActiveSceneName ?? "");
        Live.Add(obj);
        OnCreated?.Invoke(view, obj);
        return obj;
    }

    public void Destroy(NetworkView view)
    {
        Live.RemoveAll(o => o.View == view);
        Destroyed.Add(view.ViewId);
    }

    public TestObject? Find(int viewId) => Live.Find(o => o.View.ViewId == viewId);
}

internal sealed class TestObject(NetworkView view, Vector2 position, string scene) : IPositionTarget
{
    public NetworkView View { get; } = view;
    /// <summary>The scene that was shown when the object was made.</summary>
    public string Scene { get; } = scene;
    public Vector2 Position { get; set; } = position;
    public Vector2 Velocity { get; set; }
    public List<string> Calls { get; } = new();
}
