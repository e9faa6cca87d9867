/*
 * Hides the assigned panel by deactivating its object rather than destroying it.
 */
using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>Closes the leaderboard panel.</summary>
public sealed class JustClose : Component
{
    [EditorHint("put leaderboard canvas here")]
    public SceneObject? canvas;

    public void CloseCanvas()
    {
        // With no live canvas assigned, the call does nothing.
        if (Alive(canvas))
            canvas.SetActive(false);
    }
}
