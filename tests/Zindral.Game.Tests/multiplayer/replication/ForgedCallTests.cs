using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Multiplayer.Replication;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer.Replication;

/// <summary>
/// A player who sends the calls that only somebody else may send: another player's character
/// calls, the master client's enemy calls and point verdicts. Ann is the master client; Bob is
/// the forger; Cid's screen shows whether a call ran. Through a real room service.
/// </summary>
public sealed class ForgedCallTests : IAsyncLifetime
{
    private ReplicatedMatch match = null!;
    private RoomClient ann = null!;
    private RoomClient bob = null!;
    private RoomClient cid = null!;

    public async Task InitializeAsync()
    {
        match = await ReplicatedMatch.StartAsync();
        ann = match.Connect("Ann");
        bob = match.Connect("Bob");
        cid = match.Connect("Cid");
        match.Meet(ann, bob, cid);
        match.Until(() => new[] { ann, bob, cid }.All(c => c.CurrentRoom!.PlayerCount == 3), "everybody sees the whole room");
    }

    public async Task DisposeAsync() => await match.DisposeAsync();

    /// <summary>What a character call changes on a copy, and the call's arguments.</summary>
    private static (Func<Character, string> State, NetValue[] Args) CharacterCall(string call) => call switch
    {
        CharacterInputMultiplayer.InputCall => (c => c.CurrentDirection.ToString(), [false, false, false, true, false]),
        CharacterInputMultiplayer.ActionsCall => (c => c.GetComponent<CharacterInputMultiplayer>()!.lastActions.ToString(), [(short)Character.Action.Attack]),
        CharacterInputMultiplayer.ReviveCall => (c => c.CurrentHealth.ToString(), []),
        CharacterInputMultiplayer.ReconnectedCall => (c => c.HasDied.ToString(), []),
        _ => throw new ArgumentException(call),
    };

    [Theory]
    [InlineData(CharacterInputMultiplayer.InputCall)]
    [InlineData(CharacterInputMultiplayer.ActionsCall)]
    [InlineData(CharacterInputMultiplayer.ReviveCall)]
    [InlineData(CharacterInputMultiplayer.ReconnectedCall)]
    public void AnotherPlayerCannotDriveACharacterItsOwnerStillDoes(string call)
    {
        var annOwn = match.Spawn(ann, 2f);
        var viewId = ReplicatedMatch.ViewOf(annOwn);
        var onCid = match.CharacterOn(cid, viewId);
        match.CharacterOn(bob, viewId);
        if (call is CharacterInputMultiplayer.ReviveCall or CharacterInputMultiplayer.ReconnectedCall)
        {
            annOwn.ApplyDamage(1000, 0f, false, false);
            match.Until(() => onCid.HasDied, "Cid sees Ann die");
        }
        match.Frames(5);
        var (state, args) = CharacterCall(call);
        var (ownBefore, copyBefore) = (state(annOwn), state(onCid));

        // Bob's call reaches Ann's own character and Cid's copy of it.
        for (var i = 0; i < 3; i++) Assert.True(bob.GetView(viewId)!.Rpc(call, RpcTarget.Others, args));
        match.Frames(30);
        Assert.Equal(ownBefore, state(annOwn));
        Assert.Equal(copyBefore, state(onCid));

        Assert.True(ann.GetView(viewId)!.Rpc(call, RpcTarget.Others, args));
        match.Until(() => state(onCid) != copyBefore, "Ann's own call plays on Cid's copy");
    }

    /// <summary>The master client's enemy calls, and what each shows on a copy that is not the master's.</summary>
    private static (Func<MultiplayerEnemyAI, bool> Ran, NetValue[] Args) EnemyCall(string call)
    {
        var far = new Vector2(70f, 1.2f);
        Func<MultiplayerEnemyAI, bool> movedFar = e => MathF.Abs(e.Transform.Position.X - far.X) < 3f;
        return call switch
        {
            MultiplayerEnemyAI.SendIdCall => (e => e.enemyID == 9, [(byte)9]),
            MultiplayerEnemyAI.SyncCall => (movedFar, [far, true, (byte)2]),
            _ => (movedFar, [far]),
        };
    }

