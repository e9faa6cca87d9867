/*
 * Decodes a PNG held in memory into rows of raw channel bytes, so that two pictures can be
 * compared row by row. Read walks the chunks once, joins the compressed data, inflates it and then
 * undoes the row filters from top to bottom, because a row can depend on the one above it. Paeth
 * serves one of those filters, and FirstDifferentRow works on the finished rows of two instances.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Duskride.HighScores.Tests;

/// <summary>Reads the pixel rows of an 8-bit RGB or RGBA PNG without interlacing, as Chromium writes its screenshots.</summary>
internal sealed class PngPixels
{
    private PngPixels(int width, int height, int channels, byte[][] rows)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Rows = rows;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    /// <summary>Each row's bytes, <see cref="Channels"/> per pixel.</summary>
    public byte[][] Rows { get; }

    public static PngPixels Read(byte[] png)
    {
        // The chunks start right after the 8-byte PNG signature.
        var at = 8;
        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        while (at < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.True(body[8] == 8 && body[12] == 0, "only 8-bit PNGs without interlacing are read here");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"PNG colour type {body[9]}") };
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be cut between IDAT chunks at any byte, so the pieces
                // are joined before inflating.
                data.Write(body);
            }

            // 12 covers the length, type and checksum fields, 4 bytes each, around the body.
            at += 12 + length;
        }

        data.Position = 0;
        using var inflate = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        var bytes = raw.ToArray();
        // In the inflated data a filter byte precedes each row, so rows lie stride + 1 apart: 2
        // RGB pixels give a stride of 6 and take 7 bytes.
        var stride = width * channels;
        var rows = new byte[height][];
        // The row above the first one counts as zeros.
        var previous = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            var row = bytes.AsSpan((y * (stride + 1)) + 1, stride).ToArray();
            for (var x = 0; x < stride; x++)
            {
                var left = x >= channels ? row[x - channels] : 0;
                var up = previous[x];
                var upLeft = x >= channels ? previous[x - channels] : 0;
                // The sum wraps at 256, as the filters require: 250 + 10 gives 4.
                row[x] += filter switch
                {
                    0 => 0,
                    1 => (byte)left,
                    2 => up,
                    3 => (byte)((left + up) / 2),
                    4 => Paeth(left, up, upLeft),
                    _ => throw new NotSupportedException($"PNG filter {filter}"),
                };
            }

            rows[y] = row;
            previous = row;
        }

        return new PngPixels(width, height, channels, rows);
    }

    /// <summary>The first pixel row where the two pictures differ, or the height when they do not.</summary>
    public int FirstDifferentRow(PngPixels other)
    {
        for (var y = 0; y < Math.Min(Height, other.Height); y++)
        {
            if (!Rows[y].AsSpan().SequenceEqual(other.Rows[y]))
                return y;
        }

        return Math.Min(Height, other.Height);
    }

    private static byte Paeth(int a, int b, int c)
    {
        // For a = 10, b = 20, c = 15, p is 15 and c wins with distance 0. Ties go to a, then b.
        var p = a + b - c;
        var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }
}
