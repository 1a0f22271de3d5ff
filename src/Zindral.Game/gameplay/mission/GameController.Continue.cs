using System.Collections;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

public sealed partial class GameController
{
    /// <summary>Seconds the continue offer counts down before it declines itself (one more than it shows).</summary>
    public const int ContinueCountdown = 9;

    /// <summary>The one continue of this play is still available.</summary>
    public bool canContinue = true;
    public bool isRewardedVideoLoading;
    public int counter = ContinueCountdown;
    /// <summary>Shows the rewarded advertisement the continue is paid with (the scene gives the advertising controller's); by default there is none to show.</summary>
    public IRewardedOffer rewardedOffer = NoRewardedOffer.Instance;

    private Routine? countdown;

    /// <summary>The continue offer is on the screen, waiting for an answer.</summary>
    public bool IsContinueOffered { get; private set; }

    /// <summary>Offers a dead player one continue, counting down on real time (also while the game is paused).</summary>
    public void ShowContinueMenu()
    {
        if (gameState == GameState.GameOver) return;
        SetPaused(false);
        Time.TimeScale = 1f;
        IsContinueOffered = true;
        rewardedAdMenu?.Show();
        if (continueText != null) continueText.Key = ContinueQuestionKey;
        counter = ContinueCountdown;
        ShowCounter();
        StopRoutine(countdown);
        countdown = StartRoutine(CountDown());
    }

    public const string ContinueQuestionKey = "MENU_WATCH_AD";

    private IEnumerator CountDown()
    {
        var second = new WaitForRealSeconds(1f);
        for (var i = 0; i < ContinueCountdown; i++)
        {
            yield return second;
            DecreaseTimer();
        }
        yield return second;
        countdown = null;
        RewardCancelButtonEvent();
    }

    public void DecreaseTimer()
    {
        counter--;
        ShowCounter();
    }

    private void ShowCounter()
    {
        if (continueCounterText != null) continueCounterText.Text = counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The player takes the offer: the advertisement decides.</summary>
    public void RewardContinueButtonEvent()
    {
        if (isRewardedVideoLoading || !IsContinueOffered) return;
        isRewardedVideoLoading = true;
        StopRoutine(countdown);
        countdown = null;
        if (continueCounterText != null) continueCounterText.Text = "";
        if (continueText != null) continueText.Key = "LOADING";
        rewardedOffer.ShowRewarded(ContinueGame, RewardCancelButtonEvent);
    }

    /// <summary>The advertisement was watched: the player lives again, at full health, once per play.</summary>
    public void ContinueGame()
    {
        if (!IsContinueOffered) return;
        canContinue = false;
        isRewardedVideoLoading = false;
        IsContinueOffered = false;
        rewardedAdMenu?.Hide();
        // Full health and back on the feet; a player that fell out returns to the start.
        player?.GetComponent<Character>()?.Revive(false, true);
    }

    /// <summary>The offer is declined, runs out or the advertisement fails: the level is lost.</summary>
    public void RewardCancelButtonEvent()
    {
        if (!IsContinueOffered) return;
        isRewardedVideoLoading = false;
        IsContinueOffered = false;
        StopRoutine(countdown);
        countdown = null;
        rewardedOffer.Cancel();
        rewardedAdMenu?.Hide();
        if (player != null) SceneObject.Destroy(player);
        OnLevelFailed(0f);
    }
}