    [Theory]
    [InlineData(MultiplayerEnemyAI.SendIdCall)]
    [InlineData(MultiplayerEnemyAI.SyncCall)]
    [InlineData(MultiplayerEnemyAI.MeleeQuickAttackCall)]
    [InlineData(MultiplayerEnemyAI.MeleeAttackCall)]
    [InlineData(MultiplayerEnemyAI.ThrowAttackCall)]
    [InlineData(MultiplayerEnemyAI.CastAttackCall)]
    public void APlayerWhoIsNotTheMasterCannotPlayTheEnemiesTheMasterStillDoes(string call)
    {
        // Off every screen, with nobody to chase: nothing is streamed and the copies only patrol.
        var view = match.SpawnEnemy(ann, 30f);
        var onAnn = ((SceneObject)view.SceneObject!).GetComponent<MultiplayerEnemyAI>()!;
        var onCid = match.CopyOn(cid, view.ViewId).GetComponent<MultiplayerEnemyAI>()!;
        match.CopyOn(bob, view.ViewId);
        match.Frames(5);
        var (ran, args) = EnemyCall(call);

        for (var i = 0; i < 3; i++) Assert.True(bob.GetView(view.ViewId)!.Rpc(call, RpcTarget.Others, args));
        match.Frames(30);
        Assert.False(ran(onAnn), "the master's own enemy followed Bob");
        Assert.False(ran(onCid), "Cid's copy followed Bob");

        Assert.True(ann.GetView(view.ViewId)!.Rpc(call, RpcTarget.Others, args));
        match.Until(() => ran(onCid), "the master's call plays on Cid's copy");
    }

    public enum VerdictSender { TheMaster, AFormerMasterOfThisLevel, APlayerNeverMaster, TheMasterOfAnEarlierLevel }

    [Theory]
    [InlineData(VerdictSender.TheMaster, true)]
    [InlineData(VerdictSender.AFormerMasterOfThisLevel, true)]
    [InlineData(VerdictSender.APlayerNeverMaster, false)]
    [InlineData(VerdictSender.TheMasterOfAnEarlierLevel, false)]
    public void AVerdictCountsOnlyFromAPlayerWhoWasTheMasterDuringTheLevel(VerdictSender sender, bool counted)
    {
        var cidWon = 0;
        MatchRoster.For(cid).Points.LocalPointWon += () => cidWon++;
        var views = new Dictionary<RoomClient, NetworkView>();
        foreach (var c in new[] { ann, bob, cid }) views[c] = c.GetView(ReplicatedMatch.ViewOf(match.Spawn(c, 2f)))!;
        match.Until(() => new[] { ann, bob, cid }.All(c => c.Views.Count == 3), "every character reaches every screen");
        ResetPoints();
        var bobPlayer = ann.CurrentRoom!.GetPlayer(bob.LocalActorNumber)!;
        var from = ann;
        switch (sender)
        {
            case VerdictSender.AFormerMasterOfThisLevel:
                // Ann hands over and sends a verdict before she hears of it: it arrives after the role moved.
                Assert.True(ann.SetMasterClient(bobPlayer));
                break;
            case VerdictSender.APlayerNeverMaster:
                from = bob;
                break;
            case VerdictSender.TheMasterOfAnEarlierLevel:
                Assert.True(ann.SetMasterClient(bobPlayer));
                match.Until(() => new[] { ann, bob, cid }.All(c => c.CurrentRoom!.MasterClientId == bob.LocalActorNumber), "Bob is the master");
                ResetPoints();
                break;
        }
        // A key of cell (3, 4) handed to Cid.
        Assert.True(views[from].Rpc(PointReferee.WonCall, RpcTarget.All, PointReferee.CellKind, 3, 4, cid.LocalActorNumber));
        match.Frames(30);
        Assert.Equal(counted ? 1 : 0, cidWon);
        Assert.All(new[] { ann, bob, cid }, c => Assert.Equal(counted, MatchRoster.For(c).Points.IsDecided(PointReferee.CellKind, 3, 4)));
        if (counted) return;

        // The key is still open: Cid's own claim wins it.
        Assert.True(PointReferee.Claim(views[cid], PointReferee.CellKind, 3, 4));
        match.Until(() => cidWon == 1, "Cid's claim wins the key");
    }

    /// <summary>A new level on every screen, as the level loader starts one.</summary>
    private void ResetPoints()
    {
        foreach (var c in new[] { ann, bob, cid }) MatchRoster.For(c).Points.Reset();
    }
}
