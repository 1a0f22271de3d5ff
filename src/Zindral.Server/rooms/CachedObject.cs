using System.Numerics;

namespace Zindral.Server.Rooms;

/// <summary>A networked object the room keeps, so that players who join later create it too.</summary>
internal sealed record CachedObject(int ViewId, string Template, int OwnerActorNumber, Vector3 Position, float Rotation);
