using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>The note spawn both spawners share: a random template at a random spawn point, drawn in that order.</summary>
internal static class NoteSpawning
{
    /// <summary>Spawns one note; false (said once) when the spawner has no template or no spawn point to use.</summary>
    public static bool Spawn(Component spawner, Template?[]? noteObject, SceneObject?[]? noteSpawnPoint, ref int noteIndex, ref int spawnPointIndex)
    {
        if (noteObject is not { Length: > 0 } || noteSpawnPoint is not { Length: > 0 })
        {
            Say(spawner, "empty", "noteObject and noteSpawnPoint each need at least one entry; no notes are spawned");
            return false;
        }
        noteIndex = spawner.Random.Range(0, noteObject.Length);
        spawnPointIndex = spawner.Random.Range(0, noteSpawnPoint.Length);
        var template = noteObject[noteIndex];
        var point = noteSpawnPoint[spawnPointIndex];
        if (template is null || !Component.Alive(point))
        {
            Say(spawner, "hole", $"noteObject[{noteIndex}] or noteSpawnPoint[{spawnPointIndex}] is not set; that note is skipped");
            return false;
        }
        spawner.Spawn(template, point.Position, point.Rotation);
        return true;
    }

    private static void Say(Component spawner, string key, string problem) =>
        spawner.Log.DiagnosticOnce($"{spawner.sceneObject.Path}#{spawner.GetType().Name}.{key}",
            $"{spawner.sceneObject.Path} ({spawner.GetType().Name}): {problem}");
}
