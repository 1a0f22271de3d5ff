using Zindral.Engine;
using Zindral.Game.App;

namespace Zindral.Game.Online;

/// <summary>
/// Runs a call to the catalog or the file server for a menu: a failure of the outside service is
/// logged with what was being done and shown as "CHECK_CONNECTION", never raised into the frame.
/// </summary>
public static class ServiceCall
{
    public static bool Run(string what, Action call, NotificationMessage? notification)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(what, e, notification);
            return false;
        }
    }

    public static bool Run<T>(string what, Func<T> call, NotificationMessage? notification, out T result)
    {
        try
        {
            result = call();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(what, e, notification);
            result = default!;
            return false;
        }
    }

    private static void Fail(string what, Exception e, NotificationMessage? notification)
    {
        Log.Error($"{what} failed: {e.GetType().Name}: {e.Message}");
        (notification ?? NotificationMessage.Instance)?.ShowMessage(Localization.Get(MenuTexts.CheckConnection), NotificationMessage.MessageType.Negative);
    }
}
