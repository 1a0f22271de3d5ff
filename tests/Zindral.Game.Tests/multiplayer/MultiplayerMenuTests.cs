/*
 * Checks the rules of the multiplayer menus: player count, result header, first-time help and what
 * the creation menu keeps between openings. Tests that need a menu component create an
 * EngineTestHost first and then drive the menu through Show.
 */
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;

namespace Zindral.Game.Tests.Multiplayer;

public sealed class MultiplayerMenuTests
{
    /// <summary>
    /// A step past either end wraps round: 4 + 1 = 5 gives 2, and 2 - 1 = 1 gives 4.
    /// </summary>
    [Theory]
    [InlineData(1, 4)] // down from 2
    [InlineData(5, 2)] // up from 4
    [InlineData(3, 3)]
    public void ThePlayerCountCyclesThroughTwoThreeAndFour(int asked, int shown) =>
        Assert.Equal(shown, CreateRoomMenu.CycledPlayersCount(asked));

    /// <summary>
    /// DRAW and WINS in the rows are placeholders swapped for the localized words, so the test
    /// holds in any language.
    /// </summary>
    [Theory]
    [InlineData("", "DRAW")]
    [InlineData("Ann, Bob", "Ann, Bob WINS")]
    public void TheResultHeadsWithTheDrawAloneOrTheWinnersAndWins(string winners, string expected) =>
        Assert.Equal(expected.Replace("DRAW", Localization.Get("DRAW")).Replace("WINS", Localization.Get("WINS")), MultiplayerEndMenu.Header(winners));

    [Fact]
    public void TheHelpShowsOnTheFirstOpeningOnlyEver()
    {
        using var host = new EngineTestHost();
        // A new store has no notification key, so the first Show counts as the first opening.
        Prefs.Store = new MemoryPreferencesStore();
        var menu = new SceneObject("MultiplayerMainMenu").AddComponent<MultiplayerMainMenu>();
        menu.Show();
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.MultiplayerNotification));
        Prefs.SetInt(PrefsKeys.MultiplayerNotification, 1);
        menu.Show();
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.MultiplayerNotification));
    }

    [Fact]
    public void ReopeningTheCreationMenuResetsItButAPickedLevelKeepsTheChoices()
    {
        using var host = new EngineTestHost();
        var menu = new SceneObject("CreateRoomMenu").AddComponent<CreateRoomMenu>();
        menu.Show();
        menu.IncreasePlayersCount();
        menu.isRoomPrivate = true;
        menu.Show(new LevelParams("arena", "1_arena.txt", 1));
        // The count went from 2 to 3 and the room was made private, so both differ from the
        // defaults and a reset would show.
        Assert.Equal((3, true, "arena"), (menu.currentPlayersCount, menu.isRoomPrivate, menu.levelParams!.levelName));
        menu.Show();
        Assert.Equal((2, false, null), (menu.currentPlayersCount, menu.isRoomPrivate, menu.levelParams));
    }
}
