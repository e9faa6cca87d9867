namespace Duskride.Runtime;

/// <summary>
/// The colours and sizes of the interface the code draws itself — the ad overlay, the file browser, sliders and
/// toggles, the desktop's controls — so they keep one look with each other and with the scenes' own widgets. The
/// accent is the scenes' orange ("#ff9a3c"); scene data may still give any widget colours of its own.
/// </summary>
public static class UiPalette
{
    /// <summary>The orange of what is live or chosen: fills, headings, the focus ring.</summary>
    public static readonly Rgba Accent = new(1f, 154 / 255f, 60 / 255f, 1f);

    /// <summary>Text on a sheet or a card.</summary>
    public static readonly Rgba Ink = new(0.95f, 0.96f, 1f, 1f);

    /// <summary>Second-line text on a card (the ad's captions).</summary>
    public static readonly Rgba Muted = new(0.75f, 0.78f, 0.9f, 1f);

    /// <summary>Second-line text on a sheet (a row's details).</summary>
    public static readonly Rgba Dim = new(0.62f, 0.65f, 0.74f, 1f);

    /// <summary>Hints and what cannot be chosen.</summary>
    public static readonly Rgba Faint = new(0.45f, 0.47f, 0.54f, 1f);

    /// <summary>What went wrong.</summary>
    public static readonly Rgba Trouble = new(1f, 0.47f, 0.42f, 1f);

    /// <summary>Folders among files.</summary>
    public static readonly Rgba FolderInk = new(0.62f, 0.80f, 1f, 1f);

    /// <summary>Dims the scene behind a panel.</summary>
    public static readonly Rgba Shade = new(0f, 0f, 0f, 0.55f);

    /// <summary>Hides the scene entirely, as a phone's full-screen ad does.</summary>
    public static readonly Rgba Backdrop = new(0.02f, 0.02f, 0.05f, 1f);

    /// <summary>A panel's body over the scene (the file browser, the banner).</summary>
    public static readonly Rgba Sheet = new(0.07f, 0.08f, 0.12f, 0.97f);

    /// <summary>A card standing on its own (a full-screen ad).</summary>
    public static readonly Rgba Card = new(0.11f, 0.12f, 0.2f, 1f);

    /// <summary>A sunk area inside a sheet (the file list).</summary>
    public static readonly Rgba Well = new(0.11f, 0.12f, 0.17f, 1f);

    /// <summary>A slider's empty track.</summary>
    public static readonly Rgba Track = new(0.15f, 0.16f, 0.22f, 0.9f);

    /// <summary>A toggle switched off.</summary>
    public static readonly Rgba Off = new(0.25f, 0.27f, 0.35f, 1f);

    /// <summary>A button's body.</summary>
    public static readonly Rgba ButtonBody = new(0.16f, 0.2f, 0.32f, 0.95f);

    /// <summary>A text field's body and its border.</summary>
    public static readonly Rgba FieldBody = new(0.05f, 0.06f, 0.09f, 0.88f);

    public static readonly Rgba FieldBorder = new(1f, 1f, 1f, 0.18f);

    /// <summary>The corner radius of a sheet or a card, in reference pixels.</summary>
    public const float SheetRadius = 18f;

    /// <summary>Text sizes in reference pixels: body text and buttons, and small captions.</summary>
    public const float BodyText = 24f;

    public const float CaptionText = 16f;
}
