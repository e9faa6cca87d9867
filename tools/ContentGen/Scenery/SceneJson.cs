using System.Globalization;
using System.Text;

namespace Duskride.ContentGen.Scenery;

/// <summary>
/// Writes a content file in the layout the scene and template files share: two-space indent, and a value stands on
/// one line when it fits in 150 columns (its trailing comma counted), else one key or item a line. Objects are
/// <see cref="JsonFields"/> (one marked <see cref="JsonFields.OneLine"/> stays on one line whatever its length); a
/// double always shows that it is one ("45.0"), a whole number never does.
/// </summary>
public static class SceneJson
{
    public const int Width = 150;

    public static string Write(object? value) => Dump(value, 0, 0) + "\n";

    private static string Dump(object? value, int indent, int prefix)
    {
        var line = OneLine(value);
        var count = value switch
        {
            JsonFields o => o.Count,
            System.Collections.IList l => l.Count,
            _ => 0,
        };
        if (count == 0 || prefix + line.Length <= Width || value is JsonFields { OneLine: true })
        {
            return line;
        }

        var pad = new string(' ', indent * 2);
        var sb = new StringBuilder();
        if (value is JsonFields obj)
        {
            sb.Append("{\n");
            for (var i = 0; i < obj.Count; i++)
            {
                var head = pad + "  " + Quote(obj[i].Key) + ": ";
                sb.Append(head).Append(Dump(obj[i].Value, indent + 1, head.Length + (i < obj.Count - 1 ? 1 : 0)));
                sb.Append(i < obj.Count - 1 ? ",\n" : "\n");
            }

            return sb.Append(pad).Append('}').ToString();
        }

        var list = (System.Collections.IList)value!;
        sb.Append("[\n");
        for (var i = 0; i < list.Count; i++)
        {
            sb.Append(pad).Append("  ").Append(Dump(list[i], indent + 1, pad.Length + 2 + (i < list.Count - 1 ? 1 : 0)));
            sb.Append(i < list.Count - 1 ? ",\n" : "\n");
        }

        return sb.Append(pad).Append(']').ToString();
    }

    private static string OneLine(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        string s => Quote(s),
        int i => i.ToString(CultureInfo.InvariantCulture),
        double d => Number(d),
        JsonFields o => "{" + string.Join(", ", o.Select(p => Quote(p.Key) + ": " + OneLine(p.Value))) + "}",
        System.Collections.IList l => "[" + string.Join(", ", l.Cast<object?>().Select(OneLine)) + "]",
        _ => throw new ArgumentException($"no JSON form for {value.GetType().Name}", nameof(value)),
    };

    /// <summary>The shortest text that reads back as the same double, with ".0" on a whole one.</summary>
    private static string Number(double d)
    {
        var text = d.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.', StringComparison.Ordinal) || text.Contains('E', StringComparison.Ordinal) ? text : text + ".0";
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s)
        {
            sb.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\t' => "\\t",
                _ when c < ' ' => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        }

        return sb.Append('"').ToString();
    }

    /// <summary>Rounded to three places as the first layout was (the exact decimal, then the double nearest it).</summary>
    public static double Round3(double d) => double.Parse(d.ToString("F3", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
