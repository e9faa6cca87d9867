namespace Duskride.Runtime;

/// <summary>The checkout the code runs from (the folder holding Duskride.slnx), for tests, benchmarks and the runner.</summary>
public static class RepositoryRoot
{
    public const string Marker = "Duskride.slnx";

    /// <summary>The checkout above <paramref name="from"/> (the running program's folder by default), or null outside one.</summary>
    public static string? TryFind(string? from = null)
    {
        for (var dir = new DirectoryInfo(from ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, Marker)))
                return dir.FullName;
        }
        return null;
    }

    public static string Find() =>
        TryFind() ?? throw new InvalidOperationException($"This runs inside the repository, but {Marker} was not found above {AppContext.BaseDirectory}");

    /// <summary>The repository's content folder.</summary>
    public static string Content() => Path.Combine(Find(), "content");
}
