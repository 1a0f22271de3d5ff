using Zindral.Engine;
using Zindral.Game.App;

namespace Zindral.Game.Multiplayer;

/// <summary>Shows a translated multiplayer message in the scene's notification, and logs it.</summary>
public static class MultiplayerNotice
{
    /// <summary>The last text shown (headless runs and tests read it).</summary>
    public static string Last { get; private set; } = "";

    public static void Show(string text, NotificationMessage.MessageType type)
    {
        Last = text;
        Log.Info($"notice ({type}): {text}");
        NotificationMessage.Instance?.ShowMessage(text, type);
    }

    public static void ShowKey(string key, NotificationMessage.MessageType type) => Show(Localization.Get(key), type);
}
