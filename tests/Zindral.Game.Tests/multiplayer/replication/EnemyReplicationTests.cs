/*
 * Follows enemies as they are spawned by the master client and mirrored on the others: damage,
 * death, healing, change of master, duplicate sets and the streaming of positions. All clients run
 * in one process, so a test acts on one client's copy and then waits until another client's copy
 * shows the result. Deaths on every copy land in one shared list through the static Character.Died
 * event. The last two tests check the byte that carries an enemy's input, without using the room.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Multiplayer.Replication;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer.Replication;

/// <summary>The room's enemies on the master client and on the others, through a real room service.</summary>
public sealed class EnemyReplicationTests : IAsyncLifetime
{
    private ReplicatedMatch match = null!;
    /// <summary>
    /// Copies of one enemy on different clients each raise their own event, so a single kill seen
    /// by two clients gives two entries here.
    /// </summary>
    private readonly List<(Character Who, bool ByLocalPlayer)> deaths = new();

    public async Task InitializeAsync()
    {
        match = await ReplicatedMatch.StartAsync();
        Character.Died += OnDied;
    }

    public async Task DisposeAsync()
    {
        // The event is static and outlives the test, so a handler left behind would keep this
        // instance alive and go on collecting other tests' deaths.
        Character.Died -= OnDied;
        await match.DisposeAsync();
    }

    private void OnDied(Character c, bool byLocalPlayer) => deaths.Add((c, byLocalPlayer));

    private static MultiplayerEnemyAI Brain(SceneObject o) => o.GetComponent<MultiplayerEnemyAI>()!;

    /// <summary>Ann, the master, and Bob in a room with one skeleton (60 health) far from both; its two copies.</summary>
    private (RoomClient Ann, RoomClient Bob, NetworkView View, Character OnAnn, Character OnBob) AnnBobAndASkeleton()
    {
        var ann = match.Connect("Ann");
        var bob = match.Connect("Bob");
        match.Meet(ann, bob);
        var view = match.SpawnEnemy(ann, 30f);
        var onAnn = ((SceneObject)view.SceneObject!).GetComponent<Character>()!;
        var onBob = match.CharacterOn(bob, view.ViewId);
        // A few frames let both copies start up before a test begins to act on them.
        match.Frames(5);
        return (ann, bob, view, onAnn, onBob);
    }

    [Fact]
    public void AnEnemyKilledByAPlayerWhoIsNotTheMasterCountsOnceForThatPlayerAndGoesEverywhere()
    {
        var (ann, bob, view, onAnn, onBob) = AnnBobAndASkeleton();

        // A blow that leaves it alive travels as its amount.
        onBob.ApplyDamage(20, 1f, false, true);
        match.Until(() => onAnn.CurrentHealth == 40, "the master's copy takes the damage");
        // The extra frames give a returned message time to arrive. If Bob's copy took the blow a
        // second time, it would stand at 20 instead of 40.
        match.Frames(20);
        Assert.Equal(40, onBob.CurrentHealth);

        // The killing blow travels as a death.
        onBob.ApplyDamage(100, 1f, false, true);
        // The blow of 100 exceeds the 40 health left, and health stops at 0 rather than going
        // negative.
        match.Until(() => onAnn.CurrentHealth == 0, "the master's copy dies");
        match.Until(() => ann.GetView(view.ViewId) == null && bob.GetView(view.ViewId) == null, "the master removes the body everywhere");
        // Both copies die, but just Bob's copy on Bob's own screen is reported as killed by the
        // local player, so the kill counts once.
        Assert.Equal([(onBob, true)], deaths.Where(d => d.ByLocalPlayer));
        // Two entries, one for each copy: neither copy reports its death twice.
        Assert.Equal(2, deaths.Count(d => d.Who == onAnn || d.Who == onBob));
    }

    [Fact]
    public void AHealOf255OnAnEnemyArrivesAsAFullHeal()
    {
        var (_, _, _, onAnn, onBob) = AnnBobAndASkeleton();
        onAnn.ApplyDamage(50, 0f, false, false);
        // The skeleton starts at 60, so a blow of 50 leaves 10. The heal must then bring Bob's
        // copy back to exactly 60, not to 10 + 255.
        match.Until(() => onBob.CurrentHealth == 10, "the damage arrives");
        onAnn.Heal(255, false);
        match.Until(() => onBob.CurrentHealth == 60, "the heal arrives");
    }

    [Fact]
    public void WhenTheMasterLeavesTheNextMasterCarriesOnTheChase()
    {
        var ann = match.Connect("Ann");
        var bob = match.Connect("Bob");
        match.Meet(ann, bob);
        match.Spawn(ann, 4f);
        var bobOwn = match.Spawn(bob, 10f);
        var view = match.SpawnEnemy(ann, 16f);
        var master = Brain((SceneObject)view.SceneObject!);
        var copy = match.CopyOn(bob, view.ViewId);
        // An input of 1 or -1 is the chase value, while a patrol uses 0.5 or -0.5, so this waits
        // for a real pursuit.
        match.Until(() => master.visiblePlayers.Count > 0 && MathF.Abs(master.input) == 1f, "the master's enemy chases a player");
        // Bob is not the master yet, and his copy keeps no targets of its own. That makes the
        // later wait for a target proof that his client took over.
        Assert.Empty(Brain(copy).visiblePlayers);

        Assert.True(ann.LeaveRoom(becomeInactive: false));
        match.Until(() => bob.IsMasterClient, "Bob takes the master role");
        var brain = Brain(copy);
        // Taken before Bob's enemy finds a target, so that the last assertion can show it really
        // moved.
        var x = copy.Transform.Position.X;
        match.Until(() => brain.visiblePlayers.Count > 0, "Bob's enemy finds a target");
        match.Until(() => MathF.Abs(copy.Transform.Position.X - bobOwn.Transform.Position.X) < 1.5f, "Bob's enemy reaches a player", seconds: 20);
        // Ann spawned this enemy, yet its view must outlive her leaving the room.
        Assert.NotNull(bob.GetView(view.ViewId));
        Assert.NotEqual(x, copy.Transform.Position.X);
    }

    /// <summary>The live enemies a client holds, by view.</summary>
    private static List<int> LiveEnemies(RoomClient client) =>
        client.Views.Where(v => v.SceneObject is SceneObject { Tag: "Enemy", IsDestroyed: false, ActiveSelf: true }).Select(v => v.ViewId).ToList();

    [Fact]
    public void WhenTheMasterRoleMovedDuringLoadingAndBothCreatedTheEnemiesTheMatchKeepsOneSetEverywhere()
    {
        var ann = match.Connect("Ann");
        var bob = match.Connect("Bob");
        match.Meet(ann, bob);
        var first = match.SpawnEnemy(ann, 30f);
        // Ann's window loses focus while Bob still loads: Bob is the master when he spawns.
        Assert.True(Zindral.Game.Multiplayer.MasterHandOver.ToNextPlayer(ann));
        // Both clients must agree on the new master before Bob spawns, or his enemy would not come
        // from the role this test is about.
        match.Until(() => bob.IsMasterClient && !ann.IsMasterClient, "Bob takes the master role");
        var second = match.SpawnEnemy(bob, 30f);
        match.Until(() => LiveEnemies(ann).Count == 2 && LiveEnemies(bob).Count == 2, "both sets reach both players");

        // Each client clears its own screen, and the returned count is the number of enemies it
        // dropped. The set spawned first survives, on Ann's screen and on Bob's.
        Assert.Equal(1, EnemySpawnGuard.RemoveDuplicateEnemies(ann));
        Assert.Equal(1, EnemySpawnGuard.RemoveDuplicateEnemies(bob));
        match.Until(() => ann.GetView(second.ViewId) == null && bob.GetView(second.ViewId) == null, "the master removes the second set from the room");
        // A removal that arrived late, such as one hitting the first enemy too, would show up
        // within these frames.
        match.Frames(10);
        Assert.Equal([first.ViewId], LiveEnemies(ann));
        Assert.Equal([first.ViewId], LiveEnemies(bob));
    }

    [Fact]
    public void OnlyWatchedEnemiesStreamAndTheFirstWatcherMovesTheMastersEnemyToItsCopy()
    {
        var ann = match.Connect("Ann");
        var bob = match.Connect("Bob");
        var cid = match.Connect("Cid");
        match.Meet(ann, bob, cid);
        var view = match.SpawnEnemy(ann, 40f);
        var onAnn = (SceneObject)view.SceneObject!;
        var onBob = match.CopyOn(bob, view.ViewId);
        var onCid = match.CopyOn(cid, view.ViewId);
        match.Frames(60);

        // Nobody sees it: each copy patrols on its own, nothing is streamed.
        Assert.False(Brain(onAnn).isSyncing);
        Assert.False(Brain(onBob).isSyncing);
        // Sixty frames of patrol must have moved the copy away from its spawn point at 40,
        // compared to one decimal.
        Assert.NotEqual(40f, onBob.Transform.Position.X, 1);

        // Bob's copy drifted; Bob scrolls it into view: the master jumps its enemy to Bob's copy.
        onBob.GetComponent<Character>()!.body2D!.Position += new System.Numerics.Vector2(2f, 0f);
        match.LookAt(bob, onBob.Transform.Position.X);
        match.Until(() => Brain(onAnn).syncClients.Count == 1, "the master hears that Bob watches");
        Assert.True(Brain(onAnn).isSyncing);
        // The list holds player numbers, not the room's actor numbers.
        Assert.Equal(bob.LocalPlayer!.PlayerNumber, Brain(onAnn).syncClients[0]);
        match.Frames(30);
        Assert.InRange(onAnn.Transform.Position.X - onBob.Transform.Position.X, -1.2f, 1.2f);
        // Cid is not watching yet, but his copy is held to the same range as Bob's.
        Assert.InRange(onAnn.Transform.Position.X - onCid.Transform.Position.X, -1.2f, 1.2f);

        // Cid watches too; Bob looks away: the stream goes on for Cid.
        match.LookAt(cid, onCid.Transform.Position.X);
        match.Until(() => Brain(onAnn).syncClients.Count == 2, "the master hears that Cid watches");
        match.LookAt(bob, -100f);
        match.Until(() => Brain(onAnn).syncClients.Count == 1, "the master hears that Bob looks away");
        Assert.True(Brain(onAnn).isSyncing);
        // The flag belongs to each copy: Bob's goes off when he looks away, while the master's
        // stays on as long as one watcher is left.
        Assert.False(Brain(onBob).isSyncing);
        match.LookAt(cid, -100f);
        match.Until(() => !Brain(onAnn).isSyncing, "nobody watches any more");
    }

    /// <summary>
    /// The size picks patrol or chase and the sign picks the pair: 1 and 2 for positive input, 3
    /// and 4 for negative. The rows 0.59 and 0.6 pin the border, since 0.59 still gives 1 and 0.6
    /// already gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.59f, 1)]
    [InlineData(0.6f, 2)]
    [InlineData(1f, 2)]
    [InlineData(-0.5f, 3)]
    [InlineData(-0.6f, 4)]
    [InlineData(-1f, 4)]
    public void TheInputTravelsAsOneByte(float input, byte encoded) =>
        Assert.Equal(encoded, MultiplayerEnemyAI.InputToByte(input));

    /// <summary>
    /// Decoding returns the step and not the exact input: 0.59 is sent as 1 and comes back as 0.5.
    /// A byte outside the known codes, such as 9, means standing still and does not throw.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(3, -0.5f)]
    [InlineData(4, -1f)]
    [InlineData(0, 0f)]
    [InlineData(9, 0f)]
    public void AReceivedInputByteIsAPatrolAChaseOrStill(byte encoded, float input) =>
        Assert.Equal(input, MultiplayerEnemyAI.InputToFloat(encoded));
}
