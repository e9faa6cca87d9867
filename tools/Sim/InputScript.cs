/*
 * Turns a JSON input script into a checked list of InputEvent values and tells a frame loop which
 * of them apply. Load reads the file and hands the text to Parse, which sends each array element
 * through ReadEvent and its small value readers; a bad value ends in a SimInputException that
 * names the event. During play, SimRunner calls ApplyHeld and then TakeDue with the frame's start
 * time. ApplyHeld works out held input afresh from the time alone, while TakeDue remembers in
 * _fired what it has handed out, so one instance delivers its one-off events a single time.
 */
using System.Globalization;
using System.Text.Json;
using Duskride.Runtime;

namespace Duskride.Sim;

/// <summary>
/// A JSON array of timed events: <c>{"at":1,"for":5,"hold":"Fire1"}</c>, <c>{"at":2,"for":1,"tilt":[0.3,0,0]}</c>,
/// <c>{"at":3,"for":0.1,"touch":[100,200]}</c>, <c>{"at":4,"press":"HUD/Pause"}</c>, <c>{"at":5,"pick":"song.ogg"}</c>,
/// <c>{"at":6,"ad":"reward"}</c>, <c>{"at":7,"key":"pause"}</c>. Anything else is an error naming the event.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Each name must match an InputEventKind member apart from case, because ReadEvent turns the
    /// name into the kind with Enum.Parse.
    /// </summary>
    private static readonly string[] Actions = ["hold", "tilt", "touch", "press", "pick", "ad", "key"];
    private static readonly string[] Keys = ["pause", "laneLeft", "laneRight"];
    private static readonly string[] Answers = ["reward", "close"];

    private readonly bool[] _fired;

    /// <summary>
    /// The list is kept by reference and _fired is sized once here, so the list must not grow
    /// afterwards.
    /// </summary>
    public InputScript(IReadOnlyList<InputEvent> events)
    {
        Events = events;
        _fired = new bool[events.Count];
    }

    public IReadOnlyList<InputEvent> Events { get; }

    public static InputScript Empty { get; } = new([]);

    public static InputScript Load(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimInputException($"{file}: cannot read the input script: {e.Message}");
        }
        return Parse(text, Path.GetFileName(file));
    }

    public static InputScript Parse(string json, string source = "input")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, so 1 is added to match what an editor shows.
            throw new SimInputException($"{source}: broken JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new SimInputException($"{source}: an input script is a JSON array of events");
            var events = new List<InputEvent>();
            var index = 0;
            foreach (var el in doc.RootElement.EnumerateArray())
                events.Add(ReadEvent(el, $"{source}: event {index++.ToString(CultureInfo.InvariantCulture)}"));
            return new InputScript(events);
        }
    }

    private static InputEvent ReadEvent(JsonElement el, string where)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw new SimInputException($"{where}: expected an object like {{\"at\": 1, \"for\": 2, \"hold\": \"Fire1\"}}");
        // Null means the key was absent, which keeps a missing "at" apart from a valid "at": 0.
        double? at = null, duration = null;
        string? action = null;
        JsonElement value = default;
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "at":
                    at = Seconds(p.Value, where, "at");
                    break;
                case "for":
                    duration = Seconds(p.Value, where, "for");
                    break;
                default:
                    if (!Actions.Contains(p.Name))
                        throw new SimInputException($"{where}: unknown key '{p.Name}'; an event has \"at\", \"for\" and one of {string.Join(", ", Actions)}");
                    if (action is not null)
                        throw new SimInputException($"{where}: one event does one thing, but it has both '{action}' and '{p.Name}'");
                    action = p.Name;
                    value = p.Value.Clone();
                    break;
            }
        }
        if (at is null)
            throw new SimInputException($"{where}: needs \"at\", the time in seconds");
        if (action is null)
            throw new SimInputException($"{where}: needs one of {string.Join(", ", Actions)}");
        var kind = Enum.Parse<InputEventKind>(action, ignoreCase: true);
        var held = kind is InputEventKind.Hold or InputEventKind.Tilt or InputEventKind.Touch;
        // The pattern fails both null and 0, so "for": 0, which Seconds accepts, is still refused
        // for a held kind.
        if (held && duration is not > 0)
            throw new SimInputException($"{where}: '{action}' needs \"for\", how many seconds it lasts");
        if (!held && duration is not null)
            throw new SimInputException($"{where}: '{action}' happens once and takes no \"for\"");
        // Press and Pick share the last arm, which takes any non-empty text; whether the target
        // exists is only found out when the event happens.
        return kind switch
        {
            InputEventKind.Hold => new InputEvent(at.Value, duration!.Value, kind, OneOf(value, ["Fire1"], where, action)),
            InputEventKind.Tilt => new InputEvent(at.Value, duration!.Value, kind, Vector: Numbers(value, 3, where, action)),
            InputEventKind.Touch => new InputEvent(at.Value, duration!.Value, kind, Vector: Numbers(value, 2, where, action)),
            InputEventKind.Ad => new InputEvent(at.Value, 0, kind, OneOf(value, Answers, where, action)),
            InputEventKind.Key => new InputEvent(at.Value, 0, kind, OneOf(value, Keys, where, action)),
            _ => new InputEvent(at.Value, 0, kind, Text(value, where, action)),
        };
    }

    /// <summary>
    /// The kind is tested first because GetDouble throws on anything but a number. -1, the string
    /// "1" and a value that overflows to infinity all end in the error.
    /// </summary>
    private static double Seconds(JsonElement el, string where, string key) =>
        el.ValueKind == JsonValueKind.Number && el.GetDouble() is >= 0 and var d && double.IsFinite(d)
            ? d
            : throw new SimInputException($"{where}: \"{key}\" must be a number of seconds, 0 or more");

    private static string Text(JsonElement el, string where, string action) =>
        el.ValueKind == JsonValueKind.String && el.GetString() is { Length: > 0 } s
            ? s
            : throw new SimInputException($"{where}: '{action}' takes a text");

    /// <summary>
    /// Matching is exact, so "fire1" is refused where "Fire1" is allowed.
    /// </summary>
    private static string OneOf(JsonElement el, string[] allowed, string where, string action)
    {
        var s = el.ValueKind == JsonValueKind.String ? el.GetString() : null;
        return s is not null && allowed.Contains(s)
            ? s
            : throw new SimInputException($"{where}: '{action}' takes one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))}");
    }

    /// <summary>
    /// The length must equal count exactly, which keeps the indexing below in range. A touch [100,
    /// 200] becomes (100, 200, 0), and ApplyHeld reads back just x and y.
    /// </summary>
    private static Vec3 Numbers(JsonElement el, int count, string where, string action)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != count || el.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
            throw new SimInputException($"{where}: '{action}' takes an array of {count.ToString(CultureInfo.InvariantCulture)} numbers");
        var n = el.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
        return new Vec3(n[0], n[1], count > 2 ? n[2] : 0);
    }

    /// <summary>The held state for a frame that starts at <paramref name="time"/>: later events of a kind win over earlier ones.</summary>
    public void ApplyHeld(double time, RawInput raw)
    {
        // Starting each frame from released is what ends a hold, tilt or touch once its time is
        // up. The pointer position is left alone, so it stays where the last touch put it.
        raw.fire1Held = false;
        raw.acceleration = Vec3.Zero;
        raw.pointerDown = false;
        foreach (var e in Events)
        {
            // The window includes its start and excludes its end. At 60 fps, "at": 1 with "for": 5
            // covers frames 60 to 359, 300 in all; frame 360 starts at 6 s and is out.
            if (!e.IsHeld || time < e.At - Epsilon || time >= e.At + e.For - Epsilon)
                continue;
            switch (e.Kind)
            {
                case InputEventKind.Hold:
                    raw.fire1Held = true;
                    break;
                case InputEventKind.Tilt:
                    raw.acceleration = e.Vector;
                    break;
                case InputEventKind.Touch:
                    raw.pointerDown = true;
                    raw.pointer = new Vec2(e.Vector.x, e.Vector.y);
                    break;
            }
        }
    }

    /// <summary>The one-off events due by <paramref name="time"/> that have not happened yet, in script order.</summary>
    public IEnumerable<InputEvent> TakeDue(double time)
    {
        // An event between two frame starts waits for the next one: at 60 fps, 1.01 s comes after
        // frame 60 (1 s), so it is handed out at frame 61 (about 1.0167 s).
        for (var i = 0; i < Events.Count; i++)
        {
            if (_fired[i] || Events[i].IsHeld || time < Events[i].At - Epsilon)
                continue;
            // Marked before the yield, so an event counts as taken even if the caller stops
            // enumerating there.
            _fired[i] = true;
            yield return Events[i];
        }
    }

    // Frame start times are sums of 1/fps; an event at 1 s must not slip a frame over rounding.
    private const double Epsilon = 1e-9;
}
