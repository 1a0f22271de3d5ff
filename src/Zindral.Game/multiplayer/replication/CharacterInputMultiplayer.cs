using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Net;

namespace Zindral.Game.Multiplayer.Replication;

/// <summary>
/// The player input with replication: on the owner's screen it drives the character and sends what
/// the other screens need to animate and act alike (movement state on change, action flags, double
/// jumps, damage, heals, revives); on the other screens it replays those calls on the character's
/// copy, which the position stream moves.
/// </summary>
public sealed class CharacterInputMultiplayer : CharacterInput, IReplicated
{
    public const string InputCall = "InputRPC";
    public const string ActionsCall = "ActionsRPC";
    public const string DoubleJumpCall = "DoubleJumpRPC";
    public const string ReviveCall = "ReviveRPC";
    public const string ReconnectedCall = "ReconnectedRPC";

    /// <summary>Sorting offset of the local player's own character; others get the local player number times 10.</summary>
    public const int OwnSortingOffset = 50;

    /// <summary>The overhead canvas (nickname and similar), kept upright; none on a bare character.</summary>
    public Transform? playerCanvas;
    public NetworkView? networkView;
    public bool lastHorizontalInputState;
    public bool lastVerticalInputState;
    public bool lastGroundedState;
    public bool lastIsOnWallState;
    public int lastDirection = (int)Character.Direction.Right;
    public Vector3 canvasLocalPosition;
    public bool isLocal;
    public bool isActive;
    /// <summary>The action flags last sent (owner) or last replayed (copy), 0 before any.</summary>
    public Character.Action lastActions;

    private RoomClient? client;
    private Rigidbody2D? body;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private readonly List<SpriteRenderer> renderers = new();

    /// <summary>Takes over the settings of the plain input the template carried.</summary>
    public void CopySettings(CharacterInput from)
    {
        type = from.type;
        isMobile = from.isMobile;
        jumpButton = from.jumpButton;
        attackButton = from.attackButton;
        moveJoystick = from.moveJoystick;
    }

    public void Bind(NetworkView view, MatchRoster roster)
    {
        networkView = view;
        client = roster.Client;
        isLocal = view.IsMine;
        character ??= GetComponent<Character>();
        if (character == null) return;
        roster.AddPlayer(character);
        var c = character;
        body = GetComponent<Rigidbody2D>();
        if (!isLocal)
        {
            // At once, not on the first frame: a copy never takes damage of its own nor falls.
            c.SetRemoteMode(true);
            if (body != null) body.BodyType = RigidbodyType2D.Kinematic;
        }
        // Only the owner steers its character; anybody else's call for it is dropped by the view.
        view.OnRpc(InputCall, RpcSender.Owner, OnInputCall);
        view.OnRpc(ActionsCall, RpcSender.Owner, call =>
        {
            if (call.Args is not [{ Type: NetValueType.Short or NetValueType.Byte } data]) return;
            lastActions = (Character.Action)(data.AsShort() & 0x0FFF);
            c.Perform(lastActions);
            // The copy never runs the jump's physics: its position comes from the stream.
            c.isJumpPressed = false;
        });
        view.OnRpc(DoubleJumpCall, RpcSender.Owner, _ => c.UpdateJump());
        view.OnRpc(ReviveCall, RpcSender.Owner, _ => c.Revive(true, true));
        view.OnRpc(ReconnectedCall, RpcSender.Owner, _ => c.Revive(true, false));
        HealthCalls.Register(view, c, healOf255IsLethalAmount: false);
        roster.Points.Register(view);
        if (!isLocal) return;
        c.onDoubleJump += SendDoubleJumpRPC;
        c.onApplyDamage += SendApplyDamageRPC;
        c.onApplyHeal += SendApplyHealRPC;
        c.onRevive += SendReviveRPC;
    }

    protected override void Start()
    {
        base.Start();
        if (character == null) return;
        RaiseSprites();
    }

    protected override void OnDestroy()
    {
        if (character == null) return;
        character.onDoubleJump -= SendDoubleJumpRPC;
        character.onApplyDamage -= SendApplyDamageRPC;
        character.onApplyHeal -= SendApplyHealRPC;
        character.onRevive -= SendReviveRPC;
    }

