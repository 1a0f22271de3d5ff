namespace Zindral.Game.Gameplay;

public sealed partial class GameController
{
    private Character? watched;
    private System.Action<byte>? lifeChanged;

    /// <summary>The life bar starts full with the player's health and follows every hurt and heal.</summary>
    private void WatchPlayer()
    {
        var character = player?.GetComponent<Character>();
        if (character == null || character == watched) return;
        UnwatchPlayer();
        watched = character;
        lifeChanged ??= _ => ShowLife();
        character.onApplyDamage += lifeChanged;
        character.onApplyHeal += lifeChanged;
        // The character takes its health when it starts, after this: the bar starts full.
        lifebar?.GetComponent<Lifebar>()?.Init(character.MaxHealth);
    }

    private void UnwatchPlayer()
    {
        if (watched == null || lifeChanged == null) return;
        watched.onApplyDamage -= lifeChanged;
        watched.onApplyHeal -= lifeChanged;
        watched = null;
    }

    private void ShowLife()
    {
        if (watched != null) lifebar?.GetComponent<Lifebar>()?.UpdateLife(watched.CurrentHealth);
    }
}
