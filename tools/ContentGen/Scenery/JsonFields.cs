namespace Duskride.ContentGen.Scenery;

/// <summary>A JSON object's keys and values in the order they are written.</summary>
public sealed class JsonFields : List<KeyValuePair<string, object?>>
{
    /// <summary>Written on one line however long it is: for long runs of alike objects, one a line reads best.</summary>
    public bool OneLine { get; set; }

    public void Add(string key, object? value) => Add(new KeyValuePair<string, object?>(key, value));
}
