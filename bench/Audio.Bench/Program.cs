using System.Globalization;
using BenchmarkDotNet.Running;
using Duskride.Audio.Bench;

// dotnet run -c Release --project bench/Audio.Bench                 side-by-side report against ffmpeg
// dotnet run -c Release --project bench/Audio.Bench -- --seconds 60  the same on a shorter song
// dotnet run -c Release --project bench/Audio.Bench -- --ready       pick to playable against ffmpeg, 3 and 10 minutes
// dotnet run -c Release --project bench/Audio.Bench -- --bdn         BenchmarkDotNet suite
switch (args.FirstOrDefault())
{
    case "--cold":
        Console.WriteLine(ChildMeasurements.FirstImportMs(args[1]).ToString("R", CultureInfo.InvariantCulture));
        break;
    case "--warm-first":
        Console.WriteLine(ChildMeasurements.FirstImportAfterWarmUpMs(args[1]).ToString("R", CultureInfo.InvariantCulture));
        break;
    case "--ready-child":
        Console.WriteLine(ChildMeasurements.PickToPlayableMs(args[1]));
        break;
    case "--ready":
        ReadyTable.Run(args.Length > 1 ? [.. args[1..].Select(a => double.Parse(a, CultureInfo.InvariantCulture))] : [180, 600]);
        break;
    case "--memory":
        Console.WriteLine(ChildMeasurements.PeakMemory(args[1], args[2]));
        break;
    case "--bdn":
        BenchmarkSwitcher.FromTypes([typeof(DecodeBenchmarks)]).Run(args[1..]);
        break;
    default:
        var seconds = args.Length >= 2 && args[0] == "--seconds" ? double.Parse(args[1], CultureInfo.InvariantCulture) : 180;
        SideBySide.Run(seconds);
        break;
}
