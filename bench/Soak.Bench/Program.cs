using System.Diagnostics;
using System.Globalization;
using Duskride.Sim.Soak;

// Hours of play under the headless runner: each route played round trip after round trip, with the managed heap
// after a full collection, the scene objects still reachable and the ad stand-in's ads printed once per virtual hour.
//   dotnet run -c Release --project bench/Soak.Bench -- [--hours 10] [--route sun|moon|beat|all] [--seed 1]
var hours = 10.0;
var routes = SoakRoute.All;
var seed = 1;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--hours" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h > 0:
            hours = h;
            i++;
            break;
        case "--route" when value == "all":
            i++;
            break;
        case "--route" when value is not null && SoakRoute.Find(value) is { } route:
            routes = [route];
            i++;
            break;
        case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: Soak.Bench [--hours 10] [--route sun|moon|beat|all] [--seed 1]");
            return 2;
    }
}

Console.WriteLine("route  hour  cycles  heap MB  scene objects  stand-in ads  frame µs (wall, mean)");
foreach (var route in routes)
{
    using var cycle = new SceneCycle(route, seed, Console.Error);
    Print(route, 0, cycle, 0);
    for (var hour = 1; hour <= Math.Ceiling(hours); hour++)
    {
        var seconds = Math.Min(3600, (hours - (hour - 1)) * 3600);
        var frames = cycle.Engine.Time.FrameCount;
        var clock = Stopwatch.StartNew();
        cycle.PlayFor(seconds);
        var perFrame = clock.Elapsed.TotalMicroseconds / Math.Max(1, cycle.Engine.Time.FrameCount - frames);
        Print(route, hour, cycle, perFrame);
    }
}
return 0;

static void Print(SoakRoute route, int hour, SceneCycle cycle, double microsPerFrame)
{
    var objects = cycle.Census.Reachable();
    var heap = SceneCensus.HeapAfterFullCollection() / (1024.0 * 1024.0);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{route.Name,-5}  {hour,4}  {cycle.Cycles,6}  {heap,7:F1}  {objects,13}  {cycle.StandInAds,12}  {microsPerFrame,8:F1}"));
}
