using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// Builds level links and room invitations and hands them to the desktop's share sheet: the
/// clipboard, with a "copy link" notice. Used in the menu scene and in the game scene.
/// </summary>
public sealed class ShareManager : Component
{
    public const string header = "Zindral";

    public static ShareManager? Instance { get; private set; }

    /// <summary>The base of every link, ending in "level?q=".</summary>
    public string deepLinkUrl = "";
    /// <summary>The catalog PATH that links point to.</summary>
    public string levelName = "";

    protected override void Awake()
    {
        Instance = this;
        deepLinkUrl = AppSettings.Of(this).DeepLinkUrl;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetLevel(string path)
    {
        levelName = path ?? "";
        Log.Info("NEW LEVEL: " + levelName);
    }

    public string getLevelLink() => deepLinkUrl + LevelLink.Escape(LevelRemotePath.BaseName(levelName));

    /// <summary>Shares the link of the online level being played, with the owner's or a player's message.</summary>
    public void SharePlayedLevel()
    {
        if (GamePrefs.GetLevelParams() is not { } level) return;
        SetLevel(level.levelPath);
        Share(DatabaseController.Instance?.IsOwnLevel(level.levelPath) == true);
    }

    public void Share(bool isOwner)
    {
        var link = getLevelLink();
        Log.Info("LINK TO SHARE: " + link);
        ShareSheet(Localization.Get(isOwner ? "TRYBEATMYLEVEL" : "TRYBEATOTHERLEVEL") + ": " + link);
    }

    public void InviteToMultiplayerGame(string roomName)
    {
        var link = deepLinkUrl + LevelLink.RoomPrefix + LevelLink.Escape(roomName);
        Log.Info("LINK TO SHARE: " + link);
        ShareSheet(Localization.Get("INVITE_MULTIPLAYER") + ": " + link);
    }

    /// <summary>The desktop's share sheet: the message goes to the clipboard and the player is told.</summary>
    private static void ShareSheet(string text)
    {
        Device.Clipboard.SetText(text);
        NotificationMessage.Instance?.ShowMessage(Localization.Get("LINKCOPIED"), NotificationMessage.MessageType.Positive);
    }
}
