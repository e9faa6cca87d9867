using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Duskride.HighScores;

/// <summary>The list as a page a browser shows without any script.</summary>
internal static class HtmlPage
{
    // Escapes markup characters but leaves letters of every script readable in the page source.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    private const string Head = """
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Duskride high scores</title>
        <style>
        :root { color-scheme: dark; }
        body { margin: 0; min-height: 100vh; background: linear-gradient(#1b1033, #3a1c4a 60%, #b5523b);
               color: #f4ecff; font: 16px/1.4 system-ui, sans-serif; }
        main { max-width: 40rem; margin: 0 auto; padding: 2rem 1rem; }
        h1 { margin: 0 0 1.5rem; font-size: 2rem; letter-spacing: .08em; text-transform: uppercase;
             color: #ffcf70; text-shadow: 0 0 12px #ff7a45; }
        table { width: 100%; border-collapse: collapse; background: rgb(10 5 25 / .55); border-radius: 8px; overflow: hidden; }
        th, td { padding: .5rem .75rem; text-align: left; }
        th { background: rgb(255 255 255 / .08); font-weight: 600; font-size: .85rem; text-transform: uppercase; letter-spacing: .05em; }
        tbody tr:nth-child(even) { background: rgb(255 255 255 / .04); }
        td.rank, td.score { font-variant-numeric: tabular-nums; }
        td.score { text-align: right; font-weight: 700; color: #ffcf70; }
        th.score { text-align: right; }
        td.name { overflow-wrap: anywhere; }
        td.when { color: #c9b8e0; font-size: .85rem; white-space: nowrap; }
        .unnamed { color: #a897bf; font-style: italic; }
        p.empty { padding: 1rem; background: rgb(10 5 25 / .55); border-radius: 8px; }
        </style>
        </head>
        <body>
        <main>
        <h1>Duskride high scores</h1>

        """;

    private const string Foot = """
        </main>
        </body>
        </html>

        """;

    public static string Render(IReadOnlyList<ScoreEntry> entries)
    {
        var page = new StringBuilder(Head, Head.Length + Foot.Length + (entries.Count * 200));
        if (entries.Count == 0)
        {
            page.Append("<p class=\"empty\">No scores yet. Finish a ride and send yours!</p>\n");
        }
        else
        {
            page.Append("<table>\n<thead><tr><th>#</th><th>Name</th><th class=\"score\">Score</th><th>When (UTC)</th></tr></thead>\n<tbody>\n");
            for (var i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                page.Append(CultureInfo.InvariantCulture, $"<tr><td class=\"rank\">{i + 1}</td><td class=\"name\">");

                // <bdi> keeps a right-to-left name from reordering the rest of the row.
                if (entry.Name.Length == 0)
                    page.Append("<span class=\"unnamed\">(no name)</span>");
                else
                    page.Append("<bdi>").Append(Encoder.Encode(entry.Name)).Append("</bdi>");
                page.Append(CultureInfo.InvariantCulture, $"</td><td class=\"score\">{entry.Score}</td>");
                page.Append(CultureInfo.InvariantCulture, $"<td class=\"when\"><time datetime=\"{entry.Time.UtcDateTime:yyyy-MM-ddTHH:mm:ssZ}\">{entry.Time.UtcDateTime:yyyy-MM-dd HH:mm}</time></td></tr>\n");
            }

            page.Append("</tbody>\n</table>\n");
        }

        return page.Append(Foot).ToString();
    }
}
