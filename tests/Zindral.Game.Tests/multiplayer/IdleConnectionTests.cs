using Zindral.Engine;
using Zindral.Game.Multiplayer;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>A room service that drops handshakes nobody answers, and a player who connects and then only looks at the menus.</summary>
public sealed class IdleConnectionTests
{
    [Fact]
    public async Task APlayerWhoConnectsAndWaitsInTheMenusStaysConnected()
    {
        Prefs.Store = new MemoryPreferencesStore();
        await using var rooms = await LocalRoomService.StartAsync(o => o.PendingHandshakeTimeoutMs = 300);
        var ann = NetworkConnectionManager.Create(rooms.NewClient("Ann"));
        var lost = 0;
        ann.onPlayerDisconnected += () => lost++;
        ann.Connect(null);
        rooms.Until(() => ann.IsConnected(), "Ann connects");
        var waited = DateTime.UtcNow.AddSeconds(1.5);
        rooms.Until(() => DateTime.UtcNow > waited, "well past the service's handshake time");
        Assert.Equal(0, lost);
        Assert.True(ann.IsConnected());
    }
}
