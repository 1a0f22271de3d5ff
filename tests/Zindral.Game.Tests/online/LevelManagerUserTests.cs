/*
 * Tests the user name field of the level manager and the notice shown after a level failed to
 * load. The fixture builds the real menu on an embedded catalog of its own, and the LoadFailed
 * flag is set before the scene starts, because the menu reacts to it while starting.
 */
using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

public class LevelManagerUserTests() : LevelMenusFixture(new OnlineSettings { EmbeddedDatabasePath = TempCatalog() },
    static () => Prefs.SetInt(PrefsKeys.LoadFailed, 1))
{
    [Theory]
    [InlineData("ann", "ann", null)]               // one's own name again shows nothing
    [InlineData("", "ann", "USERNAME_EMPTY")]
    [InlineData("?!", "ann", "USERNAME_EMPTY")]    // the filter empties it
    [InlineData("bob", "ann", "USERNAME_EXISTS")]
    [InlineData("anna-2", "anna-2", null)]
    public void RenamingTheUserKeepsNamesUnique(string typed, string nameAfter, string? message)
    {
        Assert.True(Catalog.RegistrationNewUser("bob", "pw"));
        // The last registration is the one logged in, so ann is the user being renamed and bob
        // only occupies a name.
        Assert.True(Catalog.RegistrationNewUser("ann", "pw"));
        // Registering straight through the catalog bypasses the login panel, so the field has to
        // be refreshed by hand.
        Manager.UpdateUsername();
        var field = Manager.usernameInput!;
        Assert.False(field.ReadOnly);
        // Clears any earlier message, so one seen after typing comes from the rename.
        menu.Notification.HideImmediate();
        menu.Notification.isVisible = false;

        Type(field, typed);

        Assert.Equal(nameAfter, Catalog.GetUserName());
        Assert.Equal(nameAfter, field.Text);
        if (message == null) Assert.False(menu.Notification.isVisible);
        else Assert.Equal(Text(message), Toast);
    }

    [Fact]
    public void ALevelThatFailedToLoadShowsTheUpdatePanelOnce()
    {
        Wait(0.25f);
        Assert.True(menu.UpdateMenu.IsActive());
        // The default of -1 tells a flag reset to 0 from one that was removed.
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.LoadFailed, -1));
        Assert.True(Manager.usernameInput!.ReadOnly); // nobody logged in: nothing to rename
    }
}
