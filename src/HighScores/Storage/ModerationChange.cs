namespace Duskride.HighScores.Storage;

/// <summary>One hide or restore, numbered in the order the store took them, so every server sharing the store applies it.</summary>
internal sealed record ModerationChange(long Seq, AdminEntry Entry);
