using System.Diagnostics.CodeAnalysis;
using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>
/// How the world components report scene data they cannot use: once per object, component and field, naming
/// all three, so a per-frame check does not flood the log and the game goes on without the missing piece.
/// </summary>
internal static class SceneData
{
    /// <summary>The set-and-alive test for an optional reference, which is skipped in silence.</summary>
    public static bool Has<T>([NotNullWhen(true)] T? reference) where T : class => SceneRefs.IsSet(reference);

    /// <summary>The set-and-alive test; when it fails, says once that <paramref name="field"/> is empty and what is skipped.</summary>
    public static bool Present<T>(Component owner, [NotNullWhen(true)] T? reference, string field, string skipped) where T : class
    {
        if (Has(reference))
            return true;
        Error(owner, field, $"{field} is not set or its object is gone; {skipped}");
        return false;
    }

    public static void Error(Component owner, string field, string message)
    {
        var path = owner.sceneObject.Path;
        var type = owner.GetType().Name;
        owner.Log.DiagnosticOnce($"{path}#{type}.{field}", $"{path} ({type}): {message}.");
    }
}
