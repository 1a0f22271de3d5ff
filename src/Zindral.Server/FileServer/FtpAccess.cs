namespace Zindral.Server.FileServer;

/// <summary>What an FTP account may do.</summary>
public enum FtpAccess
{
    /// <summary>The game's account: list, download and existence test of files anywhere under the root, deletion of level files; no writes.</summary>
    LevelFiles,
    /// <summary>Download of the friends lists in the root, nothing else.</summary>
    FriendsLists,
}
