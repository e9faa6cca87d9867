/*
 * Carries a content error both as separate parts and as one Message: the first constructor
 * composes the place and the problem into that text, while the others leave the place empty, so
 * readers wrap an inner error by passing its Message on as the problem.
 */
namespace Duskride.Runtime;

/// <summary>Bad content: names the file, the object path and the field, with what was wrong.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string objectPath, string field, string problem)
        : base(Compose(file, objectPath, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public ContentException(string message) : base(message)
    {
        File = ObjectPath = Field = "";
        Problem = message;
    }

    public ContentException(string message, Exception inner) : base(message, inner)
    {
        File = ObjectPath = Field = "";
        Problem = message;
    }

    public ContentException()
    {
        File = ObjectPath = Field = Problem = "";
    }

    public string File { get; }
    public string ObjectPath { get; }
    public string Field { get; }
    public string Problem { get; }

    /// <summary>
    /// An empty path or field drops its own piece: file "a.json", no path, field "base" and problem
    /// "expected text" give "a.json, field 'base': expected text".
    /// </summary>
    private static string Compose(string file, string objectPath, string field, string problem)
    {
        var where = objectPath.Length == 0 ? file : $"{file}: object '{objectPath}'";
        if (field.Length > 0)
            where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
