using System.Text.Json.Serialization;

namespace Duskride.Desktop;

/// <summary>
/// What a desktop player expects the app to remember between runs: window, volumes, keys, frame cap, the FPS
/// readout and the names the player rides under. The game's own settings are not here; they last only until the app closes.
/// </summary>
public sealed class HostPreferences
{
    /// <summary>Files written by an older build carry a lower number and are replaced by defaults.</summary>
    public const int CurrentVersion = 1;

    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    [JsonPropertyName("version")]
    public int Version { get; set; } = CurrentVersion;

    [JsonPropertyName("fullscreen")]
    public bool Fullscreen { get; set; }

    [JsonPropertyName("windowWidth")]
    public int WindowWidth { get; set; } = 1280;

    [JsonPropertyName("windowHeight")]
    public int WindowHeight { get; set; } = 720;

    [JsonPropertyName("masterVolume")]
    public float MasterVolume { get; set; } = 1f;

    [JsonPropertyName("musicVolume")]
    public float MusicVolume { get; set; } = 0.8f;

    [JsonPropertyName("effectsVolume")]
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Frames per second at most; 0 for no cap beyond vsync.</summary>
    [JsonPropertyName("frameCap")]
    public int FrameCap { get; set; } = 60;

    [JsonPropertyName("vsync")]
    public bool Vsync { get; set; } = true;

    [JsonPropertyName("showFps")]
    public bool ShowFps { get; set; }

    /// <summary>How late the player hears a sound, from the timing calibration; the beat scenes lead the heard song by it.</summary>
    [JsonPropertyName("audioOffsetMs")]
    public int AudioOffsetMs { get; set; }

    /// <summary>How late the player sees a frame, from the timing calibration.</summary>
    [JsonPropertyName("visualOffsetMs")]
    public int VisualOffsetMs { get; set; }

    /// <summary>The beat mode's high-contrast notes: yellow gems and black-and-white spikes.</summary>
    [JsonPropertyName("highContrastNotes")]
    public bool HighContrastNotes { get; set; }

    /// <summary>Each action's two key slots by Raylib key name ("Left", "A", "Space"); "" is an empty slot.</summary>
    [JsonPropertyName("keys")]
    public Dictionary<string, string[]> Keys { get; set; } = KeyBindings.DefaultNames();

    /// <summary>Each action's pad button by Raylib name ("RightFaceDown" is A); "" for none. Absent in older files: the defaults.</summary>
    [JsonPropertyName("pad")]
    public Dictionary<string, string> PadButtons { get; set; } = KeyBindings.DefaultPadNames();

    /// <summary>The rider tag typed in About; empty until the player changes it.</summary>
    [JsonPropertyName("riderTag")]
    public string RiderTag { get; set; } = "";

    /// <summary>The name last sent to the high-score list, offered again on the next end screen.</summary>
    [JsonPropertyName("lastName")]
    public string LastName { get; set; } = "";

    /// <summary>Brings every value into its range; returns what had to be mended, for the log.</summary>
    public List<string> Mend()
    {
        var mended = new List<string>();
        if (WindowWidth is < 320 or > 16384 || WindowHeight is < 240 or > 16384)
        {
            mended.Add("window size");
            WindowWidth = 1280;
            WindowHeight = 720;
        }
        MasterVolume = Clamp01(MasterVolume, "master volume", mended);
        MusicVolume = Clamp01(MusicVolume, "music volume", mended);
        EffectsVolume = Clamp01(EffectsVolume, "effects volume", mended);
        if (Array.IndexOf(FrameCaps, FrameCap) < 0)
        {
            mended.Add("frame cap");
            FrameCap = 60;
        }
        if (AudioOffsetMs is < -500 or > 500 || VisualOffsetMs is < -500 or > 500)
        {
            mended.Add("timing offsets");
            AudioOffsetMs = Math.Clamp(AudioOffsetMs, -500, 500);
            VisualOffsetMs = Math.Clamp(VisualOffsetMs, -500, 500);
        }
        Keys ??= KeyBindings.DefaultNames();
        PadButtons ??= KeyBindings.DefaultPadNames();
        RiderTag ??= "";
        LastName ??= "";
        return mended;
    }

    private static float Clamp01(float v, string name, List<string> mended)
    {
        if (float.IsFinite(v) && v is >= 0f and <= 1f)
            return v;
        mended.Add(name);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }
}
