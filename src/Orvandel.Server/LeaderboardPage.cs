/*
 * Turns a list of score rows into one complete HTML document, returned as a string. Render writes
 * the head with the style inlined, then either a short paragraph for an empty list or a table with
 * one line per row, in the order the caller passed them. The title and each nickname go through
 * Escape before they reach the markup, while score and seed are read as numbers and formatted with
 * the invariant culture. The methods share no mutable state, so calls do not depend on each other.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Orvandel.Platform;

namespace Orvandel.Server;

/// <summary>
/// The leaderboard as one small page: rank, nickname, score and seed, best first. No script; every
/// nickname is escaped, and control characters show as U+FFFD. The rows carry no identity or tag.
/// </summary>
public static class LeaderboardPage
{
    /// <summary>
    /// The dash is outside ASCII, so the response has to be sent as UTF-8, the charset Render
    /// declares.
    /// </summary>
    public const string Title = "Orvandel — leaderboard";

    /// <summary>Nothing but the page's own inline style may load or run.</summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'unsafe-inline'; img-src 'none'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    /// <summary>
    /// Appended without escaping, so it must stay a constant. With the fixed table layout the
    /// header cells set the column widths, and the nickname column takes what is left and wraps.
    /// </summary>
    private const string Style = """
        :root { color-scheme: light; --ink: #1d2330; --muted: #5b6476; --band: #2c3e66; --row: #f3f5fa; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 16px/1.4 system-ui, "Noto Sans", "DejaVu Sans", sans-serif; color: var(--ink); background: #fff; }
        header { background: var(--band); color: #fff; padding: 18px 16px; }
        h1 { margin: 0 auto; max-width: 760px; font-size: 1.5rem; }
        main { max-width: 760px; margin: 0 auto; padding: 12px 8px 32px; }
        table { width: 100%; border-collapse: collapse; table-layout: fixed; }
        th, td { padding: 8px 6px; text-align: left; vertical-align: top; }
        th { color: var(--muted); font-size: .85rem; text-transform: uppercase; letter-spacing: .04em; border-bottom: 2px solid var(--band); }
        tbody tr:nth-child(odd) { background: var(--row); }
        .rank { width: 4.5em; }
        .score { width: 6.5em; text-align: right; }
        .seed { width: 11em; color: var(--muted); font-variant-numeric: tabular-nums; }
        td.name { overflow-wrap: anywhere; word-break: break-word; }
        td.score { font-weight: 600; font-variant-numeric: tabular-nums; }
        .empty { color: var(--muted); padding: 24px 6px; }
        @media (max-width: 520px) {
          body { font-size: 15px; }
          h1 { font-size: 1.25rem; }
          .seed { display: none; }
          .score { width: 5.5em; }
        }
        """;

    /// <summary>
    /// Rows must arrive best first: the rank is only the position in the list.
    /// </summary>
    public static string Render(IReadOnlyList<JsonObject> rows)
    {
        // The capacity is an estimate to save regrowth (100 rows give 18048 characters); a longer
        // page still fits.
        var b = new StringBuilder(2048 + rows.Count * 160);
        b.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n")
         .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
         .Append("<title>").Append(Escape(Title)).Append("</title>\n<style>\n").Append(Style).Append("\n</style>\n</head>\n<body>\n")
         .Append("<header><h1>").Append(Escape(Title)).Append("</h1></header>\n<main>\n");
        if (rows.Count == 0)
            b.Append("<p class=\"empty\">No scores yet.</p>\n");
        else
        {
            b.Append("<table>\n<thead><tr><th class=\"rank\">Rank</th><th class=\"name\">Nickname</th><th class=\"score\">Score</th><th class=\"seed\">Seed</th></tr></thead>\n<tbody>\n");
            for (int i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                // Index 0 shows as rank 1, and equal scores still get different ranks. An absent
                // nickname becomes an empty cell and an absent score or seed becomes 0, but a
                // value of the wrong JSON type makes the cast throw.
                b.Append("<tr><td class=\"rank\">").Append((i + 1).ToString(CultureInfo.InvariantCulture))
                 .Append("</td><td class=\"name\">").Append(Escape((string?)r[CloudContract.Nickname] ?? ""))
                 .Append("</td><td class=\"score\">").Append(((int?)r[CloudContract.Score] ?? 0).ToString(CultureInfo.InvariantCulture))
                 .Append("</td><td class=\"seed\">").Append(((long?)r[CloudContract.Seed] ?? 0).ToString(CultureInfo.InvariantCulture))
                 .Append("</td></tr>\n");
            }
            b.Append("</tbody>\n</table>\n");
        }
        b.Append("</main>\n</body>\n</html>\n");
        return b.ToString();
    }

    /// <summary>Text as HTML text or attribute value: markup characters as entities, controls and broken pairs as U+FFFD.</summary>
    public static string Escape(string text)
    {
        var b = new StringBuilder(text.Length + 16);
        // The loop sees single UTF-16 units and lets surrogates through unchanged, so mending
        // broken pairs is left to Clean.
        foreach (char c in CloudContract.Clean(text))
        {
            switch (c)
            {
                // Each input character is replaced once and the output is not scanned again, so
                // "<" gives "&lt;" and not "&amp;lt;".
                case '&': b.Append("&amp;"); break;
                case '<': b.Append("&lt;"); break;
                case '>': b.Append("&gt;"); break;
                case '"': b.Append("&quot;"); break;
                case '\'': b.Append("&#39;"); break;
                default:
                    // IsControl also covers tab and newline. The line and paragraph separators are
                    // not control characters, so they are named separately.
                    b.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? '\uFFFD' : c);
                    break;
            }
        }
        return b.ToString();
    }
}
