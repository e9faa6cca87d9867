namespace Duskride.Desktop;

/// <summary>A model file read: the model, or why it could not be read.</summary>
public sealed record ObjRead(ObjModel? Model, string? Problem)
{
    public static ObjRead Of(string path) => new(ObjModel.Read(path, out var problem), problem);
}
