/*
 * Checks the content generator and its command line from the outside. The tests compare the shared
 * GeneratedContent, made from the default seed, with a second run, with a run from another seed
 * and with the files committed under content/, leaving that last comparison to ContentMatch.
 * Others feed ContentMatch small made-up files, or call Cli.Run and look at its exit code and
 * messages. The fixture is only read here, so the tests don't depend on the order they run in.
 */
namespace Duskride.ContentGen.Tests;

[Collection(ContentCollection.Name)]
public sealed class GeneratorTests(GeneratedContent content)
{
    private static readonly string[] ExpectedFiles =
    [
        "audio/engine_loop.wav", "audio/skid.wav", "audio/crash.wav", "audio/hit.wav", "audio/countdown_beep.wav",
        "audio/countdown_go.wav", "audio/prompt.wav", "audio/ui_click.wav", "audio/note_collect.wav", "audio/note_hit.wav",
        "audio/checkpoint.wav", "audio/demo_song.wav", "audio/README.md", "models/README.md", "templates/scenery/Boulevard.json",
        "templates/scenery/BoulevardNight.json", "templates/beat/Track.json",
    ];

    [Fact]
    public void The_same_seed_gives_the_same_bytes()
    {
        // The fixture holds the first run and this loop makes the second, so anything that varies
        // between runs in one process shows up as a difference.
        foreach (var group in ContentGenerator.Groups)
        {
            foreach (var file in ContentGenerator.Generate(ContentGenerator.DefaultSeed, group))
            {
                Assert.True(content[file.RelativePath].AsSpan().SequenceEqual(file.Bytes), $"{file.RelativePath} differs between two runs");
            }
        }
    }

    [Fact]
    public void Another_seed_changes_the_random_parts_but_not_the_set_of_files()
    {
        var other = ContentGenerator.Generate(12345, "models").ToDictionary(f => f.RelativePath, f => f.Bytes);

        // Both sides are in ordinal order, since Paths sorts its result and Assert.Equal compares
        // the two sequences item by item.
        Assert.Equal(content.Paths("").Where(p => p.StartsWith("models/", StringComparison.Ordinal)), other.Keys.Order(StringComparer.Ordinal));
        // One model with random parts is enough here; a model without them would come out the same
        // from either seed.
        Assert.False(other["models/rock.obj"].AsSpan().SequenceEqual(content["models/rock.obj"]));
    }

    [Fact]
    public void Every_listed_file_is_made_and_each_model_has_its_mtl()
    {
        Assert.All(ExpectedFiles, f => Assert.Contains(f, content.Files.Keys));
        // Cutting off the last four characters drops ".obj", so "models/bike.obj" looks for
        // "models/bike.mtl".
        Assert.All(content.Paths(".obj"), p => Assert.Contains(p[..^4] + ".mtl", content.Files.Keys));
    }

    [Fact]
    public void The_committed_content_is_what_the_generator_makes_now()
    {
        var root = RepositoryRoot();
        // Differences are gathered instead of asserted one by one, so a single failure names each
        // stale file and why it differs.
        var stale = new List<string>();
        foreach (var (path, bytes) in content.Files)
        {
            var committed = Path.Combine(root, "content", path);
            var difference = File.Exists(committed) ? ContentMatch.Difference(path, File.ReadAllBytes(committed), bytes) : "missing";
            if (difference is not null)
            {
                stale.Add($"{path} ({difference})");
            }
        }

        Assert.True(stale.Count == 0, $"content/ is out of date: {string.Join("; ", stale)}. Run: dotnet run --project tools/ContentGen -- --out content");
    }

    [Fact]
    public void The_staleness_check_passes_last_digit_noise_and_catches_real_changes()
    {
        // These two lines bracket the tolerance of 0.00021: 1.2345 and 1.2346 are 0.0001 apart and
        // pass, while 1.2355 is 0.001 away and fails.
        Assert.Null(ContentMatch.Difference("a.obj", "v 1.2345 0 -2\n"u8.ToArray(), "v 1.2346 0 -2\n"u8.ToArray()));
        Assert.NotNull(ContentMatch.Difference("a.obj", "v 1.2345 0 -2\n"u8.ToArray(), "v 1.2355 0 -2\n"u8.ToArray()));
        Assert.NotNull(ContentMatch.Difference("a.mtl", "newmtl paint\n"u8.ToArray(), "newmtl trim\n"u8.ToArray()));
        Assert.NotNull(ContentMatch.Difference("README.md", "a"u8.ToArray(), "b"u8.ToArray()));
        var wav = Audio.WavFile.Mono([0, 0.5]);
        // An offset of 3 / 32767 is about three 16-bit steps, within the tolerance of 4; the 0.01
        // on the next line is over 300 steps.
        Assert.Null(ContentMatch.Difference("a.wav", wav, Audio.WavFile.Mono([0, 0.5 + (3 / 32767.0)])));
        Assert.NotNull(ContentMatch.Difference("a.wav", wav, Audio.WavFile.Mono([0, 0.51])));
    }

    [Theory]
    [InlineData("--seed", "-3", "--seed")]
    [InlineData("--seed", "many", "--seed")]
    [InlineData("--only", "textures", "--only")]
    [InlineData("--out", null, "--out")]
    [InlineData("--loud", null, "--loud")]
    public void Bad_options_get_exit_code_2_and_a_message_naming_them(string option, string? value, string named)
    {
        var error = new StringWriter();
        // A null value means the option is given alone, which leaves --out without the folder it
        // needs.
        string[] args = value is null ? [option] : [option, value];

        Assert.Equal(2, Cli.Run(args, TextWriter.Null, error));
        Assert.Contains(named, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("usage:", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_output_folder_that_cannot_be_made_gets_exit_code_1_and_a_message()
    {
        // The blocker is a file, so no folder can be made beneath it, and the failure doesn't rest
        // on access rights.
        var blocker = Path.GetTempFileName();
        try
        {
            var error = new StringWriter();

            Assert.Equal(1, Cli.Run(["--out", Path.Combine(blocker, "content"), "--only", "models"], TextWriter.Null, error));
            Assert.Contains("Could not write under", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    private static string RepositoryRoot()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the folder of the test binaries until one holds the solution file. Parent is
        // null above the root, which ends the loop and lets the assertion below fail.
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Duskride.slnx")))
        {
            directory = directory.Parent;
        }

        Assert.NotNull(directory);
        return directory.FullName;
    }
}
