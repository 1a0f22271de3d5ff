/*
 * Builds a new file system for each login: a DotNetFileSystem over the shared root, wrapped in a
 * GuardedFileSystem that holds the access found for that login's user.
 */
using FubarDev.FtpServer;
using FubarDev.FtpServer.FileSystem;
using FubarDev.FtpServer.FileSystem.DotNet;

namespace Zindral.Server.FileServer;

/// <summary>Gives each FTP login the server's directory, seen through what its account may do.</summary>
public sealed class LevelFileSystemFactory(string rootPath) : IFileSystemClassFactory
{
    public Task<IUnixFileSystem> Create(IAccountInformation accountInformation)
    {
        // A user with no access entry fails here, before a file system is made.
        var access = FtpAccountMembership.AccessOf(accountInformation.FtpUser)
                     ?? throw new UnauthorizedAccessException("FTP login without a known account");
        IUnixFileSystem files = new DotNetFileSystem(rootPath, allowNonEmptyDirectoryDelete: false);
        return Task.FromResult<IUnixFileSystem>(new GuardedFileSystem(files, access));
    }
}
