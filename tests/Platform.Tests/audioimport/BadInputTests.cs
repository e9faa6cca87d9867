/*
 * Gives AudioDecoder bytes and paths that cannot become a song and compares the refusal with the
 * exact text a player would read. The table cases are put together by hand, built with WavBuilder
 * or cut from good fixtures, and go through the overload that takes bytes and a name. Other tests
 * use random data, a changed byte, special files and a cancelled token. OpusPage builds a valid
 * opening page, so that its case fails for the missing sound and not for a broken header.
 */
using System.Text;
using Duskride.Platform.AudioImport;

namespace Duskride.Platform.Tests.AudioImport;

public class BadInputTests
{
    /// <summary>
    /// These cases are all decoded under the name song.mp3, so the reason has to come from the
    /// content. The ID3 case declares a tag of 10 bytes, supplies them and follows with text, which
    /// makes the decoder look past the tag.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", [], "the file is empty" },
        { "text", Encoding.UTF8.GetBytes("These are my lyrics, not a song.\n"), "not an audio file" },
        { "PNG picture", [0x89, .. "PNG\r\n\u001a\n"u8, .. new byte[200]], "not an audio file" },
        { "ID3 tag and nothing playable", [.. "ID3"u8, 4, 0, 0, 0, 0, 0, 10, .. new byte[10], .. Encoding.ASCII.GetBytes(new string('x', 500))], "not an audio file" },
        { "AIFF", [.. "FORM"u8, 0, 0, 0, 4, .. "AIFF"u8, .. new byte[100]], "unsupported codec: AIFF" },
        { "M4A", [0, 0, 0, 32, .. "ftypM4A "u8, .. new byte[100]], "unsupported codec: MP4/M4A audio (AAC or ALAC)" },
        { "ADPCM WAV", new WavBuilder().Format(2, 1, 8000, 4).Chunk("data", new byte[64]).ToArray(), "unsupported codec: Microsoft ADPCM in a WAV file" },
        { "WAV of six channels", new WavBuilder().Format(1, 6, 48000, 16).Chunk("data", new byte[120]).ToArray(), "unsupported channel count: 6 (only mono and stereo songs play)" },
        { "WAV at 4 kHz", new WavBuilder().Format(1, 1, 4000, 16).Chunk("data", new byte[120]).ToArray(), "unsupported sample rate: 4000 Hz" },
        { "WAV without sound", new WavBuilder().Format(1, 2, 44100, 16).Chunk("data", []).ToArray(), "the file holds no sound" },
        { "WAV cut in its header", Fixtures.Bytes("pcm16-stereo-44100.wav")[..30], "the file is cut short" },
        { "FLAC cut in its metadata", Fixtures.Bytes("tagged.flac")[..60], "the file is cut short" },
        { "Ogg cut in a page", Fixtures.Bytes("stereo-44100.ogg")[..^300], "the file is cut short" },
        { "MP3 cut in a frame", Fixtures.Bytes("stereo-44100-cbr.mp3")[..^100], "the file is cut short" },
        { "Opus headers and no sound", OpusPage(), "the file is cut short" },
        { "Opus cut in a page", Fixtures.Bytes("stereo-48000.opus")[..^300], "the file is cut short" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_file_is_rejected_with_its_reason(string what, byte[] bytes, string reason)
    {
        var result = AudioDecoder.Decode(bytes, "song.mp3");

        Assert.False(result.Succeeded, what);
        Assert.Equal(reason, result.FailureReason);
        Assert.Equal($"Cannot play song.mp3: {reason}", result.Message);
    }

    [Fact]
    public void Random_bytes_are_never_played_as_noise()
    {
        // Fixed seeds make a failure repeatable. A buffer of 65,536 bytes holds the 11-bit MP3
        // frame sync about 32 times by chance (65,536 / 2,048), so finding a sync alone must not
        // count as audio.
        for (var seed = 0; seed < 40; seed++)
        {
            var bytes = new byte[64 * 1024];
            new Random(seed).NextBytes(bytes);

            var result = AudioDecoder.Decode(bytes, "noise.mp3");

            Assert.False(result.Succeeded, $"seed {seed} decoded as {result.Message}");
        }
    }

    [Theory]
    [InlineData("stereo-44100.ogg", 5000)]
    [InlineData("pcm16-stereo-44100-lpc.flac", 20000)]
    public void Damage_inside_the_stream_is_reported(string name, int at)
    {
        var bytes = Fixtures.Bytes(name);
        // XOR with a non-zero mask is sure to change the byte, and the length stays the same, so
        // the damage cannot be reported as a file cut short.
        bytes[at] ^= 0x5A;

        Assert.Equal("the file is damaged", Fixtures.Reject(bytes));
    }

    [Fact]
    public void Missing_file_and_folder_are_named()
    {
        var missing = AudioDecoder.Decode(Path.Combine(Fixtures.Folder, "no-such-song.ogg"));
        var folder = AudioDecoder.Decode(Fixtures.Folder);

        Assert.Equal(("no-such-song.ogg", "cannot read the file: it does not exist"), (missing.FileName, missing.FailureReason));
        Assert.Equal("cannot read the file: it is a folder", folder.FailureReason);
    }

    [Fact]
    public async Task A_named_pipe_named_like_a_song_is_refused_by_its_type_instead_of_opened()
    {
        var folder = Directory.CreateTempSubdirectory("duskride-pipe-").FullName;
        try
        {
            var pipe = Path.Combine(folder, "song.mp3");
            Duskride.Platform.Tests.FileBrowser.OddFolders.CreatePipe(pipe);

            // Opening the pipe would wait for a writer for ever: a timeout here means it was opened.
            var decode = await Task.Run(() => AudioDecoder.Decode(pipe)).WaitAsync(TimeSpan.FromSeconds(10));
            // With no decoder an .mp3 is otherwise refused for its format, so this reason shows
            // that the kind of file is checked first.
            var import = await Task.Run(() => SongFileDecoding.Decode(null, pipe, CancellationToken.None)).WaitAsync(TimeSpan.FromSeconds(10));

            Assert.Equal("cannot read the file: it is a named pipe, not a file", decode.FailureReason);
            Assert.Equal("cannot read the file: it is a named pipe, not a file", import.Error);
            // /dev/zero never runs out of bytes, so it too has to be refused by its type and not
            // read to the end.
            Assert.Equal("cannot read the file: it is a device, not a file", AudioDecoder.Decode("/dev/zero").FailureReason);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Cancelled_import_says_so()
    {
        using var cancelled = new CancellationTokenSource();
        // Cancelled before the decode begins and used on a good fixture, so cancellation is the
        // only reason left for the failure.
        cancelled.Cancel();

        var result = AudioDecoder.Decode(Fixtures.PathOf("stereo-44100.ogg"), cancelled.Token);

        Assert.Equal("the import was cancelled", result.FailureReason);
    }

    /// <summary>An Ogg page that opens an Opus stream, with a correct CRC.</summary>
    private static byte[] OpusPage()
    {
        // 19 bytes in all: the magic, version 1, two channels, no pre-skip, the rate in
        // little-endian order (0x0000BB80 is 48000), no gain and mapping family 0.
        byte[] head = [.. "OpusHead"u8, 1, 2, 0, 0, 0x80, 0xBB, 0, 0, 0, 0, 0];
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        // Flag 2 marks the first page of a stream. Serial number 1, sequence number 0 and an empty
        // CRC field follow, then one segment whose length is the head's 19 bytes.
        page.AddRange([0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, (byte)head.Length]);
        page.AddRange(head);
        var bytes = page.ToArray();
        // Ogg defines the CRC over the page with its CRC field zero, so it is computed first and
        // only then written at offset 22.
        var crc = OggCrc.Compute(bytes);
        BitConverter.TryWriteBytes(bytes.AsSpan(22), crc);
        return bytes;
    }
}
