namespace Duskride.Runtime;

/// <summary>A built copy of a template: its root object, which answers the template's own "@RootName/..." references.</summary>
internal sealed record TemplateCopy(SceneObject Instance, string RootName);
