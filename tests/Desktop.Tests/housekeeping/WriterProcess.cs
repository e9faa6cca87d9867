using Duskride.Platform.GameServices;

namespace Duskride.Desktop.Tests;

/// <summary>
/// The test assembly run as a program: "write-until-killed FOLDER" saves the preferences and reports a games-services
/// best over and over, printing each number once both writes have returned, until it is killed.
/// </summary>
public static class WriterProcess
{
    public const string Verb = "write-until-killed";

    public static int Main(string[] args)
    {
        if (args is not [Verb, var folder])
            return 2;
        var preferences = new PreferencesStore(Path.Combine(folder, "settings.json"), Console.Error.WriteLine);
        using var games = new GamesStore(Path.Combine(folder, "games-services.sqlite"));
        for (var i = games.Best("sun", "rider") ?? 0; ; i++)
        {
            var prefs = new HostPreferences { LastName = "rider-" + i, RiderTag = new string('r', (int)(i % 500)) };
            if (!preferences.Save(prefs))
                return 1;
            games.ReportScore("sun", "rider", i);
            games.ReportProgress("sun-round-" + (i % 7), Math.Min(100, i % 101));
            Console.WriteLine(i);
        }
    }
}
