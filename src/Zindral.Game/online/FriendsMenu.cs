using System.Text;
using FluentFTP;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Online;

/// <summary>
/// Recommended channels and pages, read from the level file server's friends list with the
/// read-only friends account. Filled the first time it is shown; a failed fetch is tried again at
/// the next show.
/// </summary>
public sealed class FriendsMenu : BaseMenu
{
    public sealed class FriendData
    {
        public int contentType;
        public string friendName = "";
        public string description = "";
        public string url = "";
    }

    public const float referenceDPI = 100f;
    public const float referencePixelDrag = 8f;

    public RectTransform? contentRoot;
    public Func<RectTransform, FriendTab>? rowTemplate;
    public BaseMenu? prevMenu;
    public List<FriendData> friendDataList = new();
    public bool isInited;
    /// <summary>Seconds an FTP fetch may take before it counts as failed.</summary>
    public int fetchTimeoutMilliseconds = 5000;

    public string urlFTP => OnlineSettings.Of(this).UrlFtp;
    public string userNameToFTP => OnlineSettings.Of(this).FriendsFtpUser;
    public string passwordToFTP => OnlineSettings.Of(this).FriendsFtpPassword;

    /// <summary>Pixels a touch moves before it is a drag, for the screen's DPI (halves to even).</summary>
    public static int DragThreshold(float dpi) => (int)Math.Round(referencePixelDrag * dpi / referenceDPI, MidpointRounding.ToEven);

    public override void Show()
    {
        base.Show();
        if (!Device.IsNetworkReachable)
        {
            LevelManager.Instance?.Notify(Localization.Get("CHECK_CONNECTION"), NotificationMessage.MessageType.Negative);
            return;
        }
        if (!isInited) Fill(Fetch(FriendsList.FileFor(Device.Language)));
    }

    public void BackButtonEvent()
    {
        Hide();
        prevMenu?.Show();
    }

    /// <summary>Makes one row per entry of the text; the menu counts as filled only when there was one.</summary>
    public void Fill(string text)
    {
        friendDataList = FriendsList.Parse(text);
        if (contentRoot != null && rowTemplate != null)
            foreach (var data in friendDataList) rowTemplate(contentRoot).Set(data);
        isInited = friendDataList.Count > 0;
    }

    /// <summary>The whole friends list file over FTP, or "" when it can't be fetched (logged).</summary>
    public string Fetch(string fileName)
    {
        try
        {
            var server = new Uri(urlFTP);
            using var client = new FtpClient(server.Host, userNameToFTP, passwordToFTP, server.IsDefaultPort ? 21 : server.Port);
            client.Config.ConnectTimeout = fetchTimeoutMilliseconds;
            client.Config.ReadTimeout = fetchTimeoutMilliseconds;
            client.Config.DataConnectionConnectTimeout = fetchTimeoutMilliseconds;
            client.Config.DataConnectionReadTimeout = fetchTimeoutMilliseconds;
            client.Connect();
            var root = server.AbsolutePath.TrimEnd('/');
            if (!client.DownloadBytes(out var bytes, root + "/" + fileName)) return "";
            client.Disconnect();
            return Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"friends list {fileName} can't be fetched: {e.Message} {e.InnerException?.Message}");
            return "";
        }
    }
}
