namespace Duskride.Game.Songs;

/// <summary>The notes a beat scene spawns on a song, in order, with the tempo its detector settled on (null without one).</summary>
public sealed record SongChart(IReadOnlyList<ChartNote> Notes, float Length, int? Bpm)
{
    public int Enemies => Notes.Count(n => n.Enemy);

    public double NotesPerMinute => Length <= 0 ? 0 : Notes.Count / (Length / 60.0);
}
