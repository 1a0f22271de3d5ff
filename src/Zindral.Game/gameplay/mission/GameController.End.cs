using System.Collections;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public sealed partial class GameController
{
    public enum GameState { Playing = 0, GameOver = 1 }

    /// <summary>Seconds from a win to its panel.</summary>
    public const float WinPanelDelay = 1f;
    /// <summary>Seconds from a death without a continue to the panel, and to the body's removal.</summary>
    public const float DeathDelay = 1f;

    public const string FirstShareKey = "MENU_FIRST_SHARE";

    public GameState gameState = GameState.Playing;
    /// <summary>How the play ended: true won, false lost; null while it goes on.</summary>
    public bool? won;
    /// <summary>Played when a level is lost (wins play the sound controller's win sound).</summary>
    public AudioSource? loseSound;

    private readonly List<SceneObject> enemiesToHide = new();

    public bool isPlaying() => gameState == GameState.Playing;

    public void SetState(GameState state) => gameState = state;

    public void OnLevelComplete()
    {
        if (gameState == GameState.GameOver) return;
        StartRoutine(GameOver(WinPanelDelay, winner: true));
        PlayGameSound(GameSound.Win);
    }

    public void OnLevelFailed(float delay)
    {
        if (gameState == GameState.GameOver) return;
        StartRoutine(GameOver(delay, winner: false));
        SoundController.Instance?.PlaySound(loseSound);
    }

    private IEnumerator GameOver(float delay, bool winner)
    {
        gameState = GameState.GameOver;
        won = winner;
        if (winner) HideLiveEnemies();
        if (delay > 0f) yield return new WaitForSeconds(delay);
        gameOverMenu?.InitAndShow(winner, coins, totalCoins, gameMode);
        if (Prefs.GetInt(PrefsKeys.FirstShare, 0) == 0)
        {
            Prefs.SetInt(PrefsKeys.FirstShare, 1);
            firstShareNotification?.ShowMessage(Localization.Get(FirstShareKey), NotificationMessage.MessageType.Neutral);
        }
        if (gameMode == GamePrefs.GameMode.Multiplayer) yield break;
        yield return new WaitForSeconds(InterstitialDelay);
        Ads.AdController.Instance?.ShowInterstitialAd(null);
    }

    /// <summary>Seconds from the end-of-game panel to the interstitial advertisement (single player).</summary>
    public const float InterstitialDelay = 0.5f;

    /// <summary>A won level clears its enemies away; the dead ones stay where they fell.</summary>
    private void HideLiveEnemies()
    {
        var scene = SceneObject.Scene;
        if (scene == null) return;
        enemiesToHide.Clear();
        scene.FindWithTag(ObjectTags.Enemy, enemiesToHide);
        foreach (var enemy in enemiesToHide)
            if (enemy.GetComponent<Character>() is { IsDead: false }) enemy.SetActive(false);
    }

    /// <summary>What follows a death: the continue offer or the end for the player, the count for an enemy.</summary>
    private void OnCharacterDied(Character character, bool hurtByLocalPlayer)
    {
        if (character.SceneObject.Scene != SceneObject.Scene) return;
        // A dead enemy's body goes by itself; only the count is the game's.
        if (!character.isPlayer)
        {
            DecreaseEnemies(hurtByLocalPlayer, character.SceneObject);
            return;
        }
        // A remote player's copy waits for its own device; a multiplayer respawn is the match's.
        if (character.isRemote || gameMode == GamePrefs.GameMode.Multiplayer) return;
        if (canContinue)
        {
            ShowContinueMenu();
            return;
        }
        OnLevelFailed(DeathDelay);
        StartRoutine(DestroyAfter(character.SceneObject, DeathDelay));
    }

    /// <summary>A potion: heals the local player, and its sound plays for anyone's.</summary>
    public void IncreasePlayerLife(Character player, int value)
    {
        if (!player.isRemote) player.Heal(value, false);
        PlayGameSound(GameSound.Potion);
        ShowLifeChange(player, "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture), HealColor);
    }

    /// <summary>A poison: hurts the local player.</summary>
    public void DecreasePlayerLife(Character player, int value)
    {
        if (!player.isRemote) player.ApplyDamage(value, 0f, false, false);
        ShowLifeChange(player, "-" + value.ToString(System.Globalization.CultureInfo.InvariantCulture), PoisonColor);
    }

    /// <summary>Rises over the player with the amount a potion or poison changed.</summary>
    public SceneObject? lifeChangeText;
    public static readonly Color HealColor = new(0.45f, 1f, 0.45f);
    public static readonly Color PoisonColor = new(0.8f, 0.5f, 1f);

    private void ShowLifeChange(Character player, string amount, Color color)
    {
        if (lifeChangeText == null) return;
        var floating = FloatingText.Create(lifeChangeText, null, player.Transform.Position + new System.Numerics.Vector2(0f, 0.9f), amount);
        if (floating?.text != null) floating.text.Color = color;
    }

    private static IEnumerator DestroyAfter(SceneObject body, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SceneObject.Destroy(body);
    }

    /// <summary>The player touched an exit door or a collectable.</summary>
    private void OnPlayerTouched(Character character, Collider2D other)
    {
        if (character.SceneObject.Scene != SceneObject.Scene) return;
        var touched = other.SceneObject;
        switch (touched.Tag)
        {
            case ObjectTags.Finish:
                CheckFinishAchieved(touched.GetComponent<Animator>() ?? touched.GetComponentInParent<Animator>(), !character.isRemote);
                break;
            case ObjectTags.Key or ObjectTags.Coin or ObjectTags.Pickup:
                touched.GetComponentInParent<PickupObject>()?.PickUp(character);
                break;
        }
    }

    private void PlayGameSound(GameSound sound) => GameplayAudio.Play(this, sound);
}
