/*
 * Follows a picked file from AudioFileImporter.Import to a clip or a refusal, and checks the rules
 * of SongFileDecoding.Decode directly. The importer decodes on a worker and takes the result over
 * during a later host step, so its tests go through Import, WaitForWorker and Step before they
 * read isDone, clip or error. Setup registers a GatedDecoder in the host's services, which lets a
 * test hold a decode open and look at the state in between. The remaining decoders return a fixed
 * result, throw, or hand a clip over early. Later tests need no host and call
 * SongFileDecoding.Decode with a decoder or with null.
 */
using Duskride.Platform.AudioImport;
using Duskride.Platform.FileBrowser;
using Duskride.Runtime;

namespace Duskride.Platform.Tests.AudioImport;

public sealed class AudioFileImporterTests
{
    /// <summary>A decoder that holds each decode until the test lets it go, and remembers the tokens it was given.</summary>
    private sealed class GatedDecoder : ISongDecoder
    {
        /// <summary>
        /// Gate is opened by the test and Returned is set by the decoding thread. The dictionary is
        /// also the lock for itself and for Tokens, since both threads use them.
        /// </summary>
        private readonly Dictionary<string, (ManualResetEventSlim Gate, ManualResetEventSlim Returned, SongDecodeResult Result)> _files = [];
        /// <summary>
        /// Holds one token per Decode call, in call order. Use it under the lock on _files.
        /// </summary>
        public readonly List<CancellationToken> Tokens = [];

        /// <summary>
        /// Must come before the import of that path, because Decode and Release look the path up
        /// and throw if it is absent. Adding a path again gives it a new, closed gate.
        /// </summary>
        public void Add(string path, SongDecodeResult result)
        {
            lock (_files)
                _files[path] = (new ManualResetEventSlim(), new ManualResetEventSlim(), result);
        }

        /// <summary>
        /// The gate is a manual-reset event and stays open once set. It can therefore be released
        /// before the import starts, and the same path can be decoded again without another
        /// release.
        /// </summary>
        public void Release(string path)
        {
            lock (_files)
                _files[path].Gate.Set();
        }

        /// <summary>Waits until the decode of <paramref name="path"/> has handed its result back.</summary>
        public void WaitReturned(string path)
        {
            // Only the lookup happens under the lock. Waiting while holding it would keep Decode
            // from ever getting started.
            ManualResetEventSlim returned;
            lock (_files)
                returned = _files[path].Returned;
            Assert.True(returned.Wait(TimeSpan.FromSeconds(10)), $"the decode of {path} did not return");
        }

        /// <summary>
        /// Polls because the worker may not have reached Decode when Import returns. The index
        /// counts from zero, and a token is recorded before the gate wait, so it can be read while
        /// the decode is still held.
        /// </summary>
        public CancellationToken TokenOfCall(int call)
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (true)
            {
                lock (_files)
                {
                    if (Tokens.Count > call)
                        return Tokens[call];
                }
                Assert.True(DateTime.UtcNow < deadline, "the decoder was not called");
                Thread.Sleep(1);
            }
        }

