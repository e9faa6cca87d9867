using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// Gives the spawners the high-contrast note templates when the player chose them (see <see cref="NotePalette"/>).
/// The lists keep their order and length, so the same draws pick the same notes: only their look changes.
/// </summary>
public sealed class NoteLook : Component
{
    public Loudness? loudness;
    public AudioSample? beats;
    public Template?[] highContrast = [];

    protected override void OnCreate()
    {
        if (Engine.Services.Get<NotePalette>() is not { HighContrast: true })
            return;
        if (Alive(loudness) && loudness!.noteObject.Length == highContrast.Length)
            loudness.noteObject = highContrast;
        if (Alive(beats) && beats!.noteObject.Length == highContrast.Length)
            beats.noteObject = highContrast;
    }
}
