namespace Duskride.ContentGen.Scenery;

/// <summary>A JSON object's keys and values in the order they are written.</summary>
public sealed class JsonFields : List<KeyValuePair<string, object?>>
{
    public void Add(string key, object? value) => Add(new KeyValuePair<string, object?>(key, value));
}
