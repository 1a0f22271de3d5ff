using System.Collections;
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Net;

namespace Zindral.Game.Multiplayer.Replication;

/// <summary>
/// The enemy brain of a match. The master client simulates the enemy against every player's
/// character and sends its attacks; the other clients run a cheap copy that patrols and turns on
/// its own, and follows the master's stream while the enemy is on somebody's screen. Damage,
/// heals and deaths travel as remote calls from the client where they happened.
/// </summary>
public sealed partial class MultiplayerEnemyAI : EnemyAI, IReplicated
{
    public const string SendIdCall = "SendIDClientRPC";
    public const string MeleeQuickAttackCall = "MeleeQuickAttackRPC";
    public const string MeleeAttackCall = "MeleeAttackRPC";
    public const string ThrowAttackCall = "ThrowAttackRPC";
    public const string CastAttackCall = "CastAttackRPC";

    public EnemyVisibilityChecker? visibilityChecker;
    public NetworkView? view;
    public Rigidbody2D? body2D;
    public float lastFindTargetTime;
    public float findTargetFrequency = 1f;
    public bool isInited;
    public readonly List<Character> visiblePlayers = new();
    public float lastChangeDirectionTime;
    public float delayToChangeDirection = 0.5f;
    public byte enemyID;
    public float directionToPlayer = 1f;

    private MatchRoster? roster;
    private bool started;
    private static readonly Random coin = new();

    /// <summary>The match state of the client this copy belongs to.</summary>
    public MatchRoster? Roster => roster;

    private bool IsMaster => roster?.Client.IsMasterClient ?? false;

    public void SetID(byte id) => enemyID = id;

    public void Bind(NetworkView networkView, MatchRoster matchRoster)
    {
        view = networkView;
        roster = matchRoster;
        roster.AddEnemy(this);
        InitComponents();
        var c = character!;
        // The master client plays the enemy for everybody; any client may ask it to stream.
        networkView.OnRpc(SendIdCall, RpcSender.MasterClient, OnSendId);
        networkView.OnRpc(StartSyncCall, OnStartSync);
        networkView.OnRpc(EndSyncCall, OnEndSync);
        networkView.OnRpc(SyncCall, RpcSender.MasterClient, OnSync);
        networkView.OnRpc(MeleeQuickAttackCall, RpcSender.MasterClient, call => ReplayAttack(call, "TriggerQuickAttack"));
        networkView.OnRpc(MeleeAttackCall, RpcSender.MasterClient, call => ReplayAttack(call, "TriggerAttack"));
        networkView.OnRpc(ThrowAttackCall, RpcSender.MasterClient, call => ReplayAttack(call, "TriggerThrowMain"));
        networkView.OnRpc(CastAttackCall, RpcSender.MasterClient, call => ReplayAttack(call, "TriggerCast"));
        HealthCalls.Register(networkView, c, healOf255IsLethalAmount: true);
        c.onApplyDamage += OnApplyDamage;
        c.onApplyHeal += OnApplyHeal;
    }

    /// <summary>Also takes the body and the sprite checker; the enemy stays hidden until the match starts.</summary>
    public override void InitComponents()
    {
        if (isInited) return;
        base.InitComponents();
        body2D = GetComponent<Rigidbody2D>();
        visibilityChecker ??= GetComponent<EnemyVisibilityChecker>() ?? SceneObject.AddComponent<EnemyVisibilityChecker>();
        visibilityChecker.SetRendererEnabled(false);
        isInited = true;
    }

    protected override void Start() => InitComponents();

    protected override void OnDestroy()
    {
        if (character == null) return;
        character.onApplyDamage -= OnApplyDamage;
        character.onApplyHeal -= OnApplyHeal;
    }

    /// <summary>The match started on this client: show the enemy, let it move, and send the master's parameters.</summary>
    public void OnGameStart()
    {
        if (started) return;
        started = true;
        InitComponents();
        visibilityChecker!.init(this);
        character!.SetFreezed(false);
        if (!IsMaster) character.SetRemoteMode(true);
        if (IsMaster && Parameters() != null) view?.Rpc(SendIdCall, RpcTarget.Others, enemyID);
    }

    private float[]? Parameters() =>
        roster != null && enemyID < roster.EnemyParameters.Count ? roster.EnemyParameters[enemyID] : null;

    private void OnSendId(RpcCall call)
    {
        if (call.Args is not [{ Type: NetValueType.Byte } id] || roster == null) return;
        enemyID = id.AsByte();
        Log.Info($"enemy {view?.ViewId} is number {enemyID}");
        if (Parameters() is { } parameters)
        {
            // The master placed the enemy for its scale already; this copy came at that place.
            var position = BodyPosition;
            LevelLoader.InitEnemyParameters(SceneObject, parameters);
            PlaceAt(position);
            Transform.Position = position;
        }
        character?.InitHealth();
        character?.Heal(0, true);
    }

