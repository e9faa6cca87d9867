namespace Duskride.Runtime;

/// <summary>
/// A component created while a batch is built, waiting to be filled once every object of the batch exists (its
/// references may name objects placed after it). <paramref name="Copies"/> are the template copies that enclose it,
/// by template file.
/// </summary>
internal sealed record PendingFill(Component Component, ComponentNode Node, SceneObject Object, IReadOnlyDictionary<string, TemplateCopy> Copies);
