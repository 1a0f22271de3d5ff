/*
 * Sets up Ann's screen with a camera, a game controller that lists both characters, and the
 * PlayerMarkers under test, then moves the camera and checks Bob's marker. Bob's character is the
 * copy that Ann's client holds, since that is what her screen shows. Each change needs a few
 * frames to run before the marker reflects it.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Multiplayer;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer.Replication;

/// <summary>Ann's screen marks Bob's character at its edge while it is out of her view, through a real room service.</summary>
public sealed class PlayerMarkerTests : IAsyncLifetime
{
    private ReplicatedMatch match = null!;
    private RoomClient ann = null!;
    private Character annOwn = null!;
    private Character bobOnAnn = null!;
    private Camera camera = null!;
    private PlayerMarkers markers = null!;

    public async Task InitializeAsync()
    {
        match = await ReplicatedMatch.StartAsync();
        ann = match.Connect("Ann");
        var bob = match.Connect("Bob");
        match.Meet(ann, bob);
        annOwn = match.Spawn(ann, 5f);
        var bobOwn = match.Spawn(bob, 10f);
        bobOnAnn = match.CharacterOn(ann, ReplicatedMatch.ViewOf(bobOwn));
        camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var controller = NetworkGameController.Create(ann);
        // Ann's own character is listed too, so its missing marker is a decision of PlayerMarkers
        // and not the result of an incomplete list.
        controller.playerCharacters.AddRange([annOwn, bobOnAnn]);
        markers = PlayerMarkers.Create(controller, sprite: null);
        // Stands for a match in progress. The first test later swaps it for false to end the
        // match.
        markers.IsPlaying = () => true;
        match.Frames(5);
    }

    public async Task DisposeAsync() => await match.DisposeAsync();

    [Fact]
    public void AnotherPlayerOutOfViewIsMarkedAtTheEdgeWithItsNameUntilItComesIntoView()
    {
        camera.Transform.Position = new Vector2(-40f, 2f); // Bob (x 10) is far to the right
        match.Frames(2);
        var marker = markers.MarkerOf(bobOnAnn)!;
        Assert.True(marker.Active);
        // Bob is to the right of the camera, so the marker sits at the screen's width less the
        // margin, compared to one decimal.
        Assert.Equal(Camera.ScreenSize.X - markers.margin, marker.indicatorImage!.Offset.X, 1);
        Assert.Equal("Bob", marker.nicknameText!.Text);
        Assert.Null(markers.MarkerOf(annOwn)); // her own character is never marked

        camera.Transform.Position = new Vector2(10f, 2f);
        match.Frames(2);
        Assert.False(marker.Active);

        // Bob is out of view again, which on its own would bring the marker back, so the ended
        // match must be what keeps it hidden.
        camera.Transform.Position = new Vector2(-40f, 2f);
        markers.IsPlaying = () => false; // after the match: no markers
        match.Frames(2);
        Assert.False(marker.Active);
    }

    [Fact]
    public void AMarkerGoesWithItsCharacter()
    {
        camera.Transform.Position = new Vector2(-40f, 2f);
        match.Frames(2);
        // Fetched before the character is destroyed, because afterwards the lookup gives null and
        // the marker itself could no longer be checked.
        var marker = markers.MarkerOf(bobOnAnn)!;
        SceneObject.Destroy(bobOnAnn.SceneObject);
        match.Frames(2);
        Assert.Null(markers.MarkerOf(bobOnAnn));
        Assert.True(marker.IsDestroyed);
    }
}
