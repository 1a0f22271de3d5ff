using System.Security.Cryptography;

namespace Zindral.Server.Rooms;

/// <summary>
/// Room names the service assigns. A name is also the key of a private room, so it is random and
/// long enough not to be guessed (10 symbols of 32: 50 bits), from an alphabet without look-alikes.
/// </summary>
internal static class RoomNames
{
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public static string New()
    {
        Span<char> name = stackalloc char[10];
        for (int i = 0; i < name.Length; i++)
            name[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(name);
    }
}
