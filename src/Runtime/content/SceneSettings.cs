namespace Duskride.Runtime;

/// <summary>Scene-wide settings from the scene file: the look of the world and how input is mapped.</summary>
public sealed class SceneSettings
{
    /// <summary>← → act as taps on the left and right half (the beat lanes).</summary>
    public bool laneInput;
    public bool fog = true;
    public Rgba fogColor = new(0.6f, 0.7f, 0.8f, 1f);
    public float fogStart = 30f;
    public float fogEnd = 180f;
    public Rgba ambientColor = new(0.35f, 0.35f, 0.4f, 1f);
    public Rgba skyTop = new(0.3f, 0.5f, 0.85f, 1f);
    public Rgba skyHorizon = new(0.75f, 0.8f, 0.9f, 1f);

    /// <summary>The button that Esc (or a gamepad's Start) clicks to pause, by object path ("HUD/PauseButton"); empty for none.</summary>
    public string pauseButton = "";

    /// <summary>What a rewarded video gives in this scene, as the ad says when it pays out ("Ride on from here"); empty for the network's wording.</summary>
    public string rewardText = "";

    /// <summary>Music that plays while the scene is up, if any ("audio/demo_song.wav").</summary>
    public string music = "";

    /// <summary>A variant scene starts from its base's settings and changes its own copy.</summary>
    internal SceneSettings Copy() => (SceneSettings)MemberwiseClone();
}
