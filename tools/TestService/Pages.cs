/*
 * Builds the HTML for the feedback thread and the admin overview, and handles the two forms that
 * add to a thread. Feedback and Admin read from ServiceStore and write into a StringBuilder,
 * passing stored and requested text through H on the way. PostFeedback and PostReply store one
 * message each, then redirect, so that the next GET draws the page with the new row in it. No
 * state is kept here; everything shown comes from the store or the request.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Hearthlands.TestService;

/// <summary>The two pages a person sees: the player's feedback page (opened by the game) and the overview.</summary>
internal static class Pages
{
    /// <summary>
    /// Both pages put this after their title. Feedback picks the class names team and me for each
    /// message, so renaming them here means changing them there too.
    /// </summary>
    private const string Style = """
        <style>body{font-family:sans-serif;background:#fff6e4;color:#4a3b2a;max-width:860px;margin:24px auto;padding:0 16px}
        h1{color:#e9873a}table{border-collapse:collapse;width:100%;margin-bottom:24px;font-size:14px}
        td,th{border:1px solid #f3e3c3;padding:4px 6px;text-align:left}.team{color:#2e7d32}.me{color:#4a3b2a}
        textarea{width:100%;height:80px}button{background:#5dbb46;color:#fff;border:0;padding:8px 18px;border-radius:8px}</style>
        """;

    /// <summary>
    /// Encodes quotes as well as angle brackets, so the result also fits inside the quoted action
    /// attribute of the feedback form. Null becomes an empty string.
    /// </summary>
    private static string H(string? s) => WebUtility.HtmlEncode(s ?? "");

    /// <summary>
    /// Takes Unix seconds and shows them in UTC: 86400 gives 1970-01-02 00:00. The invariant
    /// culture keeps the digits and separators the same on every machine.
    /// </summary>
    private static string Time(long t) => DateTimeOffset.FromUnixTimeSeconds(t).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>The player's thread with the team; opening it reads the replies, so the red point goes.</summary>
    public static IResult Feedback(ServiceStore store, HttpRequest r, long now)
    {
        // A missing query key reads as an empty string, not null, so checking the length is enough
        // below.
        string udid = r.Query["udid"].ToString(), uid = r.Query["uid"].ToString(), app = r.Query["appId"].ToString();
        var sb = new StringBuilder("<!doctype html><meta charset=utf-8><title>Hearthlands feedback</title>" + Style);
        sb.Append("<h1>Feedback</h1>");
        // Without a udid there is no thread to look up, so the page stops at a hint and offers no
        // form.
        if (udid.Length == 0) return Results.Content(sb.Append("<p>Open this page from the game.</p>").ToString(), "text/html; charset=utf-8");
        // The list is read before the store marks the replies as read, so unread replies are still
        // shown on this visit.
        foreach (var (team, text, time) in store.Thread(udid, markRead: true))
            sb.Append("<p class=").Append(team ? "team" : "me").Append("><b>").Append(team ? "Hearthlands team" : "You")
              .Append("</b> <small>").Append(Time(time)).Append("</small><br>").Append(H(text)).Append("</p>");
        // The ids travel in the action's query string because the form body carries only the text;
        // PostFeedback reads them back from there.
        sb.Append("<form method=post action=\"/feedback?appId=").Append(H(app)).Append("&amp;udid=").Append(H(udid))
          .Append("&amp;uid=").Append(H(uid)).Append("\"><textarea name=text></textarea><br><button>Send</button></form>");
        return Results.Content(sb.ToString(), "text/html; charset=utf-8");
    }

    public static async Task<IResult> PostFeedback(ServiceStore store, HttpRequest r, long now)
    {
        string udid = r.Query["udid"].ToString();
        // ReadFormAsync throws when the body is not a form, so such a request is treated as having
        // no text.
        var form = r.HasFormContentType ? await r.ReadFormAsync().ConfigureAwait(false) : null;
        string text = form?["text"].ToString().Trim() ?? "";
        // Blank messages are dropped silently. Math.Min keeps the range inside the string: 2500
        // characters are cut to 2000, 40 stay 40.
        if (udid.Length > 0 && text.Length > 0) store.AddFeedback(udid, r.Query["uid"].ToString(), false, text[..Math.Min(text.Length, 2000)], now);
        // The browser follows the redirect with a GET, so reloading does not send the message
        // again. The query string keeps the same thread open.
        return Results.Redirect("/feedback" + r.QueryString);
    }

    /// <summary>A team reply to a device's thread: the red point shows in the game until the page is opened.</summary>
    public static async Task<IResult> PostReply(ServiceStore store, HttpRequest r, long now)
    {
        var form = r.HasFormContentType ? await r.ReadFormAsync().ConfigureAwait(false) : null;
        string udid = form?["udid"].ToString() ?? "", text = form?["text"].ToString().Trim() ?? "";
        if (udid.Length == 0 || text.Length == 0) return Results.BadRequest("udid and text are needed");
        // The uid stays empty because a thread is found by udid alone; the flag true is what makes
        // the message count as an unread reply.
        store.AddFeedback(udid, "", true, text[..Math.Min(text.Length, 2000)], now);
        return Results.Redirect("/admin");
    }

    public static IResult Admin(ServiceStore store, string baseUrl)
    {
        var sb = new StringBuilder("<!doctype html><meta charset=utf-8><title>Game-center test service</title>" + Style);
        sb.Append("<h1>Game-center test service</h1><p>").Append(H(baseUrl)).Append(" — records in ").Append(H(store.Path)).Append("</p>");
        // The headings must match the selected columns in number and order, since Table pairs them
        // only by position. Times become UTC text in SQL.
        Table(sb, "Devices", ["udid", "package", "version", "first seen", "last seen"],
            store.Rows("SELECT udid, pkg_type, pkg_version, datetime(first_seen,'unixepoch'), datetime(last_seen,'unixepoch') FROM devices ORDER BY last_seen DESC"));
        // A session without a close record or heartbeat has NULL there, which Rows turns into an
        // empty cell.
        Table(sb, "Sessions", ["session", "device", "started", "closed", "last heartbeat"],
            store.Rows("SELECT sid, udid, datetime(started,'unixepoch'), datetime(closed,'unixepoch'), datetime(last_alive,'unixepoch') FROM sessions ORDER BY started DESC"));
        // Takes 100 rows in place of the default 50 of the other tables.
        Table(sb, "Records (newest first)", ["batch", "type", "session", "time", "account"],
            store.Rows("SELECT batch, type, sid, datetime(time,'unixepoch'), uid FROM logs ORDER BY id DESC", 100));
        Table(sb, "Orders", ["order", "device", "product", "status", "created"],
            store.Rows("SELECT order_id, udid, product_id, status, datetime(created,'unixepoch') FROM orders ORDER BY created DESC"));
        Table(sb, "Feedback", ["device", "from", "text", "read"],
            store.Rows("SELECT udid, CASE from_team WHEN 1 THEN 'team' ELSE 'player' END, text, read FROM feedback ORDER BY id DESC"));
        sb.Append("<h2>Reply to a device</h2><form method=post action=/admin/reply>udid <input name=udid size=40><br>")
          .Append("<textarea name=text></textarea><br><button>Reply</button></form>");
        return Results.Content(sb.ToString(), "text/html; charset=utf-8");
    }

    /// <summary>
    /// Encodes headings and cells alike, so callers pass plain text. With no rows the heading line
    /// still appears.
    /// </summary>
    private static void Table(StringBuilder sb, string title, string[] heads, List<string[]> rows)
    {
        sb.Append("<h2>").Append(H(title)).Append("</h2><table><tr>");
        foreach (var h in heads) sb.Append("<th>").Append(H(h)).Append("</th>");
        sb.Append("</tr>");
        foreach (var row in rows)
        {
            sb.Append("<tr>");
            foreach (var cell in row) sb.Append("<td>").Append(H(cell)).Append("</td>");
            sb.Append("</tr>");
        }

        sb.Append("</table>");
    }
}
