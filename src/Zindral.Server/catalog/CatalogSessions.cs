using System.Security.Cryptography;
using System.Text;
using Zindral.Game.Online;

namespace Zindral.Server.Catalog;

/// <summary>
/// Session tokens of the catalog API: 256 random bits each, handed to the client once and kept in
/// the database only as their SHA-256 hash, with the user and an expiry. Everything lives in the
/// database, so any number of server processes answer for the same sessions.
/// </summary>
public sealed class CatalogSessions(SqlCatalog catalog, TimeSpan lifetime, TimeProvider? clock = null)
{
    private const int TokenBytes = 32;
    private readonly TimeProvider time = clock ?? TimeProvider.System;

    /// <summary>A new session of <paramref name="userId"/>; its token.</summary>
    public string Create(int userId)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(TokenBytes));
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        catalog.SQLExecuteNonReturn("DELETE FROM SESSIONS WHERE EXPIRES_AT < @now", SqlArg.Long("@now", now));
        catalog.SQLExecuteNonReturn("INSERT INTO SESSIONS (TOKEN_HASH, ID_USER, EXPIRES_AT) VALUES (@hash, @user, @expires)",
            SqlArg.Text("@hash", Hash(token)), SqlArg.Int("@user", userId), SqlArg.Long("@expires", now + (long)lifetime.TotalSeconds));
        return token;
    }

    /// <summary>The user of a live session token; null for an unknown, expired or malformed one.</summary>
    public int? UserOf(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128) return null;
        var user = catalog.SQLExecuteReturnInt("SELECT COALESCE(MAX(ID_USER), 0) FROM SESSIONS WHERE TOKEN_HASH = @hash AND EXPIRES_AT >= @now",
            SqlArg.Text("@hash", Hash(token)), SqlArg.Long("@now", time.GetUtcNow().ToUnixTimeSeconds()));
        return user == 0 ? null : user;
    }

    /// <summary>Ends the session of <paramref name="token"/>; true when there was one.</summary>
    public bool Revoke(string token) =>
        catalog.SQLExecuteNonReturn("DELETE FROM SESSIONS WHERE TOKEN_HASH = @hash", SqlArg.Text("@hash", Hash(token))) > 0;

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
