namespace Duskride.Runtime;

/// <summary>A coloured shape or texture with a fill amount (health bars, progress, the speedometer dial).</summary>
public sealed class Image : Widget
{
    public Rgba color = Rgba.White;

    /// <summary>A texture under content ("textures/needle.png"), or empty for a plain shape.</summary>
    public string texture = "";

    public FillMethod fillMethod = FillMethod.None;

    public float fillAmount = 1f;

    public float cornerRadius;

    /// <summary>Draws a ring instead of a filled shape when above 0 (a radial fill becomes an arc gauge).</summary>
    public float ringThickness;
}
