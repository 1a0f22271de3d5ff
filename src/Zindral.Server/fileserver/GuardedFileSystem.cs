using FubarDev.FtpServer.BackgroundTransfer;
using FubarDev.FtpServer.FileSystem;
using FubarDev.FtpServer.FileSystem.Error;

namespace Zindral.Server.FileServer;

/// <summary>
/// The FTP view of the level file server's directory for one account. Nobody may write over FTP
/// (uploads go through the HTTP form, which checks names and bodies); the game's account may read
/// files and delete level files; the friends account sees and reads only the two friends lists in the root.
/// </summary>
public sealed class GuardedFileSystem(IUnixFileSystem inner, FtpAccess access) : IUnixFileSystem
{
    public bool SupportsAppend => false;
    public bool SupportsNonEmptyDirectoryDelete => false;
    public StringComparer FileSystemEntryComparer => inner.FileSystemEntryComparer;
    public IUnixDirectoryEntry Root => inner.Root;

    public async Task<IReadOnlyList<IUnixFileSystemEntry>> GetEntriesAsync(IUnixDirectoryEntry directoryEntry, CancellationToken cancellationToken)
    {
        var entries = await inner.GetEntriesAsync(directoryEntry, cancellationToken);
        if (access == FtpAccess.LevelFiles) return entries;
        var visible = new List<IUnixFileSystemEntry>();
        foreach (var entry in entries)
            if (IsVisible(directoryEntry, entry)) visible.Add(entry);
        return visible;
    }

    public async Task<IUnixFileSystemEntry?> GetEntryByNameAsync(IUnixDirectoryEntry directoryEntry, string name, CancellationToken cancellationToken)
    {
        var entry = await inner.GetEntryByNameAsync(directoryEntry, name, cancellationToken);
        return entry != null && IsVisible(directoryEntry, entry) ? entry : null;
    }

    public Task<Stream> OpenReadAsync(IUnixFileEntry fileEntry, long startPosition, CancellationToken cancellationToken) =>
        inner.OpenReadAsync(fileEntry, startPosition, cancellationToken);

    public Task UnlinkAsync(IUnixFileSystemEntry entry, CancellationToken cancellationToken)
    {
        // FTP is for reading only: a level's file goes with its level, through the catalog API,
        // which checks whose level it is.
        throw Refused();
    }

    public Task<IUnixFileSystemEntry> MoveAsync(IUnixDirectoryEntry parent, IUnixFileSystemEntry source, IUnixDirectoryEntry target, string fileName, CancellationToken cancellationToken) =>
        throw Refused();

    public Task<IUnixDirectoryEntry> CreateDirectoryAsync(IUnixDirectoryEntry targetDirectory, string directoryName, CancellationToken cancellationToken) =>
        throw Refused();

    public Task<IBackgroundTransfer?> AppendAsync(IUnixFileEntry fileEntry, long? startPosition, Stream data, CancellationToken cancellationToken) =>
        throw Refused();

    public Task<IBackgroundTransfer?> CreateAsync(IUnixDirectoryEntry targetDirectory, string fileName, Stream data, CancellationToken cancellationToken) =>
        throw Refused();

    public Task<IBackgroundTransfer?> ReplaceAsync(IUnixFileEntry fileEntry, Stream data, CancellationToken cancellationToken) =>
        throw Refused();

    public Task<IUnixFileSystemEntry> SetMacTimeAsync(IUnixFileSystemEntry entry, DateTimeOffset? modify, DateTimeOffset? accessTime, DateTimeOffset? create, CancellationToken cancellationToken) =>
        throw Refused();

    private bool IsVisible(IUnixDirectoryEntry directory, IUnixFileSystemEntry entry) =>
        access == FtpAccess.LevelFiles ||
        (directory.IsRoot && entry is IUnixFileEntry &&
         entry.Name is FileServerSettings.FriendsListRussian or FileServerSettings.FriendsListEnglish);

    private static FileSystemException Refused() => new FileNameNotAllowedException("not allowed for this account");
}
