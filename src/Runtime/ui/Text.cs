namespace Duskride.Runtime;

/// <summary>A line or block of text in the game's font.</summary>
public sealed class Text : Widget
{
    public string text = "";
    public float fontSize = 28f;
    public Rgba color = Rgba.White;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;

    /// <summary>A soft drop shadow keeps HUD text readable over a bright scene.</summary>
    public bool shadow = true;
}
