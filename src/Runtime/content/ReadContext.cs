namespace Duskride.Runtime;

/// <summary>Where a value is being read: the file, the object path and the field, and how "@Path" references resolve.</summary>
internal sealed record ReadContext(string File, string ObjectPath, string Field, Func<string, SceneObject?>? Resolve)
{
    public ContentException Error(string problem) => new(File, ObjectPath, Field, problem);
}
