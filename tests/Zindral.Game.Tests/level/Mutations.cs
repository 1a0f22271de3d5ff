/*
 * Produces damaged copies of a byte array for robustness tests, leaving the source array
 * unchanged. One call applies up to four random edits in sequence, each on the result of the last,
 * and the same seed repeats the same damage.
 */
namespace Zindral.Game.Tests.Level;

/// <summary>Random damage to a file: bit flips, truncation, inserted, deleted and repeated bytes.</summary>
internal static class Mutations
{
    public static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        var steps = 1 + random.Next(4);
        // Truncation at position 0 can empty the list, after which no index is valid, so the loop
        // stops early.
        for (var s = 0; s < steps && bytes.Count > 0; s++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes.RemoveRange(at, bytes.Count - at); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                case 3: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(8))); break;
                case 4: bytes[at] = (byte)random.Next(256); break;
                default:
                    var length = Math.Min(bytes.Count - at, 1 + random.Next(32));
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
            }
        }
        return bytes.ToArray();
    }
}
