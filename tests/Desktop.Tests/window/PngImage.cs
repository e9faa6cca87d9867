/*
 * Decodes a PNG held in memory into one flat RGBA array, four bytes a pixel, rows from top to
 * bottom. Read walks the chunks, takes the size and colour type from IHDR, joins the IDAT bodies
 * into one zlib stream and inflates it. Each row is then unfiltered with the help of the row above
 * it, so rows must be handled in order. RGB pictures get an alpha of 255, which lets Pixel use the
 * same arithmetic for both kinds.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Duskride.Desktop.Tests;

/// <summary>Just enough PNG reading for the window test: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>
    /// Row-major lookup with alpha left out: at width 1280, pixel (2, 1) starts at byte (1 * 1280 +
    /// 2) * 4 = 5128. Keep x below Width, since a larger x lands in the next row rather than
    /// throwing.
    /// </summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PngImage Read(string path) => Read(File.ReadAllBytes(path), path);

    public static PngImage Read(byte[] data, string name = "the picture")
    {
        // The length test comes first so that the three letter checks cannot index past the end of
        // a short array.
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G')
            throw new InvalidDataException($"{name} is not a PNG file");
        int width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                colourType = body[9];
                // In IHDR, byte 8 is the bit depth, 9 the colour type (2 is RGB, 6 is RGBA) and 12
                // the interlace method.
                if (body[8] != 8 || body[12] != 0 || colourType is not (2 or 6))
                    throw new InvalidDataException("only 8-bit RGB(A) PNGs without interlacing are read here");
            }
            else if (type == "IDAT")
            {
                idat.Write(body);
            }
            // A chunk is its body plus 12 bytes: four of length, four of type and a four-byte
            // checksum, which is stepped over.
            pos += 12 + length;
        }
        var channels = colourType == 6 ? 4 : 3;
        var stride = width * channels;
        // Each row carries one filter byte ahead of its pixels, so a 1280-wide RGB row takes 3841
        // bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and upper-left bytes, the first and last taken one whole pixel back.
                // Outside the picture they count as 0, which is why prev starts out zeroed.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the low eight bits, because PNG filters add modulo 256: 250 + 10
                // becomes 4.
                line[i] = (byte)(line[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c, with ties going to a, then b. For 10, 20
    /// and 15 the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
