using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using FubarDev.FtpServer.AccountManagement;
using Microsoft.Extensions.Logging;

namespace Zindral.Server.FileServer;

/// <summary>Checks FTP logins against the configured accounts; the account's access travels as a role claim.</summary>
public sealed class FtpAccountMembership(IReadOnlyList<FtpAccount> accounts, ILogger<FtpAccountMembership> logger) : IMembershipProvider
{
    public Task<MemberValidationResult> ValidateUserAsync(string username, string password)
    {
        foreach (var account in accounts)
        {
            if (!string.Equals(account.User, username, StringComparison.Ordinal)) continue;
            if (!SameSecret(account.Password, password)) break;
            var identity = new ClaimsIdentity(
                [new Claim(ClaimTypes.Name, account.User), new Claim(ClaimTypes.Role, account.Access.ToString())],
                authenticationType: "ftp");
            return Task.FromResult(new MemberValidationResult(MemberValidationStatus.AuthenticatedUser, new ClaimsPrincipal(identity)));
        }
        logger.LogWarning("refused FTP login as {User}", LogText.Clean(username));
        return Task.FromResult(new MemberValidationResult(MemberValidationStatus.InvalidLogin));
    }

    /// <summary>The access of a logged-in FTP user; none (null) when it carries no known role.</summary>
    public static FtpAccess? AccessOf(ClaimsPrincipal? user)
    {
        var role = user?.FindFirst(ClaimTypes.Role)?.Value;
        return Enum.TryParse<FtpAccess>(role, out var access) ? access : null;
    }

    // Compares digests so that neither the content nor the length of the secret shows in the timing.
    private static bool SameSecret(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(expected)), SHA256.HashData(Encoding.UTF8.GetBytes(given)));
}
