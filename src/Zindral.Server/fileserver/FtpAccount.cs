namespace Zindral.Server.FileServer;

/// <summary>One FTP login of the level file server.</summary>
public sealed record FtpAccount(string User, string Password, FtpAccess Access)
{
    // Records print every property; the password must never reach a log.
    public override string ToString() => $"FtpAccount {{ User = {User}, Access = {Access} }}";
}
