using System.Collections;
using FluentFTP;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// Moves level files between the levels directory and the level file server: uploads by an HTTP
/// form and downloads by HTTP GET (frame-stepped routines reporting a <see cref="TransferState"/>
/// every frame), the user's own level download and deletions by FTP (blocking), and the existence
/// check by HTTP HEAD. Addresses and the FTP account are settings (<see cref="OnlineSettings"/>).
/// </summary>
public sealed class WorkFTP : Component
{
    public const string UploadScript = "Upload.php";
    public const string UploadFilePart = "levelData";
    public const string UploadNamePart = "levelName";
    /// <summary>The catalog session token that proves whose level is sent (an engine request carries no custom header).</summary>
    public const string UploadTokenPart = "sessionToken";
    public const string UploadThumbnailPart = "thumbnail";

    private OnlineSettings settings = new();
    private bool configured;

    /// <summary>The live file transfer of the current scene.</summary>
    public static WorkFTP? Instance { get; private set; }

    /// <summary>ftp URL of the server's root, ending in "/".</summary>
    public string urlFTP => settings.UrlFtp;
    public string userNameToFTP => settings.FtpUser;
    public string passwordToFTP => settings.FtpPassword;
    /// <summary>Base URL of downloads and uploads, ending in "Levels/New/".</summary>
    public string serverURLNew => settings.ServerUrlNew;
    /// <summary>Base URL of the existence check.</summary>
    public string serverURL => settings.ServerUrl;

    /// <summary>The levels directory, ending in "/".</summary>
    public string localPathFolder = "";

    /// <summary>Points the transfers at a server; without a call they use the online settings of their scene.</summary>
    public void Configure(OnlineSettings transferSettings)
    {
        settings = transferSettings;
        configured = true;
    }

    protected override void Awake()
    {
        Instance = this;
        if (!configured) Configure(OnlineSettings.Of(this));
        localPathFolder = IOHelper.LevelsDirectory;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- HTTP ----

    /// <summary>
    /// Publishes levels directory + <paramref name="uploadFileName"/> + ".lvl" as creator id + "_" +
    /// name + ".lvl". A routine: start it on this component. Reports every frame; the last report is
    /// Completed or Error. Never throws.
    /// </summary>
    public IEnumerator Upload(string uploadFileName, Action<TransferState> transferAction)
    {
        Log.Info("CHECK: " + IOHelper.LevelsDirectory + uploadFileName + ".lvl " + IOHelper.IsLevelFileExists(uploadFileName));
        var state = new TransferState();
        var creator = DatabaseController.Instance?.userID ?? Prefs.GetInt(PrefsKeys.UserId, 0);
        var remoteName = creator.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + uploadFileName + LevelRemotePath.LevelExtension;

        HttpRequest request;
        try
        {
            var bytes = File.ReadAllBytes(localPathFolder + uploadFileName + LevelRemotePath.LevelExtension);
            var form = new MultipartForm()
                .AddFile(UploadFilePart, remoteName, bytes, "text/plain")
                .AddField(UploadNamePart, remoteName)
                .AddField(UploadTokenPart, DatabaseController.Instance?.SessionToken ?? Prefs.GetString(PrefsKeys.SessionToken, ""));
            // The level's picture travels with it, so the online list can show it before any download.
            if (LevelManager.Instance?.thumbnails?.Current(localPathFolder + uploadFileName + LevelRemotePath.LevelExtension) is { } picture)
                form.AddFile(UploadThumbnailPart, Path.ChangeExtension(remoteName, LevelThumbnails.Extension), picture, "image/png");
            request = HttpRequest.PostForm(serverURLNew + UploadScript, form);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"level {uploadFileName} can't be uploaded: {e.Message}");
            state.status = TransferState.Status.Error;
            transferAction(state);
            yield break;
        }

        state.status = TransferState.Status.Working;
        using (request)
        {
            yield return ReportUntilDone(request, state, transferAction);
            state.status = request.Succeeded ? TransferState.Status.Completed : TransferState.Status.Error;
            if (!request.Succeeded) Log.Warning($"upload of {remoteName} failed: {request.Error}");
            transferAction(state);
        }
    }

    /// <summary>Starts <see cref="Download"/> on this component and returns at once.</summary>
    public void DownloadFile(string remotePath, string localPath, Action<TransferState> completeAction) =>
        StartRoutine(Download(remotePath, localPath, completeAction));

    /// <summary>
    /// Downloads the level file of catalog PATH <paramref name="remotePath"/> into
    /// <paramref name="localPath"/> + ".lvl". The file is replaced only by a whole, successful answer;
    /// a failed download leaves what was there. Reports every frame; never throws.
    /// </summary>
    public IEnumerator Download(string remotePath, string localPath, Action<TransferState> completeAction)
    {
        var state = new TransferState();
        var url = serverURLNew + remotePath;
        HttpRequest request;
        try
        {
            url = LevelRemotePath.HttpLevelUrl(serverURLNew, remotePath);
            request = HttpRequest.GetFile(url, localPath + LevelRemotePath.LevelExtension);
        }
        catch (ArgumentException e) // a malformed address or path: no request goes out
        {
            Log.Error("UPLOAD ERROR: " + e.Message + " url: " + url);
            state.status = TransferState.Status.Error;
            completeAction(state);
            yield break;
        }

        state.status = TransferState.Status.Working;
        using (request)
        {
            yield return ReportUntilDone(request, state, completeAction);
            if (request.Succeeded)
            {
                state.status = TransferState.Status.Completed;
            }
            else
            {
                Log.Error("UPLOAD ERROR: " + request.Error + " url: " + url);
                state.status = TransferState.Status.Error;
            }
            completeAction(state);
        }
    }

