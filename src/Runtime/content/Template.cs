namespace Duskride.Runtime;

/// <summary>A template (an object tree in a file under content/templates) that the game spawns copies of.</summary>
public sealed class Template
{
    internal Template(string path, ObjectNode root)
    {
        this.path = path;
        Root = root;
    }

    /// <summary>The file, relative to the content folder ("templates/Car.json").</summary>
    public string path { get; }

    public ObjectNode Root { get; }

    public string name => Root.Name;

    public override string ToString() => path;
}
