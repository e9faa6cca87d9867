/*
 * Build is an iterator, so a sound is rendered when the caller asks for the next file, not when
 * Build is called. Sounds that need randomness get their own named fork of the generator; the
 * others take none. The song comes last and is the one stereo file.
 */
namespace Duskride.ContentGen.Audio;

/// <summary>Every sound the game ships, as WAV files under audio/.</summary>
public static class AudioSet
{
    public static IEnumerable<GeneratedFile> Build(Rng rng)
    {
        yield return Mono("engine_loop.wav", EngineLoop.Render(rng.Fork("engine")));
        yield return Mono("skid.wav", SoundEffects.Skid(rng.Fork("skid")));
        yield return Mono("crash.wav", SoundEffects.Crash(rng.Fork("crash")));
        yield return Mono("hit.wav", SoundEffects.Hit(rng.Fork("hit")));
        yield return Mono("countdown_beep.wav", SoundEffects.CountdownBeep());
        yield return Mono("countdown_go.wav", SoundEffects.CountdownGo());
        yield return Mono("prompt.wav", SoundEffects.Prompt());
        yield return Mono("ui_click.wav", SoundEffects.UiClick(rng.Fork("click")));
        yield return Mono("note_collect.wav", SoundEffects.NoteCollect(rng.Fork("collect")));
        yield return Mono("note_hit.wav", SoundEffects.NoteHit());
        yield return Mono("checkpoint.wav", SoundEffects.Checkpoint());

        // Bypasses Mono, so the audio/ folder has to be written into the name here.
        var song = DemoSong.Render(rng.Fork("song"));
        yield return new GeneratedFile("audio/demo_song.wav", WavFile.Stereo(song.Left, song.Right));
    }

    private static GeneratedFile Mono(string name, double[] samples) => new("audio/" + name, WavFile.Mono(samples));
}
