using Zindral.Engine;

namespace Zindral.Game.App;

/// <summary>Quitting the app: the host installs how (closing its window); without a host it is only logged.</summary>
public static class AppExit
{
    public static Action? Handler { get; set; }

    public static void Quit()
    {
        Log.Info("quit requested");
        Handler?.Invoke();
    }
}
