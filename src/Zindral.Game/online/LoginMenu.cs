/*
 * Connects the login panel's two fields to the catalog and remembers where to go afterwards. Open
 * stores the previous menu, the next menu and an optional action. Both buttons ask the catalog,
 * save its userID in the preferences on success and end in Continue, which runs the action and
 * moves on to the next menu. A refusal shows a message and a missing catalog does nothing, so the
 * panel stays up in both cases.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// Register or log in, then continue where the player came from. Name and password go to the
/// catalog as typed; a catalog error is logged and leaves the panel open.
/// </summary>
public sealed class LoginMenu : BaseMenu
{
    public InputField? loginField;
    public InputField? passwordField;
    public BaseMenu? prevMenu;
    public BaseMenu? nextMenu;
    public Action? onLoggedInAction;

    /// <summary>
    /// Call this rather than Show alone: the targets and the action stay from the last opening
    /// until they are replaced here.
    /// </summary>
    public void Open(BaseMenu? previous, BaseMenu? next, Action? loggedInAction)
    {
        Show();
        prevMenu = previous;
        nextMenu = next;
        onLoggedInAction = loggedInAction;
    }

    public void RegistrationButton()
    {
        var name = loginField?.Text ?? "";
        var password = passwordField?.Text ?? "";
        // The name is checked first, so with both fields empty only the name message appears.
        if (name.Length == 0)
        {
            Notify("USERNAME_EMPTY");
            return;
        }
        if (password.Length == 0)
        {
            Notify("PASS_EMPTY");
            return;
        }
        if (DatabaseController.Instance is not { } catalog) return;
        bool registered;
        try
        {
            registered = catalog.RegistrationNewUser(name, password);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"registration failed: {e.Message}");
            return;
        }
        if (!registered)
        {
            Notify("USERNAME_EXISTS");
            return;
        }
        Prefs.SetInt(PrefsKeys.UserId, catalog.userID);
        Continue();
    }

    public void LoginButton()
    {
        if (DatabaseController.Instance is not { } catalog) return;
        bool logged;
        try
        {
            logged = catalog.Login(loginField?.Text ?? "", passwordField?.Text ?? "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"login failed: {e.Message}");
            return;
        }
        if (!logged)
        {
            Notify("WRONG_NAME_PASS");
            return;
        }
        Log.Info("Login Succsesfull USERID=" + catalog.userID);
        Prefs.SetInt(PrefsKeys.UserId, catalog.userID);
        catalog.CloseConnection();
        Continue();
    }

    public void BackButton()
    {
        Hide();
        prevMenu?.Show();
    }

    private void Continue()
    {
        var action = onLoggedInAction;
        // Cleared before the call, so one opening runs its action at most once.
        onLoggedInAction = null;
        action?.Invoke();
        // The typed password does not stay in the field for the next opening.
        passwordField?.SetTextWithoutNotify("");
        Hide();
        nextMenu?.Show();
    }

    private static void Notify(string key) =>
        NotificationMessage.Instance?.ShowMessage(Localization.Get(key), NotificationMessage.MessageType.Negative);
}
