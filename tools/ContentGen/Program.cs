using System.Globalization;
using Duskride.ContentGen;

// Writes the game's generated sounds and models: dotnet run --project tools/ContentGen -- --out content
const string usage = "usage: Duskride.ContentGen [--out DIR] [--seed N] [--only audio|models]";
var outDir = "content";
var seed = ContentGenerator.DefaultSeed;
var groups = ContentGenerator.Groups.ToList();
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--out" when value is not null:
            outDir = value;
            i++;
            break;
        case "--seed" when value is not null:
            if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out seed))
            {
                Console.Error.WriteLine($"--seed wants a whole number of 0 or more, not '{value}'.\n{usage}");
                return 2;
            }

            i++;
            break;
        case "--only" when value is not null:
            if (!ContentGenerator.Groups.Contains(value))
            {
                Console.Error.WriteLine($"--only wants one of {string.Join(", ", ContentGenerator.Groups)}, not '{value}'.\n{usage}");
                return 2;
            }

            groups = [value];
            i++;
            break;
        case "--help" or "-h":
            Console.WriteLine(usage);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'.\n{usage}");
            return 2;
    }
}

try
{
    foreach (var group in groups)
    {
        foreach (var file in ContentGenerator.Generate(seed, group))
        {
            var path = Path.Combine(outDir, file.RelativePath.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file.Bytes);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{file.RelativePath,-28} {file.Bytes.Length,10} bytes"));
        }
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Could not write under '{outDir}': {e.Message}");
    return 1;
}

return 0;
