using Zindral.Engine;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>Ties a scene object to its networked view; the view is forgotten when the object dies.</summary>
public sealed class NetworkObject : Component
{
    public NetworkView? view;
    public RoomClient? client;

    protected override void OnDestroy()
    {
        if (view != null) client?.ForgetView(view);
    }
}
