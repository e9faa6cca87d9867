using Duskride.Startup.Bench;

// Start-up of the published game against a bare Raylib-cs window published the same way (self-contained,
// ReadyToRun); both run fresh, alternately, under the same display. See StartupTable.
//   packaging/publish-linux.sh && bench/Startup.Bench/run.sh
return args.FirstOrDefault() switch
{
    "--bare" => BareWindow.Run(),
    "--compare" when args.Length >= 3 => StartupTable.Run(args[1], args[2], args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 9),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("Duskride.Startup.Bench --bare | --compare GAME_EXECUTABLE BARE_EXECUTABLE [RUNS]");
    return 2;
}
