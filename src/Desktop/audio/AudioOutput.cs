using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The sound card: one Raylib stream of 48 kHz float stereo, refilled from the runtime's mixer on the frame thread
/// whenever a half of its buffer has played. With no device the game runs silent and the mixer keeps time itself.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    public const int Rate = 48000;

    /// <summary>Frames per half buffer: about 21 ms, so the stream holds at most ~43 ms ahead of what is heard.</summary>
    public const int Frames = 1024;

    private readonly AudioMixer _mixer;
    private readonly float[] _buffer = new float[Frames * 2];
    private AudioStream _stream;

    public AudioOutput(AudioMixer mixer) => _mixer = mixer;

    public bool Running { get; private set; }

    /// <summary>Opens the device; false (logged once) when there is none.</summary>
    public bool Start(Log log)
    {
        AlsaQuiet.Apply();
        // Raylib's own warning would only repeat the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.DiagnosticOnce("no-audio-device", "No audio device: the game runs silent");
            _mixer.DeviceAttached = false;
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(Frames);
        _stream = Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            log.DiagnosticOnce("no-audio-device", "No audio device: the game runs silent");
            Raylib.CloseAudioDevice();
            return false;
        }
        Raylib.PlayAudioStream(_stream);
        _mixer.DeviceAttached = true;
        Running = true;
        return true;
    }

    /// <summary>
    /// Tops the stream up; called once a frame after the game's update. <paramref name="silent"/> (a scene suspended
    /// behind a full-screen ad) plays silence and leaves every play position where it is.
    /// </summary>
    public void Pump(bool silent = false)
    {
        if (!Running)
            return;
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            if (silent)
                Array.Clear(_buffer);
            else
                _mixer.Mix(_buffer, Rate);
            fixed (float* p = _buffer)
                Raylib.UpdateAudioStream(_stream, p, Frames);
        }
    }

    public void Dispose()
    {
        if (!Running)
            return;
        Running = false;
        _mixer.DeviceAttached = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
