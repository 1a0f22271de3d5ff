/*
 * Decodes a WAV file held in memory by walking its chunks until it meets the sample data, skipping
 * those it doesn't know. The format chunk has to come before the data, because it sets the frame
 * size. Input it rejects raises InvalidDataException.
 */
using System.Buffers.Binary;

namespace Zindral.Tools.Assets;

/// <summary>Reads PCM WAV files (8 or 16 bit, mono or stereo) into samples of the first channel, for checks and tools.</summary>
public static class WavReader
{
    public sealed record Clip(int Rate, int Channels, double[] Samples)
    {
        public double Seconds => (double)Samples.Length / Rate;
    }

    public static Clip Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var len = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            // The long arithmetic keeps a huge length from overflowing past this check.
            if (len < 0 || pos + 8L + len > file.Length) throw new InvalidDataException("truncated WAV chunk");
            var body = file.Slice(pos + 8, len);
            if (id.SequenceEqual("fmt "u8))
            {
                if (len < 16 || BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new InvalidDataException("only PCM WAV files are read");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                if (channels is < 1 or > 2 || bits is not (8 or 16) || rate <= 0) throw new InvalidDataException("unsupported WAV format");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException("WAV data before its format");
                var frame = channels * bits / 8;
                // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo (4
                // per frame) give 2 samples.
                var n = len / frame;
                var samples = new double[n];
                // Reading at the start of each frame picks the first channel. 16-bit samples are
                // signed, while 8-bit ones are unsigned around 128, so 0 becomes -1 and 128
                // becomes 0.
                for (var i = 0; i < n; i++)
                    samples[i] = bits == 16
                        ? BinaryPrimitives.ReadInt16LittleEndian(body[(i * frame)..]) / 32768.0
                        : (body[i * frame] - 128) / 128.0;
                return new Clip(rate, channels, samples);
            }
            // Chunks are padded to an even size: a length of 5 advances 14 bytes.
            pos += 8 + len + (len & 1);
        }
        throw new InvalidDataException("WAV file without data");
    }
}
