namespace Duskride.Game.Songs;

/// <summary>One note of a song's chart: the song time it stands for (the measured player's place at its spawn) and whether it is an enemy note.</summary>
public readonly record struct ChartNote(float Time, bool Enemy);
