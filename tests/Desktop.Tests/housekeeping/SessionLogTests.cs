/*
 * Checks the session log's time stamps, file naming, clean-up of old runs and splitting into
 * parts. Every log is opened through the Open helper on a temporary folder, with a clock the test
 * moves by hand, so the expected stamps are exact. The tests write through the log and then judge
 * only the files left in the folder.
 */
using System.Text.RegularExpressions;

namespace Duskride.Desktop.Tests;

public sealed partial class SessionLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("duskride-logs-").FullName;
    /// <summary>
    /// The log gets a lambda that reads this field, so assigning a new time changes what an open
    /// log sees on its next reading.
    /// </summary>
    private DateTime _now = new(2026, 12, 24, 20, 0, 0);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The pattern ends in the two spaces after the milliseconds, so a stamped line with no text
    /// still matches.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}  ")]
    private static partial Regex Stamp();

    private SessionLog Open(long partBytes = SessionLog.DefaultPartBytes)
    {
        var log = SessionLog.Open(_dir, out var problem, partBytes, () => _now);
        Assert.Null(problem);
        return log!;
    }

    [Fact]
    public void Every_line_starts_with_the_time_even_when_it_arrives_in_pieces()
    {
        string path;
        using (var log = Open())
        {
            path = log.FirstPath;
            log.Write("Sign in");
            log.Write(" success\nHandleInterstitialLoaded event received\n");
            // The clock moves between lines, so the first two carry .000 and the last three
            // 01.234. The double newline below makes one of those three an empty line, which is
            // stamped too.
            _now = _now.AddMilliseconds(1234);
            log.Write("Accelerometer x: 0,1 ünïcode\n\n");
            log.WriteLine("host notice");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(5, lines.Length);
        Assert.All(lines, l => Assert.Matches(Stamp(), l));
        Assert.Equal("2026-12-24 20:00:00.000  Sign in success", lines[0]);
        Assert.Equal("2026-12-24 20:00:01.234  Accelerometer x: 0,1 ünïcode", lines[2]);
        Assert.Equal("2026-12-24 20:00:01.234  ", lines[3]);
    }

    [Fact]
    public void The_last_five_runs_stay_so_a_crashed_run_survives_two_relaunches()
    {
        // Logs of the older version count as runs too.
        File.WriteAllText(Path.Combine(_dir, "duskride.1.log"), "old\n");
        // The write time in 2020 makes this the oldest file in the folder.
        File.SetLastWriteTimeUtc(Path.Combine(_dir, "duskride.1.log"), new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var paths = new List<string>();
        for (var run = 0; run < 7; run++)
        {
            using var log = Open();
            log.WriteLine($"run {run}");
            paths.Add(log.FirstPath);
            File.SetLastWriteTimeUtc(log.FirstPath, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(run));
            _now = _now.AddMinutes(26);
        }
        var left = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Seven runs and the old file make eight. Skipping the first two paths leaves runs 2 to 6,
        // so the old file must be gone as well.
        Assert.Equal(paths.Skip(2).Select(Path.GetFileName), left);
    }

    [Fact]
    public void Two_starts_in_the_same_second_get_two_files()
    {
        using var a = Open();
        using var b = Open();
        Assert.NotEqual(a.FirstPath, b.FirstPath);
    }

    [Fact]
    public void A_long_run_keeps_its_first_part_and_its_latest_two_within_the_size_cap()
    {
        const int cap = 1000;
        using (var log = Open(partBytes: cap))
        {
            // Each line takes 51 bytes, 25 of them the stamp, so 500 lines come to 25,500 bytes,
            // far more than three parts of 1000 can hold.
            for (var i = 0; i < 500; i++)
                log.Write($"Beat line {i:D4} ..........\n");
        }
        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(3, files.Length);
        var first = File.ReadAllLines(Directory.GetFiles(_dir, "*0000.log").Single());
        Assert.EndsWith("Beat line 0000 ..........", first[0], StringComparison.Ordinal);
        // Longer names sort first, so a part number with more digits beats one with fewer, and
        // ordinal order settles names of equal length.
        var last = Directory.GetFiles(_dir, "*.part*.log").OrderByDescending(f => f.Length).ThenByDescending(f => f, StringComparer.Ordinal).First();
        Assert.EndsWith("Beat line 0499 ..........", File.ReadAllLines(last)[^1], StringComparison.Ordinal);
        // The 80 bytes of slack leave room for one whole line of 51 bytes past the cap.
        Assert.All(Directory.GetFiles(_dir), f => Assert.InRange(new FileInfo(f).Length, 1, cap + 80));
    }
}
