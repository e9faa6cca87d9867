using Duskride.ContentGen;

// Writes the game's generated sounds and models: dotnet run --project tools/ContentGen -- --out content
return Cli.Run(args, Console.Out, Console.Error);
