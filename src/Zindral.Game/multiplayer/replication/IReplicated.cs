using Zindral.Net;

namespace Zindral.Game.Multiplayer.Replication;

/// <summary>
/// A component of a networked object that sends or answers remote calls. The factory binds it as
/// soon as the object exists, before its first frame, so that no call arriving early is lost.
/// </summary>
public interface IReplicated
{
    void Bind(NetworkView view, MatchRoster roster);
}
