using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Net;

namespace Zindral.Game.Multiplayer.Replication;

/// <summary>
/// The level's enemies exist once per match. The master client creates them while it loads; when
/// the master role moves during loading (a window losing focus hands it over), the new master
/// creates them too. Every set is created whole by one client, so at the match start the set of
/// the lowest creator is kept on every screen and the others go.
/// </summary>
public static class EnemySpawnGuard
{
    /// <summary>Removes the enemies of every set but the kept one; returns how many went.</summary>
    public static int RemoveDuplicateEnemies(RoomClient client)
    {
        var views = client.Views;
        var kept = int.MaxValue;
        for (var i = 0; i < views.Count; i++)
            if (IsEnemy(views[i])) kept = Math.Min(kept, views[i].CreatorActorNumber);
        var removed = 0;
        for (var i = views.Count - 1; i >= 0; i--)
        {
            var view = views[i];
            if (!IsEnemy(view) || view.CreatorActorNumber == kept) continue;
            removed++;
            Log.Info($"enemy {view.ViewId} is a second copy of the level's enemies (created by player {view.CreatorActorNumber}): removed");
            // Gone from this screen at once; the master client removes it from the room.
            ((SceneObject)view.SceneObject!).SetActive(false);
            if (client.IsMasterClient) client.Destroy(view);
        }
        return removed;
    }

    private static bool IsEnemy(NetworkView view) =>
        view.IsRoomObject && view.SceneObject is SceneObject { Tag: ObjectTags.Enemy, IsDestroyed: false, ActiveSelf: true };
}
