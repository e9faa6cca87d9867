using System.Globalization;

namespace Duskride.Runtime;

/// <summary>
/// Component faults, keyed by component class, callback and exception class — not by object, so a faulty component
/// on a hundred spawned copies with names of their own is one fault. The first is written in full with the object's
/// path and the stack; later ones are only counted, with a one-line sum every <see cref="SummaryEvery"/>.
/// </summary>
internal sealed class FaultLog(Log log)
{
    public const int SummaryEvery = 100;

    private readonly Dictionary<(Type component, string callback, Type exception), int> _counts = [];

    public void Report(Component c, string callback, Exception e)
    {
        var key = (c.GetType(), callback, e.GetType());
        _counts.TryGetValue(key, out var count);
        _counts[key] = ++count;
        var type = c.GetType().Name;
        if (count == 1)
            log.Diagnostic($"{PathOf(c)} ({type}) {callback} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        else if (count % SummaryEvery == 0)
            log.Diagnostic($"({type}) {callback} failed {count.ToString(CultureInfo.InvariantCulture)} times so far, the last on {PathOf(c)}: {e.GetType().Name}: {e.Message}");
    }

    private static string PathOf(Component c)
    {
        if (!c.IsAlive && !c.IsDestroyed)
            return c.GetType().Name;
        try
        {
            return c.sceneObject.Path;
        }
        catch (InvalidOperationException)
        {
            return "(detached)";
        }
    }
}