    /// <summary>
    /// Asks by HEAD whether serverURL + base name + ".txt" is there and reports it once; a request
    /// that got no HTTP answer counts as there. A routine: start it on this component.
    /// </summary>
    public IEnumerator CheckTxtFileExists(string remotePath, Action<bool> resultAction)
    {
        if (remotePath == null)
        {
            resultAction(false);
            yield break;
        }
        var baseName = LevelRemotePath.BaseName(remotePath);
        if (baseName.Length == 0) yield break;

        HttpRequest request;
        try
        {
            request = HttpRequest.Head(serverURL + Uri.EscapeDataString(baseName) + ".txt");
        }
        catch (ArgumentException e)
        {
            Log.Error($"file check failed: {e.Message}");
            resultAction(true); // no HTTP answer: counts as existing
            yield break;
        }
        using (request)
        {
            yield return request.LinkTo(SceneObject).Send();
            resultAction(request.ResponseCode < 400);
        }
    }

    /// <summary>
    /// Sends the request, then reports its progress in this step and once per frame until it has
    /// finished (the caller makes the last report).
    /// </summary>
    private IEnumerator ReportUntilDone(HttpRequest request, TransferState state, Action<TransferState> report)
    {
        request.LinkTo(SceneObject).Send();
        while (true)
        {
            state.progress = request.Progress;
            report(state);
            yield return null;
            if (request.IsDone) yield break;
        }
    }

    // ---- FTP ----

    /// <summary>
    /// Downloads the user's own level file by FTP to <paramref name="localPath"/>, replacing a file
    /// there once the whole file has arrived. Blocks; every error reaches the caller and leaves the
    /// local file as it was.
    /// </summary>
    public void DownloadFile(string remotePath, string localPath)
    {
        if (!HasFtpAccount)
        {
            DownloadOverHttp(remotePath, localPath);
            return;
        }
        using var client = Connect();
        var partial = localPath + ".part";
        try
        {
            var status = client.DownloadFile(partial, RootedPath(LevelRemotePath.FtpLevelPath(remotePath)), FtpLocalExists.Overwrite, FtpVerify.None);
            if (status != FtpStatus.Success) throw new IOException($"FTP download of {remotePath} did not complete ({status})");
            File.Move(partial, localPath, overwrite: true);
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
            client.Disconnect();
        }
    }

    /// <summary>
    /// Removes a level's file: the old-format file named exactly <paramref name="fileName"/> if there
    /// is one, otherwise its level file in "New". Blocks; only a failed connection or login reaches
    /// the caller, errors of the checks and deletions are logged and swallowed.
    /// </summary>
    public void DeleteFileFromFTP(string fileName)
    {
        if (!HasFtpAccount)
        {
            // Without an FTP account the game reaches the catalog through its server, whose
            // removal of a level (DatabaseController.DeleteLevel) took the level's files with it.
            Log.Info($"level file {fileName} is removed by the catalog server with its level");
            return;
        }
        using var client = Connect();
        try
        {
            var old = RootedPath(fileName);
            if (client.FileExists(old))
            {
                client.DeleteFile(old);
                Log.Info("REMOVED TXT");
            }
            else
            {
                var current = RootedPath(LevelRemotePath.FtpLevelPath(fileName));
                if (client.FileExists(current))
                {
                    client.DeleteFile(current);
                    Log.Info("REMOVED LVL");
                }
            }
        }
        catch (Exception e) when (e is FluentFTP.Exceptions.FtpException or IOException or TimeoutException)
        {
            Log.Warning($"deleting {fileName} from the file server failed: {e.Message}");
        }
        finally
        {
            client.Disconnect();
        }
    }

    /// <summary>True when an FTP account is configured (operator set-ups); the game itself ships none.</summary>
    private bool HasFtpAccount => userNameToFTP.Length > 0 && passwordToFTP.Length > 0;

    private static readonly HttpClient downloadClient = new() { Timeout = TimeSpan.FromMinutes(2) };

    /// <summary>The same download as over FTP, from the HTTP door: blocks, raises every error, replaces the file only when whole.</summary>
    private void DownloadOverHttp(string remotePath, string localPath)
    {
        var url = LevelRemotePath.HttpLevelUrl(serverURLNew, remotePath);
        var partial = localPath + ".part";
        try
        {
            using (var answer = downloadClient.Send(new HttpRequestMessage(HttpMethod.Get, url), HttpCompletionOption.ResponseHeadersRead))
            {
                if (!answer.IsSuccessStatusCode) throw new IOException($"download of {remotePath} failed: HTTP {(int)answer.StatusCode}");
                using var body = answer.Content.ReadAsStream();
                using var output = File.Create(partial);
                body.CopyTo(output);
            }
            File.Move(partial, localPath, overwrite: true);
        }
        catch (HttpRequestException e)
        {
            throw new IOException($"download of {remotePath} failed: {e.Message}", e);
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
    }

    private FtpClient Connect()
    {
        var server = new Uri(urlFTP);
        var client = new FtpClient(server.Host, userNameToFTP, passwordToFTP, server.IsDefaultPort ? 21 : server.Port);
        client.Config.DownloadDataType = FtpDataType.Binary;
        client.Config.SocketKeepAlive = true;
        try
        {
            client.Connect();
            return client;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    /// <summary>A path under the FTP root of <see cref="urlFTP"/> (which may itself be a directory).</summary>
    private string RootedPath(string path)
    {
        var root = new Uri(urlFTP).AbsolutePath.TrimEnd('/');
        return root + (path.StartsWith('/') ? path : "/" + path);
    }
}
