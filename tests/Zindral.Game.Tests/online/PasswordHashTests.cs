/*
 * Checks that password hashes are salted, verify only their own password, and that damaged stored
 * text is rejected without an exception.
 */
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

public class PasswordHashTests
{
    [Fact]
    public void AHashVerifiesItsPasswordOnlyAndIsSaltedEachTime()
    {
        var first = PasswordHash.Hash("hunter2");
        Assert.True(PasswordHash.Verify("hunter2", first));
        Assert.False(PasswordHash.Verify("hunter3", first));
        Assert.False(PasswordHash.Verify("", first));
        Assert.NotEqual(first, PasswordHash.Hash("hunter2"));
        Assert.False(PasswordHash.NeedsRehash(first));
    }

    /// <summary>
    /// The rows include missing fields, a count that is not a number, invalid base64, an empty last
    /// field and an extra one.
    /// </summary>
    [Theory]
    [InlineData("pbkdf2-sha256$")]
    [InlineData("pbkdf2-sha256$x$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$0$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$100000$not base64!$AAAA")]
    [InlineData("pbkdf2-sha256$100000$AAAA$")]
    [InlineData("pbkdf2-sha256$999999999$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$100000$AAAA$AAAA$extra")]
    public void ADamagedStoredHashMatchesNoPasswordAndDoesNotThrow(string stored)
    {
        Assert.False(PasswordHash.Verify("anything", stored));
        // Offering the stored text as the password catches a fallback to plain comparison.
        Assert.False(PasswordHash.Verify(stored, stored));
    }
}
