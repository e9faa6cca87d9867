using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>Removes the notes that got past the rider.</summary>
public sealed class EndLine : Component
{
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag is "Note" or "NoteEnemy")
            Destroy(other);
    }
}
