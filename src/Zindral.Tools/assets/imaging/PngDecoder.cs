using System.Buffers.Binary;
using System.IO.Compression;

namespace Zindral.Tools.Assets;

/// <summary>
/// Reads non-interlaced 8-bit PNG files (grey, grey+alpha, RGB, RGBA, palette with transparency),
/// which covers what the generator and common paint programs write. Anything else, a damaged
/// chunk or a truncated stream fails with <see cref="PngFormatException"/>.
/// </summary>
public static class PngDecoder
{
    /// <summary>Refuses images above this many pixels so a hostile header cannot exhaust memory.</summary>
    public const long MaxPixels = 1L << 26;

    public static Canvas Decode(ReadOnlySpan<byte> file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file[..8].SequenceEqual(signature)) throw new PngFormatException("not a PNG file (bad signature)");

        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        while (!sawEnd)
        {
            if (pos + 12 > file.Length) throw new PngFormatException("truncated PNG: chunk header past the end of the file");
            var length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            if (length < 0 || pos + 12L + length > file.Length) throw new PngFormatException("truncated PNG: chunk longer than the file");
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(pos + 4, 4));
            var data = file.Slice(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + length)..]);
            if (Crc32.Update(Crc32.Compute(file.Slice(pos + 4, 4)), data) != crc) throw new PngFormatException($"damaged PNG: CRC mismatch in chunk {type}");
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new PngFormatException("bad IHDR length");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var depth = data[8];
                    colourType = data[9];
                    if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) throw new PngFormatException($"unsupported PNG size {width}x{height}");
                    if (depth != 8) throw new PngFormatException($"unsupported PNG bit depth {depth} (only 8 is read)");
                    if (colourType is not (0 or 2 or 3 or 4 or 6)) throw new PngFormatException($"bad PNG colour type {colourType}");
                    if (data[10] != 0 || data[11] != 0) throw new PngFormatException("unsupported PNG compression or filter method");
                    if (data[12] != 0) throw new PngFormatException("interlaced PNG files are not read");
                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
        }
        if (colourType < 0) throw new PngFormatException("PNG without IHDR");
        if (colourType == 3 && palette == null) throw new PngFormatException("palette PNG without PLTE");

        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var read = 0;
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new PngFormatException("truncated PNG: image data ends early");
                read += n;
            }
        }
        catch (InvalidDataException e)
        {
            throw new PngFormatException("damaged PNG image data: " + e.Message);
        }

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var dst = y * stride;
            for (var i = 0; i < stride; i++)
            {
                int a = i >= channels ? pixels[dst + i - channels] : 0;
                int b = y > 0 ? pixels[dst - stride + i] : 0;
                int c = y > 0 && i >= channels ? pixels[dst - stride + i - channels] : 0;
                int x = raw[src + i];
                pixels[dst + i] = filter switch
                {
                    0 => (byte)x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + ((a + b) >> 1)),
                    4 => (byte)(x + PngEncoder.Paeth(a, b, c)),
                    _ => throw new PngFormatException($"bad PNG row filter {filter}"),
                };
            }
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            byte r, g, bl, al = 255;
            switch (colourType)
            {
                case 0: r = g = bl = pixels[p]; break;
                case 4: r = g = bl = pixels[p * 2]; al = pixels[p * 2 + 1]; break;
                case 2: r = pixels[p * 3]; g = pixels[p * 3 + 1]; bl = pixels[p * 3 + 2]; break;
                case 3:
                    var idx = pixels[p];
                    if (idx * 3 + 2 >= palette!.Length) throw new PngFormatException($"palette index {idx} outside PLTE");
                    r = palette[idx * 3]; g = palette[idx * 3 + 1]; bl = palette[idx * 3 + 2];
                    if (paletteAlpha != null && idx < paletteAlpha.Length) al = paletteAlpha[idx];
                    break;
                default: r = pixels[p * 4]; g = pixels[p * 4 + 1]; bl = pixels[p * 4 + 2]; al = pixels[p * 4 + 3]; break;
            }
            rgba[p * 4] = r; rgba[p * 4 + 1] = g; rgba[p * 4 + 2] = bl; rgba[p * 4 + 3] = al;
        }
        return Canvas.FromBytes(width, height, rgba);
    }
}
