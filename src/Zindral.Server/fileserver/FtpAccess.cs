namespace Zindral.Server.FileServer;

/// <summary>What an FTP account may do.</summary>
public enum FtpAccess
{
    /// <summary>The levels account: list, download and existence test of files anywhere under the root; no writes, no deletions.</summary>
    LevelFiles,
    /// <summary>Download of the friends lists in the root, nothing else.</summary>
    FriendsLists,
}
