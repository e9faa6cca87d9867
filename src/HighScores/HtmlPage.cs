/*
 * Builds whole HTML pages as strings from score lists already in memory. RenderOverview puts the
 * main list and the other boards on one page, and RenderBoard shows a single board. Both start a
 * StringBuilder with Head, add headings through AppendTitle and rows through AppendTable, and
 * close with Foot. Names and titles come from clients and pass through the shared Encoder, while
 * board names are written as they are and must already be checked. Nothing changes between calls,
 * so requests can render at the same time.
 */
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

    /// <summary>
    /// Head leaves body and main open, and Foot closes them, so a page needs both around its
    /// content. The blank line before the closing quotes gives the text its final line break.
    /// </summary>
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
        /* A name may stack accents or run wide; its box clips it so it cannot draw over other rows. */
        td.name { max-width: 0; width: 60%; }
        td.name div { overflow: hidden; white-space: nowrap; text-overflow: ellipsis; padding: .1em 0; }
        td.when { color: #c9b8e0; font-size: .85rem; white-space: nowrap; }
        .unnamed { color: #a897bf; font-style: italic; }
        p.empty { padding: 1rem; background: rgb(10 5 25 / .55); border-radius: 8px; }
        h2 { margin: 2rem 0 .75rem; font-size: 1.25rem; color: #ffcf70; overflow: hidden; white-space: nowrap; text-overflow: ellipsis; }
        h2 a { color: inherit; text-decoration: none; }
        h2 a:hover { text-decoration: underline; }
        p.back a { color: #c9b8e0; }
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

    /// <summary>The main list (only headed when boards follow it) and then each board's best rows.</summary>
    public static string RenderOverview(IReadOnlyList<ScoreEntry> main, IReadOnlyList<PageSection> boards)
    {
        // The 200 characters per row are only an estimate to spare the builder from growing; a
        // longer page still fits because it grows on demand. Each board is counted as
        // TopListCache.PageRows rows, however many it really has.
        var page = new StringBuilder(Head, Head.Length + Foot.Length + ((main.Count + (boards.Count * TopListCache.PageRows)) * 200));
        // The invitation appears only when there is nothing at all to show. An empty main list
        // beside filled boards is simply left out.
        if (main.Count == 0 && boards.Count == 0)
            page.Append("<p class=\"empty\">No scores yet. Finish a ride and send yours!</p>\n");
        if (main.Count > 0)
        {
            // A lone main list needs no second heading under the page title; with boards below it,
            // the heading tells them apart.
            if (boards.Count > 0)
                page.Append("<h2>High scores</h2>\n");
            AppendTable(page, main);
        }

        foreach (var board in boards)
        {
            // The board name goes into the link unescaped, which holds only while names are
            // limited to [a-z0-9-]. The link has just a query, so it stays on the current path and
            // comes back as the "board" value that selects RenderBoard.
            page.Append("<section>\n<h2><a href=\"?board=").Append(board.Board).Append("\">");
            AppendTitle(page, board);
            page.Append("</a></h2>\n");
            AppendTable(page, board.Entries);
            page.Append("</section>\n");
        }

        return page.Append(Foot).ToString();
    }

    /// <summary>One board with its whole list, and the way back to all boards.</summary>
    public static string RenderBoard(PageSection board)
    {
        var page = new StringBuilder(Head, Head.Length + Foot.Length + (board.Entries.Count * 200));
        page.Append("<h2>");
        AppendTitle(page, board);
        page.Append("</h2>\n");
        // A board without rows still gets a full page with its heading and the link back, instead
        // of a table with no body.
        if (board.Entries.Count == 0)
            page.Append("<p class=\"empty\">No scores on this board yet.</p>\n");
        else
            AppendTable(page, board.Entries);
        // "./" drops the query, which leads back to the overview, and being relative it also works
        // below a path prefix.
        page.Append("<p class=\"back\"><a href=\"./\">All boards</a></p>\n");
        return page.Append(Foot).ToString();
    }

    /// <summary>
    /// Falls back from the title to the board name when no client gave a title. The bdi element
    /// keeps a right-to-left title from reordering the text around it.
    /// </summary>
    private static void AppendTitle(StringBuilder page, PageSection board)
    {
        // The board's name is checked to be [a-z0-9-]; a title comes from a client and is escaped.
        if (board.Board.Length == 0)
            page.Append("High scores");
        else
            page.Append("<bdi>").Append(Encoder.Encode(board.Title ?? board.Board)).Append("</bdi>");
    }

    /// <summary>
    /// Expects entries best first, because the rank is just the position: index 0 shows as 1, and
    /// two equal scores still get different ranks.
    /// </summary>
    private static void AppendTable(StringBuilder page, IReadOnlyList<ScoreEntry> entries)
    {
        page.Append("<table>\n<thead><tr><th>#</th><th>Name</th><th class=\"score\">Score</th><th>When (UTC)</th></tr></thead>\n<tbody>\n");
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            page.Append(CultureInfo.InvariantCulture, $"<tr><td class=\"rank\">{i + 1}</td><td class=\"name\"><div>");

            // <bdi> keeps a right-to-left name from reordering the rest of the row.
            if (entry.Name.Length == 0)
                page.Append("<span class=\"unnamed\">(no name)</span>");
            else
                page.Append("<bdi>").Append(Encoder.Encode(entry.Name)).Append("</bdi>");
            page.Append(CultureInfo.InvariantCulture, $"</div></td><td class=\"score\">{entry.Score}</td>");
            // Both forms are converted to UTC to match the column heading: 01:30 at offset +02:00
            // shows as 23:30 on the day before. The datetime attribute carries seconds and a
            // literal Z for machines, and the visible text stops at minutes.
            page.Append(CultureInfo.InvariantCulture, $"<td class=\"when\"><time datetime=\"{entry.Time.UtcDateTime:yyyy-MM-ddTHH:mm:ssZ}\">{entry.Time.UtcDateTime:yyyy-MM-dd HH:mm}</time></td></tr>\n");
        }

        page.Append("</tbody>\n</table>\n");
    }
}