    protected override void Update()
    {
        if (started) character?.Perform(0);
    }

    protected override void Decide()
    {
        if (!started)
        {
            if (roster is not { MatchStarted: true }) return;
            OnGameStart();
        }
        if (character == null || character.CurrentHealth <= 0) return;
        if (IsMaster)
        {
            if (visiblePlayers.Count == 0) input = input >= 0f ? 0.5f : -0.5f;
            else Chase();
            FindTarget();
            CheckDirection();
            Move();
            Stream();
        }
        else
        {
            if (!isSyncing) CheckDirection();
            Move();
        }
    }

    private void Move()
    {
        axis = new Vector2(input, 0f);
        character!.Move(axis, true);
    }

    /// <summary>Chases the noticed players, the earliest noticed deciding the input; drops the lost ones.</summary>
    private void Chase()
    {
        for (var i = visiblePlayers.Count - 1; i >= 0; i--)
        {
            var target = visiblePlayers[i];
            var dist = target.IsDestroyed ? 0f : DistanceTo(target);
            if (target.IsDestroyed || !IsPerceived(target, dist))
            {
                visiblePlayers.RemoveAt(i);
                continue;
            }
            if (Time.GameTime - lastChangeDirectionTime > delayToChangeDirection)
            {
                directionToPlayer = getDirectionToPlayer(target);
                lastChangeDirectionTime = Time.GameTime;
            }
            input = directionToPlayer;
            if (!character!.isGrounded) input = 0f;
            if (type == EnemyType.Melee)
            {
                if (canAttack && dist < meleeDistance) StartRoutine(AttackRoutine());
            }
            else
            {
                input = 0f;
                character!.ChangeDirection(directionToPlayer < 0f ? Character.Direction.Left : Character.Direction.Right);
                if (canAttack) StartRoutine(AttackRoutine());
            }
        }
    }

    /// <summary>At most one new target a second: the first player character perceived that is not chased yet.</summary>
    private void FindTarget()
    {
        if (roster == null || Time.GameTime - lastFindTargetTime <= findTargetFrequency) return;
        var players = roster.Players;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.IsDestroyed || visiblePlayers.Contains(p)) continue;
            var dist = DistanceTo(p);
            if ((dist < viewDistance && isRaycastPlayer(p)) || dist < feelDistance)
            {
                visiblePlayers.Add(p);
                break;
            }
        }
        lastFindTargetTime = Time.GameTime;
    }

    /// <summary>Turns at walls and pits, at most twice a second.</summary>
    private void CheckDirection()
    {
        if (character!.isGrounded && !character.isNearWall) return;
        if (Time.GameTime - lastChangeDirectionTime <= delayToChangeDirection) return;
        input = -input;
        lastChangeDirectionTime = Time.GameTime;
    }

    protected override IEnumerator AttackRoutine()
    {
        canAttack = false;
        yield return new WaitForSeconds(attackRate * 0.5f);
        Attack();
        yield return new WaitForSeconds(attackRate * 0.5f);
        while (character != null && character.IsAttackingAnyWeapon) yield return null;
        canAttack = true;
    }

    /// <summary>Strikes here and tells the other copies to strike from the same place.</summary>
    public override void Attack()
    {
        if (character == null || character.CurrentHealth <= 0) return;
        var pick = coin.Next(2);
        var trigger = AttackTrigger(type, pick);
        var call = type switch
        {
            EnemyType.Throwable => ThrowAttackCall,
            EnemyType.Shootable => CastAttackCall,
            EnemyType.Melee => pick == 1 ? MeleeQuickAttackCall : MeleeAttackCall,
            _ => null,
        };
        if (trigger == null || call == null) return;
        character.TriggerAction(trigger, true);
        view?.Rpc(call, RpcTarget.Others, BodyPosition);
    }

    private void ReplayAttack(RpcCall call, string trigger)
    {
        if (call.Args is not [{ Type: NetValueType.Vector2 } position] || character == null) return;
        PlaceAt(position.AsVector2());
        character.TriggerAction(trigger, true);
    }

    private Vector2 BodyPosition => body2D?.Position ?? Transform.Position;

    private void PlaceAt(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        if (body2D != null) body2D.Position = position;
        else Transform.Position = position;
    }

    /// <summary>Damage made here: the killing blow is a death for the other copies, anything less its amount.</summary>
    public void OnApplyDamage(byte damage)
    {
        if (character is { CurrentHealth: <= 0 }) view?.Rpc(HealthCalls.Death, RpcTarget.Others);
        else HealthCalls.SendDamage(view, damage);
    }

    public void OnApplyHeal(byte heal) => HealthCalls.SendHeal(view, heal);
}
