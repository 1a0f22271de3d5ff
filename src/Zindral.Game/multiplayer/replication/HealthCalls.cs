using Zindral.Game.Gameplay;
using Zindral.Net;

namespace Zindral.Game.Multiplayer.Replication;

/// <summary>
/// Damage and heals travel as one byte to the other copies of a character: the client on which
/// the change happened directly sends it once, the copies apply it marked as remote so that they
/// neither send it back nor count the blow for their own player.
/// </summary>
public static class HealthCalls
{
    public const string ApplyDamage = "ApplyDamageRPC";
    public const string ApplyHeal = "ApplyHealRPC";
    public const string Death = "DeathRPC";

    /// <summary>Damage of 255 stands for "255 or more": it kills whatever the copy's health.</summary>
    public const int Lethal = 1000;

    /// <summary>The damage a received byte stands for.</summary>
    public static int DamageOf(byte data) => data == byte.MaxValue ? Lethal : data;

    /// <summary>
    /// Answers the damage and heal calls (and, for enemies, the death call) on a copy, from any
    /// sender: a blow or a heal can happen on any player's screen.
    /// </summary>
    public static void Register(NetworkView view, Character character, bool healOf255IsLethalAmount)
    {
        view.OnRpc(ApplyDamage, call =>
        {
            if (call.Args is [{ Type: NetValueType.Byte } data]) character.ApplyDamage(DamageOf(data.AsByte()), 0f, true, false);
        });
        view.OnRpc(ApplyHeal, call =>
        {
            if (call.Args is not [{ Type: NetValueType.Byte } data]) return;
            var heal = data.AsByte();
            character.Heal(healOf255IsLethalAmount && heal == byte.MaxValue ? Lethal : heal, true);
        });
        view.OnRpc(Death, _ => character.ApplyDamage(Lethal, 0f, true, false));
    }

    public static void SendDamage(NetworkView? view, byte damage) => view?.Rpc(ApplyDamage, RpcTarget.Others, damage);

    public static void SendHeal(NetworkView? view, byte heal) => view?.Rpc(ApplyHeal, RpcTarget.Others, heal);
}
