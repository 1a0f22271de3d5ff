/*
 * Checks how a remote copy of an object follows its owner: smoothly for small moves, at once for a
 * teleport or a large gap. The first two tests feed one smoother by hand with samples and frame
 * steps, which makes the timing exact. The last one runs two clients over the service and watches
 * the copy in the second client's pool.
 */
using System.Numerics;
using Zindral.Net;

namespace Zindral.Net.Tests;

public sealed class PositionSmoothingTests
{
    private sealed class Target : IPositionTarget
    {
        public Vector2 Position { get; set; }
        public Vector2 Velocity { get; set; }
    }

    /// <summary>
    /// Builds a smoother on a client that is never connected, so it gets samples only through the
    /// test's own Receive calls.
    /// </summary>
    private static PositionSmoother Copy(out Target target)
    {
        target = new Target();
        var client = new RoomClient(new RoomClientSettings());
        return new NetworkView(client, 100_001, "Player", 1).AttachSmoother(target);
    }

    [Fact]
    public void CopyFollowsAMovingOwnerClosely()
    {
        var smoother = Copy(out var copy);
        var velocity = new Vector2(5f, 0f);
        // The owner moves at 5 units/s; samples arrive ten times a second, 50 ms old; frames at 60 Hz.
        for (int frame = 0; frame <= 120; frame++)
        {
            float t = frame / 60f;
            // Every sixth frame at 60 Hz gives ten samples a second. At frame 6, t is 0.1: the
            // sample says 5 * 0.05 = 0.25, and moving it on by its age of 0.05 s gives the owner's
            // 0.5.
            if (frame % 6 == 0) smoother.Receive(frame, velocity * (t - 0.05f), velocity, 0, 0.05f);
            else smoother.Step(1f / 60f);
            var owner = velocity * t;
            // The first frames are left out while the copy settles after its first samples.
            if (frame > 12) Assert.True(Vector2.Distance(copy.Position, owner) < 0.15f, $"frame {frame}: {copy.Position} vs {owner}");
        }
    }

    [Fact]
    public void CopyGlidesOverSmallCorrectionsAndJumpsOnATeleportOrALargeGap()
    {
        var smoother = Copy(out var copy);
        smoother.Receive(1, new Vector2(0, 0), Vector2.Zero, 0, 0f);
        Assert.Equal(Vector2.Zero, copy.Position); // the first sample places the copy

        smoother.Receive(2, new Vector2(1, 0), Vector2.Zero, 0, 0f);
        smoother.Step(1f / 60f);
        Assert.InRange(copy.Position.X, 0.01f, 0.5f); // glides

        // The fourth argument goes from 0 to 1, which marks a jump: the copy moves within Receive,
        // before a step is made.
        smoother.Receive(3, new Vector2(1, 2), Vector2.Zero, 1, 0f);
        Assert.Equal(new Vector2(1, 2), copy.Position); // jump cut

        // The jump value stays at 1 here, so the distance of 29 units alone makes the copy skip
        // the glide at the next step.
        smoother.Receive(4, new Vector2(30, 2), Vector2.Zero, 1, 0f);
        smoother.Step(1f / 60f);
        Assert.Equal(new Vector2(30, 2), copy.Position); // too far to glide

        smoother.Receive(3, new Vector2(-50, -50), Vector2.Zero, 1, 0f);
        smoother.Step(1f / 60f);
        Assert.Equal(new Vector2(30, 2), copy.Position); // an older sample arriving late is ignored
    }

    [Fact]
    public async Task OwnerStreamsItsPositionToTheOtherClientsAndATeleportCutsThrough()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var options = new RoomOptions { MaxPlayers = 2, EmptyRoomTtl = 1_000 };
        var ann = bed.Creator("Ann", options);
        var bob = bed.Joiner("Bob", ann.RoomName);
        // The hook must be in place before Instantiate, so that the owner's object and the copy
        // both get a smoother.
        foreach (var c in new[] { ann, bob })
            c.Pool.OnCreated = (view, obj) => view.AttachSmoother(obj);
        ann.Client.SerializationRate = 30;

        var view = ann.Client.Instantiate("Player", Vector3.Zero)!;
        var owner = ann.Pool.Find(view.ViewId)!;
        owner.Position = new Vector2(10, 4);
        bed.Until(() => bob.Pool.Find(view.ViewId) is { } c && Vector2.Distance(c.Position, owner.Position) < 0.01f, "the copy reaches the owner");

        owner.Position = new Vector2(12, 4);
        bed.Until(() => bob.Pool.Find(view.ViewId)!.Position.X > 10.5f, "the copy starts gliding");
        // Having passed 10.5 without reaching 12, the copy is seen partway, so it glided and did
        // not jump.
        Assert.True(bob.Pool.Find(view.ViewId)!.Position.X < 12f);

        owner.Position = new Vector2(13, 4);
        // Called after the position is set, so that the jump goes out with the new place. The wait
        // then asks for exact equality, not a tolerance.
        view.Smoother!.Teleport();
        bed.Until(() => bob.Pool.Find(view.ViewId)!.Position == new Vector2(13, 4), "the copy jumps");
    }
}
