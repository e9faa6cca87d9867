/*
 * Compares fonts loaded through FontAtlasCache with the same font rasterised directly by
 * FontAtlasData, and checks what happens when the cache file, the cache folder or the font itself
 * is unusable. Each test has an empty cache folder of its own, so the first load has to rasterise
 * and store, and a later one can read the stored file.
 */
namespace Duskride.Desktop.Tests;

public sealed class FontAtlasCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duskride-fonts-").FullName;
    private readonly string _font = Path.Combine(OpenedScenes.Content(), "fonts", "NotoSans-Bold.ttf");

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>Everything an atlas holds, as one list of numbers.</summary>
    private static List<double> Contents(FontAtlasData a)
    {
        var image = a.Atlas;
        // The order is fixed and pixels are included, so Assert.Equal compares two atlases value
        // by value; a double holds each of these floats, ints and bytes exactly.
        return [.. a.Codepoints, .. a.Recs.SelectMany(r => new[] { r.X, r.Y, r.Width, r.Height }), .. a.OffsetX, .. a.OffsetY, .. a.Advance,
            image.Width, image.Height, (int)image.Format, .. FontAtlasCache.Pixels(image).ToArray()];
    }

    [Fact]
    public void A_cached_atlas_is_the_rasterised_one_and_a_damaged_file_is_made_again()
    {
        var fresh = FontAtlasData.Load(_font, out _)!;
        var first = FontAtlasCache.Load(_font, _folder, out _)!;
        // Exactly one file after the first load proves that it was stored, and gives the path to
        // damage below.
        var file = Assert.Single(Directory.GetFiles(_folder));
        var second = FontAtlasCache.Load(_font, _folder, out _)!;
        Assert.Equal(Contents(fresh), Contents(first));
        Assert.Equal(Contents(fresh), Contents(second));

        // Cut short, as a crash while another copy of the game wrote it might leave it.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..1000]);
        Assert.Equal(Contents(fresh), Contents(FontAtlasCache.Load(_font, _folder, out _)!));
        // Correct contents alone could come from rasterising without storing; the length shows
        // that the damaged file was replaced too.
        Assert.True(new FileInfo(file).Length > 1000);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_gives_the_font()
    {
        var blocked = Path.Combine(_folder, "blocked");
        // A plain file already has the folder's name, so creating the folder fails whatever rights
        // the test runs with.
        File.WriteAllText(blocked, "a file where the folder should be");
        Assert.NotNull(FontAtlasCache.Load(_font, blocked, out var problem));
        // Failing to store is not reported as a problem, since the caller still gets its font.
        Assert.Null(problem);
    }

    [Fact]
    public void A_missing_font_is_a_reason()
    {
        Assert.Null(FontAtlasCache.Load(Path.Combine(_folder, "none.ttf"), _folder, out var problem));
        Assert.NotNull(problem);
    }
}
