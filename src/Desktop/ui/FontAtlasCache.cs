using System.Security.Cryptography;
using System.Text;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// Rasterised font atlases kept in the player's cache folder, so every start after the first reads the distance
/// fields instead of computing them (a few hundred milliseconds of CPU per font). A file is named by a hash of all
/// the atlas comes from (the font's bytes, the glyphs and their size, the Raylib build that rasterises them), so a
/// changed font or game makes a new one; a missing or damaged file is made again, and an unwritable folder only
/// means the fonts are rasterised every time.
/// </summary>
public static unsafe class FontAtlasCache
{
    private const int Version = 1;
    private static readonly byte[] Magic = "DRFA"u8.ToArray();

    /// <summary>The font's atlas, from <paramref name="folder"/> when it holds it, else rasterised and stored there; null (with the reason) when the font cannot be read.</summary>
    public static FontAtlasData? Load(string fontPath, string folder, out string? problem)
    {
        if (FontAtlasData.ReadFont(fontPath, out problem) is not { } bytes)
            return null;
        var file = Path.Combine(folder, Key(bytes) + ".atlas");
        if (Read(file, fontPath) is { } cached)
        {
            problem = null;
            return cached;
        }
        var made = FontAtlasData.Rasterise(fontPath, bytes, out problem);
        if (made is not null)
            Write(file, made);
        return made;
    }

    private static string Key(byte[] font)
    {
        var recipe = new StringBuilder()
            .Append(Version).Append('|').Append(FontAtlasData.BaseSize).Append('|')
            .Append(typeof(Raylib).Assembly.GetName().Version).Append('|')
            .AppendJoin(',', FontAtlasData.Charset()).Append('|')
            .Append(Convert.ToHexString(SHA256.HashData(font)));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(recipe.ToString())))[..32].ToLowerInvariant();
    }

    private static FontAtlasData? Read(string file, string fontPath)
    {
        try
        {
            if (!File.Exists(file))
                return null;
            using var r = new BinaryReader(new MemoryStream(File.ReadAllBytes(file)));
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || r.ReadInt32() != Version)
                return null;
            var n = r.ReadInt32();
            if (n is <= 0 or > 65536)
                return null;
            var codepoints = new int[n];
            var recs = new Rectangle[n];
            var ox = new int[n];
            var oy = new int[n];
            var adv = new int[n];
            for (var i = 0; i < n; i++)
            {
                codepoints[i] = r.ReadInt32();
                recs[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                ox[i] = r.ReadInt32();
                oy[i] = r.ReadInt32();
                adv[i] = r.ReadInt32();
            }
            var (width, height, format) = (r.ReadInt32(), r.ReadInt32(), (PixelFormat)r.ReadInt32());
            var length = r.ReadInt32();
            if (width is <= 0 or > 16384 || height is <= 0 or > 16384 || !Enum.IsDefined(format) || length != Raylib.GetPixelDataSize(width, height, format))
                return null;
            var pixels = r.ReadBytes(length);
            if (pixels.Length != length || r.BaseStream.Position != r.BaseStream.Length)
                return null;
            // Raylib's own memory: the font hands the image to Raylib, which frees it after the upload.
            var data = Raylib.MemAlloc((uint)length);
            pixels.CopyTo(new Span<byte>(data, length));
            var atlas = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format };
            return new FontAtlasData(fontPath, atlas, codepoints, recs, ox, oy, adv);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>The atlas image's pixels, as Raylib holds them.</summary>
    internal static ReadOnlySpan<byte> Pixels(Image image) => new(image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format));

    private static void Write(string file, FontAtlasData atlas)
    {
        var image = atlas.Atlas;
        if (image.Mipmaps != 1)
            return;
        var pixels = Pixels(image);
        var temp = $"{file}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var w = new BinaryWriter(File.Create(temp)))
            {
                w.Write(Magic);
                w.Write(Version);
                w.Write(atlas.Codepoints.Length);
                for (var i = 0; i < atlas.Codepoints.Length; i++)
                {
                    var rec = atlas.Recs[i];
                    w.Write(atlas.Codepoints[i]);
                    w.Write(rec.X);
                    w.Write(rec.Y);
                    w.Write(rec.Width);
                    w.Write(rec.Height);
                    w.Write(atlas.OffsetX[i]);
                    w.Write(atlas.OffsetY[i]);
                    w.Write(atlas.Advance[i]);
                }
                w.Write(image.Width);
                w.Write(image.Height);
                w.Write((int)image.Format);
                w.Write(pixels.Length);
                w.Write(pixels);
            }
            // Whole or not at all: another copy of the game may be reading the folder.
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do for a cache that cannot be written.
            }
        }
    }
}
