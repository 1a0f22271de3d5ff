namespace Zindral.Server.FileServer;

/// <summary>Where a started file server answers.</summary>
public sealed record FileServerEndpoints(string HttpBaseUrl, int HttpPort, string FtpAddress, int FtpPort)
{
    /// <summary>Base URL of level downloads and uploads, ending in "Levels/New/".</summary>
    public string LevelsNewUrl => HttpBaseUrl.TrimEnd('/') + "/Levels/New/";

    /// <summary>ftp URL of the FTP root, ending in "/".</summary>
    public string FtpUrl => $"ftp://{FtpAddress}:{FtpPort}/";
}
