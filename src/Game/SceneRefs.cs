using System.Diagnostics.CodeAnalysis;
using Duskride.Runtime;

namespace Duskride.Game;

/// <summary>
/// The set-and-alive test for scene references, and the check of the ones a step cannot do without: a missing
/// one (or one whose object is gone) is reported once, naming the object and the field, and only that step is skipped.
/// </summary>
internal static class SceneRefs
{
    public static bool IsSet([NotNullWhen(true)] object? reference) => Component.Alive(reference);

    public static bool Require([NotNullWhen(true)] object? reference, Component owner, string field)
    {
        if (Component.Alive(reference))
            return true;
        var path = owner.sceneObject.Path;
        var type = owner.GetType().Name;
        owner.Log.DiagnosticOnce($"{path}#{type}.{field}",
            $"{path} ({type}): '{field}' is not set in the scene data or its object is gone; the step that needs it is skipped.");
        return false;
    }
}
