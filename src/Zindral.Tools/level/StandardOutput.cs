using System.Text;

namespace Zindral.Tools.Level;

/// <summary>Writes raw bytes to a command's output, byte for byte where the writer has a stream.</summary>
internal static class StandardOutput
{
    public static void WriteBytes(TextWriter stdout, byte[] bytes)
    {
        stdout.Flush();
        if (ReferenceEquals(stdout, Console.Out))
        {
            using var stream = Console.OpenStandardOutput();
            stream.Write(bytes);
            stream.Flush();
        }
        else if (stdout is StreamWriter writer)
        {
            writer.BaseStream.Write(bytes);
            writer.BaseStream.Flush();
        }
        else
        {
            // An in-memory writer (tests): the text as characters.
            stdout.Write(Encoding.UTF8.GetString(bytes));
        }
    }
}