        public SongDecodeResult Decode(string path, CancellationToken cancellation)
        {
            (ManualResetEventSlim Gate, ManualResetEventSlim Returned, SongDecodeResult Result) file;
            lock (_files)
            {
                // Recorded before the wait below, so a test can inspect the token of a decode that
                // is still running.
                Tokens.Add(cancellation);
                file = _files[path];
            }
            // A real decoder stops early when cancelled; this one finishes anyway, to show the result is dropped.
            file.Gate.Wait(TimeSpan.FromSeconds(10), CancellationToken.None);
            // Set just before the return: a waiter learns that the gate wait is over, not that the
            // caller has already dealt with the result.
            file.Returned.Set();
            return file.Result;
        }
    }

    /// <summary>
    /// Mono at 100 Hz keeps the arrays small: 1 s is 100 samples and 5 s is 500. The cast
    /// truncates, so a length just under 5 s stays below 500.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 100)], 1, 100);

    /// <summary>
    /// Deliberately takes no host step, so a test can look at the importer after the worker has
    /// finished and before the result is taken over. Fails after ten seconds instead of hanging.
    /// </summary>
    private static void WaitForWorker(HeadlessHost host, AudioFileImporter importer)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!importer.WorkerFinished)
        {
            Assert.True(DateTime.UtcNow < deadline, "the decode did not finish");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Builds a host with a panel and an importer that reports to it. The caller owns the host; a
    /// tuple does not dispose its parts, so the tests put it in a using variable of their own.
    /// </summary>
    private static (HeadlessHost Host, AudioFileImporter Importer, GatedDecoder Decoder, FileBrowserPanel Panel) Setup()
    {
        var host = new HeadlessHost();
        var decoder = new GatedDecoder();
        // Registered under the interface type, which is the key the early hand-over test uses to
        // replace it and to read it back.
        host.Engine.Services.Set<ISongDecoder>(decoder);
        var panel = new FileBrowserPanel { startFolder = host.ContentRoot, demoSong = "" };
        host.Add("Browser", panel);
        // The tests' clips are a second long; the shortest song is tested on its own.
        var importer = new AudioFileImporter { panel = panel, shortestSong = 0f };
        host.Add("Importer", importer);
        host.Step();
        return (host, importer, decoder, panel);
    }

    [Fact]
    public void The_done_flag_and_the_clip_change_only_on_the_frame_after_the_worker_has_finished()
    {
        var (host, importer, decoder, panel) = Setup();
        using var _ = host;
        var song = Clip("song");
        decoder.Add("/music/song.ogg", new SongDecodeResult(song, null));

        importer.Import("/music/song.ogg");
        Assert.True(importer.isImporting);
        // Frames pass while the gate is shut, which shows that stepping alone does not complete an
        // import.
        host.Step(5);
        Assert.False(importer.isDone);

        decoder.Release("/music/song.ogg");
        WaitForWorker(host, importer);
        // The worker is finished here but no frame has run, so nothing may have changed yet. The
        // step below is what publishes the result.
        Assert.False(importer.isDone);
        Assert.Null(importer.clip);

        host.Step();
        Assert.True(importer.isDone);
        Assert.Same(song, importer.clip);
        Assert.Null(importer.error);
        Assert.Equal("song.ogg loaded (0:01)", panel.MessageLine);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(4.99f, false)]
    [InlineData(5f, true)]
    public void A_song_over_before_the_countdown_and_start_delay_is_refused_with_that_reason(float seconds, bool taken)
    {
        var (host, importer, decoder, panel) = Setup();
        using var _ = host;
        // Setup turned the length limit off. With it back on, the limit is inclusive: 5 s is taken
        // and 4.99 s is refused.
        importer.shortestSong = AudioFileImporter.SafeShortestSong;
        decoder.Add("/music/jingle.wav", new SongDecodeResult(Clip("jingle", seconds), null));

        importer.Import("/music/jingle.wav");
        decoder.Release("/music/jingle.wav");
        WaitForWorker(host, importer);
        host.Step();

        Assert.Equal(taken, importer.isDone);
        Assert.Equal(taken ? null : "shorter than the 5 s countdown and start delay", importer.error);
        Assert.Equal(taken ? "jingle.wav loaded (0:05)" : "jingle.wav: shorter than the 5 s countdown and start delay", panel.MessageLine);
    }

    [Fact]
    public void A_second_pick_while_an_import_runs_cancels_the_first_whose_result_is_never_taken()
    {
        var (host, importer, decoder, _) = Setup();
        using var _ = host;
        var first = Clip("first");
        var second = Clip("second");
        decoder.Add("/a.ogg", new SongDecodeResult(first, null));
        decoder.Add("/b.ogg", new SongDecodeResult(second, null));

        importer.Import("/a.ogg");
        // Waits until the first decode is really under way, so that the second pick interrupts a
        // running import and not one still to start.
        var firstToken = decoder.TokenOfCall(0);
        host.Step();
        importer.Import("/b.ogg");
        Assert.True(firstToken.IsCancellationRequested);
        // Call 1 is the second import. It needs a token of its own, or cancelling the first would
        // stop it too.
        Assert.False(decoder.TokenOfCall(1).IsCancellationRequested);
        decoder.Release("/a.ogg");
        // WaitForWorker would not do here, since the importer is now busy with the second file.
        // The three steps that follow give the dropped result its chance to show up wrongly.
        decoder.WaitReturned("/a.ogg");
        host.Step(3);
        Assert.False(importer.isDone);

        decoder.Release("/b.ogg");
        WaitForWorker(host, importer);
        host.Step();
        Assert.Same(second, importer.clip);
    }

    [Fact]
    public void A_failed_import_is_not_done_shows_the_name_and_reason_and_the_next_pick_still_works()
    {
        var (host, importer, decoder, panel) = Setup();
        using var _ = host;
        var good = Clip("good");
        decoder.Add("/music/notes.mp3", new SongDecodeResult(null, "not an audio file"));
        decoder.Add("/music/good.flac", new SongDecodeResult(good, null));
        // Both gates are opened in advance because timing plays no part in this test.
        decoder.Release("/music/notes.mp3");
        decoder.Release("/music/good.flac");

        // A good song goes first so that there is a clip to lose: the next Import must clear
        // isDone at once, and its failure must leave no old clip behind.
        importer.Import("/music/good.flac");
        WaitForWorker(host, importer);
        host.Step();
        importer.Import("/music/notes.mp3");
        Assert.False(importer.isDone);
        WaitForWorker(host, importer);
        host.Step();

        Assert.False(importer.isDone);
        Assert.Null(importer.clip);
        Assert.Equal("not an audio file", importer.error);
        Assert.Equal("notes.mp3: not an audio file", panel.MessageLine);
        // The panel line carries only the file name, while the full path has to be found in the
        // diagnostics.
        Assert.Contains(host.Diagnostics, d => d.Contains("/music/notes.mp3", StringComparison.Ordinal));

        importer.Import("/music/good.flac");
        WaitForWorker(host, importer);
        host.Step();
        Assert.True(importer.isDone);
        Assert.Null(importer.error);
    }

    [Fact]
    public void Without_a_platform_decoder_plain_wav_files_still_import_and_other_formats_say_why_not()
    {
        using var host = new HeadlessHost();
        // Setup is not used, so no decoder is registered and the importer has no panel.
        var importer = new AudioFileImporter { shortestSong = 0f };
        host.Add("Importer", importer);
        var wav = Path.Combine(host.ContentRoot, "tone.wav");
        File.WriteAllBytes(wav, Wav(2, 8000, [1000, -1000, 2000, -2000]));

        importer.Import(wav);
        WaitForWorker(host, importer);
        host.Step();
        Assert.True(importer.isDone);
        // The four values are interleaved, so two channels make two frames; samples counts frames,
        // not values.
        Assert.Equal((2, 8000, 2), (importer.clip!.channels, importer.clip.frequency, importer.clip.samples));
        // 16-bit samples are divided by 32768, which turns 1000 into about 0.0305.
        Assert.Equal(1000 / 32768f, importer.clip.Data[0]);

        // This file is never created, yet the expected reason is about the format: without a
        // decoder the format is refused before its absence is reported.
        importer.Import(Path.Combine(host.ContentRoot, "song.mp3"));
        WaitForWorker(host, importer);
        host.Step();
        Assert.Equal("no decoder for this format", importer.error);
    }

    private sealed class ThrowingDecoder : ISongDecoder
    {
        public SongDecodeResult Decode(string path, CancellationToken cancellation) => throw new InvalidOperationException("bug");
    }

    private sealed class FixedDecoder(SongDecodeResult result) : ISongDecoder
    {
        public SongDecodeResult Decode(string path, CancellationToken cancellation) => result;
    }

    /// <summary>Hands its clip over at once, as a real decoder does once the opening is in; the test finishes the rest.</summary>
    private sealed class EarlyDecoder(AudioClip clip, Task<string?> remaining) : ISongDecoder
    {
        public CancellationToken Token { get; private set; }

        /// <summary>
        /// Throws so that the test fails if the importer takes the plain route instead of the early
        /// one.
        /// </summary>
        public SongDecodeResult Decode(string path, CancellationToken cancellation) => throw new InvalidOperationException("only early decodes here");

        public SongDecodeResult DecodeEarly(string path, CancellationToken cancellation)
        {
            Token = cancellation;
            return new SongDecodeResult(clip, null, remaining);
        }
    }

    [Fact]
    public void A_song_handed_over_early_plays_on_past_its_scene_and_a_late_fault_is_named_without_taking_the_song_away()
    {
        // Only the host and the panel are kept from Setup. The decoder registered below replaces
        // the gated one, and a new importer is added to work with it.
        var (host, _, _, panel) = Setup();
        using var _ = host;
        var song = Clip("song");
        // Lets the test choose when, and with what fault text, the decode of the rest ends.
        var rest = new TaskCompletionSource<string?>();
        host.Engine.Services.Set<ISongDecoder>(new EarlyDecoder(song, rest.Task));
        var importer = new AudioFileImporter { panel = panel, shortestSong = 0f };
        host.Add("EarlyImporter", importer);
        host.Step();

        importer.Import("/music/song.ogg");
        WaitForWorker(host, importer);
        host.Step();
        Assert.Same(song, importer.clip);
        Assert.Equal("song.ogg loaded (0:01)", panel.MessageLine);

        // Step 1: the picking scene may end while the rest still decodes; the carried song must not be cut off with it.
        var token = ((EarlyDecoder)host.Engine.Services.Get<ISongDecoder>()!).Token;
        Assert.False(token.IsCancellationRequested);

        // Step 2: damage found past the opening is named, and the song stays in hand.
        rest.SetResult("the file is damaged");
        // Steps repeatedly because the importer notices the finished task on some later frame, not
        // at the moment SetResult is called.
        host.StepUntil(() => panel.MessageLine != "song.ogg loaded (0:01)", "the late fault to be named", TimeSpan.FromSeconds(30));
        Assert.Equal("song.ogg: the file is damaged; the rest of it is silent", panel.MessageLine);
        Assert.Same(song, importer.clip);
        Assert.True(importer.isDone);

        // Destroying the importer's object plays the end of the picking scene; even that must not
        // cancel the token of a song already handed over.
        host.World.Destroy(importer.sceneObject);
        host.Step();
        Assert.False(token.IsCancellationRequested);
    }

    /// <summary>
    /// The names refer to what the test below writes into its temporary folder. missing.wav is the
    /// one it never creates.
    /// </summary>
    public static TheoryData<string, string> BadWavFiles => new()
    {
        { "empty.wav", "the file is empty" },
        { "noise.wav", "not an audio file" },
        { "missing.wav", "cannot read the file: it does not exist" },
        { "adpcm.wav", "unsupported codec: only PCM and float WAV files play" },
        { "nodata.wav", "the file holds no sound" },
        { "folder.wav", "cannot read the file: it is a folder" },
    };

    [Theory]
    [MemberData(nameof(BadWavFiles))]
    public void Bad_wav_files_read_without_a_decoder_are_refused_with_a_reason(string file, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("duskride-wav-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "empty.wav"), []);
            // A fixed formula keeps the noise the same on each run. It starts 0, 138, 25, 163,
            // which is no RIFF header.
            File.WriteAllBytes(Path.Combine(dir, "noise.wav"), [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 7919 % 251))]);
            var adpcm = Wav(1, 8000, [1, 2, 3, 4]);
            // Offset 20 is the low byte of the format code: 12 bytes of RIFF header plus 8 of the
            // fmt chunk's header come before it. Code 1 is PCM and 2 is Microsoft ADPCM.
            adpcm[20] = 2;
            File.WriteAllBytes(Path.Combine(dir, "adpcm.wav"), adpcm);
            // 36 bytes are the 12-byte RIFF header and the 24-byte fmt chunk, so the cut removes
            // the data chunk entirely.
            File.WriteAllBytes(Path.Combine(dir, "nodata.wav"), Wav(1, 8000, [])[..36]);
            Directory.CreateDirectory(Path.Combine(dir, "folder.wav"));

            var result = SongFileDecoding.Decode(null, Path.Combine(dir, file), CancellationToken.None);
            Assert.Equal((null, reason), (result.Clip, result.Error));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_wav_file_the_player_may_not_read_is_refused_with_a_reason()
    {
        var dir = Directory.CreateTempSubdirectory("duskride-wav-").FullName;
        try
        {
            // Temporary folders are created for their owner only. Opening this one to read and
            // enter for others makes the file's own mode the thing that refuses access.
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
            var wav = Path.Combine(dir, "private.wav");
            File.WriteAllBytes(wav, Wav(1, 8000, [1, 2]));
            File.SetUnixFileMode(wav, UnixFileMode.None);
            // Root can read a file whatever its mode, so the decode runs through AsOrdinaryUser
            // for the refusal to appear.
            var result = Tests.FileBrowser.OddFolders.AsOrdinaryUser(() => SongFileDecoding.Decode(null, wav, CancellationToken.None));
            Assert.Equal("cannot read the file: permission denied", result.Error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// At 1 Hz one sample lasts one second, so 1801 samples are one second over 30 minutes. The
    /// first row's result is never used, because that case gets a decoder that throws.
    /// </summary>
    public static TheoryData<string, SongDecodeResult, string> DecoderResults => new()
    {
        { "a decoder that throws", default, "the file could not be read" },
        { "a clip of no samples", new SongDecodeResult(new AudioClip("x", [], 1, 100), null), "the file holds no sound" },
        { "a clip over 30 minutes", new SongDecodeResult(new AudioClip("x", new float[1801], 1, 1), null), "longer than 30 minutes" },
        { "neither clip nor reason", new SongDecodeResult(null, null), "the file could not be read" },
        { "a sample that is not a number", new SongDecodeResult(new AudioClip("x", [0.5f, float.NaN, 0f], 1, 100), null), "the file is damaged" },
    };

    [Theory]
    [MemberData(nameof(DecoderResults))]
    public void What_a_decoder_returns_is_checked_before_it_counts_as_a_song(string what, SongDecodeResult returned, string reason)
    {
        // The label text selects the decoder, so rewording it in the table means changing it here
        // as well.
        ISongDecoder decoder = what == "a decoder that throws" ? new ThrowingDecoder() : new FixedDecoder(returned);
        var result = SongFileDecoding.Decode(decoder, "/music/x.ogg", CancellationToken.None);
        Assert.Equal((null, reason), (result.Clip, result.Error));
    }

    [Fact]
    public void A_clip_of_exactly_30_minutes_is_taken()
    {
        // 1800 samples at 1 Hz last exactly 30 minutes; with the 1801 case above this fixes the
        // limit as inclusive.
        var clip = new AudioClip("x", new float[1800], 1, 1);
        var result = SongFileDecoding.Decode(new FixedDecoder(new SongDecodeResult(clip, null)), "/x.ogg", CancellationToken.None);
        Assert.Same(clip, result.Clip);
    }

    private static byte[] Wav(int channels, int rate, short[] samples) => TestWav.Pcm16(channels, rate, samples);
}