    /// <summary>
    /// The own character is drawn above everybody else's: +50, and every other character +10 per
    /// local player number, so that the characters of one screen share one band.
    /// </summary>
    private void RaiseSprites()
    {
        var offset = isLocal ? OwnSortingOffset : (client?.LocalPlayer?.PlayerNumber ?? 0) * 10;
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.SortingOrder += offset;
        if (playerCanvas == null) return;
        var p = playerCanvas.LocalPosition;
        canvasLocalPosition = new Vector3(p.X, p.Y, -offset / 100f);
        playerCanvas.Z = canvasLocalPosition.Z;
    }

    protected override void FixedUpdate()
    {
        if (!isLocal)
        {
            // Leaving a ladder makes a body dynamic again; a copy must stay where the stream puts it.
            if (body is { BodyType: not RigidbodyType2D.Kinematic }) body.BodyType = RigidbodyType2D.Kinematic;
            return;
        }
        if (networkView == null) return;
        MovementInput();
        if (character == null) return;
        var direction = (int)character.CurrentDirection;
        if (isHorizontalStillPressed == lastHorizontalInputState && isVerticalStillPressed == lastVerticalInputState
            && character.isGrounded == lastGroundedState && character.isOnWall == lastIsOnWallState && direction == lastDirection) return;
        if (!networkView.Rpc(InputCall, RpcTarget.Others, isHorizontalStillPressed, isVerticalStillPressed,
                direction == (int)Character.Direction.Right, character.isGrounded, character.isOnWall)) return;
        lastHorizontalInputState = isHorizontalStillPressed;
        lastVerticalInputState = isVerticalStillPressed;
        lastGroundedState = character.isGrounded;
        lastIsOnWallState = character.isOnWall;
        lastDirection = direction;
    }

    protected override void Update()
    {
        KeepCanvasUpright();
        if (isLocal)
        {
            if (networkView != null) ActionsInput();
            return;
        }
        ShowStreamedMotion();
    }

    public override void ActionsInput()
    {
        base.ActionsInput();
        if (actionFlags == 0) return;
        lastActions = actionFlags;
        networkView?.Rpc(ActionsCall, RpcTarget.Others, (short)actionFlags);
    }

    private void KeepCanvasUpright()
    {
        if (playerCanvas == null) return;
        playerCanvas.Rotation = 0f;
        playerCanvas.LocalPosition = new Vector2(canvasLocalPosition.X, canvasLocalPosition.Y);
        playerCanvas.Z = canvasLocalPosition.Z;
    }

    /// <summary>The copy's run and fall animations follow the speed at which the stream moves it.</summary>
    private void ShowStreamedMotion()
    {
        if (character == null || Time.DeltaTime <= 0f) return;
        var position = Transform.Position;
        if (hasLastPosition) character.UpdateMotion((position - lastPosition) / Time.DeltaTime);
        lastPosition = position;
        hasLastPosition = true;
    }

    private void OnInputCall(RpcCall call)
    {
        if (character == null || call.Args is not [{ Type: NetValueType.Bool } h, { Type: NetValueType.Bool } v,
                { Type: NetValueType.Bool } right, { Type: NetValueType.Bool } grounded, { Type: NetValueType.Bool } wall]) return;
        character.UpdateAnimations(h.AsBool(), v.AsBool(), grounded.AsBool(), wall.AsBool());
        character.ChangeDirection(right.AsBool() ? Character.Direction.Right : Character.Direction.Left);
    }

    public void SendDoubleJumpRPC() => networkView?.Rpc(DoubleJumpCall, RpcTarget.Others);

    public void SendApplyDamageRPC(byte damage) => HealthCalls.SendDamage(networkView, damage);

    public void SendApplyHealRPC(byte heal) => HealthCalls.SendHeal(networkView, heal);

    /// <summary>A revive moves the character to the start: the copies jump there rather than glide.</summary>
    public void SendReviveRPC()
    {
        networkView?.Smoother?.Teleport();
        networkView?.Rpc(ReviveCall, RpcTarget.Others);
    }

    /// <summary>After a rejoin: the copies play the revive without refilling their health.</summary>
    public void SendReconnectedRPC()
    {
        networkView?.Smoother?.Teleport();
        networkView?.Rpc(ReconnectedCall, RpcTarget.Others);
    }

    public void ActivateInstance() => isActive = true;

    public bool isActiveInstance() => isActive;
}
