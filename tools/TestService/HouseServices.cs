/*
 * Serves house ads and test accounts over HTTP, backed by one SQLite connection that lives as long
 * as the object. Map binds the routes; each ad or account handler first reads and records its form
 * through Form, may then stall in Hang, and only after that takes the lock and touches the
 * database. Exec, Scalar and Text wrap single statements, while methods that read rows or need
 * several statements to act as one hold the same lock around them. The constructor creates the
 * tables, so the object is usable at once, but the base address is asked for only when an ad is
 * answered.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace Hearthlands.TestService;

/// <summary>
/// The house ad service and the account service of the test service, on the same loopback address and in the
/// same SQLite file as the game center (their own tables). House ads: "/api/Adv/get_adv" answers the current
/// ad of an app and "/api/Adv/get_adv_reward" grants its reward once per device. Accounts: visitor, user-name
/// login and registration under "/ucenter/user/…". Passwords are kept only as salted PBKDF2-SHA256 hashes.
/// </summary>
public sealed class HouseServices : IDisposable
{
    /// <summary>
    /// The count is stored beside each hash, so changing it affects only passwords set afterwards;
    /// existing accounts still verify with their own count.
    /// </summary>
    public const int Pbkdf2Iterations = 100_000;

    private readonly SqliteConnection _db;
    /// <summary>
    /// Guards the single connection, which must not be used by two requests at once. The lock is
    /// re-entrant, so a method holding it can call Exec, Scalar or Text.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// A function rather than a string, because the service is built before the server has started
    /// and its port is known.
    /// </summary>
    private readonly Func<string> _baseUrl;

    public HouseServices(string dbPath, Func<string> baseUrl)
    {
        _baseUrl = baseUrl;
        // Without pooling, disposing the connection really closes the file instead of keeping a
        // handle open for reuse.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
        _db.Open();
        // The game center keeps its own tables in this file, so a statement that meets a lock
        // waits up to 5000 ms before failing. IF NOT EXISTS keeps the data of an earlier run.
        Exec("""
            PRAGMA busy_timeout=5000;
            CREATE TABLE IF NOT EXISTS house_ads (id INTEGER PRIMARY KEY, type INTEGER NOT NULL, url TEXT NOT NULL, img TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS house_ad_rewards (udid TEXT NOT NULL, adv_id INTEGER NOT NULL, time INTEGER, PRIMARY KEY (udid, adv_id));
            CREATE TABLE IF NOT EXISTS accounts (
                username TEXT PRIMARY KEY, salt BLOB NOT NULL, hash BLOB NOT NULL, iterations INTEGER NOT NULL,
                open_id TEXT NOT NULL, visitor_device TEXT, created INTEGER);
            CREATE TABLE IF NOT EXISTS account_logins (id INTEGER PRIMARY KEY AUTOINCREMENT, username TEXT, kind TEXT, time INTEGER);
            """);
        // Seeds an ad only into an empty table, so one set through PutAd survives a restart on the
        // same file.
        if (Scalar("SELECT COUNT(*) FROM house_ads") == 0)
            Exec("INSERT INTO house_ads (id, type, url, img) VALUES (1, 1, '/ads/app/1', '/ads/images/1.png')");
    }

    /// <summary>Makes the account service hang (no answer until it stops), to try the game's time limit.</summary>
    public bool AccountsHang { get; set; }

    /// <summary>Makes the house ad service hang.</summary>
    public bool AdsHang { get; set; }

    /// <summary>A picture answered instead of the drawn one (tests send broken or huge pictures with it).</summary>
    public byte[]? PictureOverride { get; set; }

    /// <summary>An ad record answered instead of the stored one (tests send broken records with it).</summary>
    public JsonNode? AdRecordOverride { get; set; }

    /// <summary>Requests answered, by path (tests read which were asked).</summary>
    public List<string> Requests { get; } = new();

    /// <summary>
    /// Ends requests held in Hang when the service shuts down. Left unset, it never cancels, and
    /// such a request ends only when the client leaves.
    /// </summary>
    public CancellationToken Stopping { get; set; }

    /// <summary>
    /// The three account routes share one handler, and the kind passed here selects its branch. The
    /// picture route ignores the name in the address, so every image name gets the same picture.
    /// </summary>
    public void Map(WebApplication app)
    {
        app.MapPost("/api/Adv/get_adv", GetAd);
        app.MapPost("/api/Adv/get_adv_reward", GetReward);
        app.MapGet("/ads/images/{name}", (string name) => Results.Bytes(PictureOverride ?? AdPicture(), "image/png"));
        app.MapGet("/ads/app/{id}", (string id) => Page("Orchard Friends", "A gentle game about an orchard and its friends (ad " + WebUtility.HtmlEncode(id) + ")."));
        app.MapPost("/ucenter/user/login_with_visitor", (HttpRequest r) => Account(r, "visitor"));
        app.MapPost("/ucenter/user/login_with_username", (HttpRequest r) => Account(r, "login"));
        app.MapPost("/ucenter/user/register_with_username", (HttpRequest r) => Account(r, "register"));
        app.MapGet("/ucenter/user/reset_password.html", () => Page("Reset password", "Ask the team to reset the password of a test account."));
        app.MapGet("/ucenter/user/license.html", () => Page("User agreement", "This is a local test service: nothing is kept beyond this machine."));
        app.MapGet("/user/my.html", () => Page("My account", "The account of this test service."));
    }

    // ---- house ads ------------------------------------------------------------------------------

    /// <summary>Sets the one ad an app gets (addresses may be relative to the service).</summary>
    public void PutAd(int id, int type, string url, string img)
    {
        // Holding the lock over both statements keeps a request from finding the table empty
        // between them. Reward rows are left alone, so an ad put back under an old id still counts
        // as rewarded for devices that had it.
        lock (_gate)
        {
            Exec("DELETE FROM house_ads");
            Exec("INSERT INTO house_ads (id, type, url, img) VALUES ($id, $type, $url, $img)", ("$id", id), ("$type", type), ("$url", url), ("$img", img));
        }
    }

    private async Task<IResult> GetAd(HttpRequest r)
    {
        // Reading the form comes before the hang test, so a request that never gets an answer is
        // still recorded.
        var form = await Form(r, "/api/Adv/get_adv").ConfigureAwait(false);
        if (AdsHang) return await Hang(r).ConfigureAwait(false);
        string udid = form.GetValueOrDefault("udid", "");
        if (udid.Length == 0) return Answer(0, null, "udid is required");
        // A JsonNode can have only one parent, and Answer attaches this one to a new object;
        // without the clone a second request would throw.
        if (AdRecordOverride != null) return Answer(1, AdRecordOverride.DeepClone(), "");
        lock (_gate)
        {
            // Takes the ad with the lowest id. The reader stays open while Scalar runs a second
            // query on the same connection, which works because both happen on this thread under
            // the lock.
            using var cmd = Command("SELECT id, type, url, img FROM house_ads ORDER BY id LIMIT 1");
            using var row = cmd.ExecuteReader();
            if (!row.Read()) return Answer(0, null, "No ad for this app");
            int id = row.GetInt32(0);
            var data = new JsonObject
            {
                ["id"] = id, ["type"] = row.GetInt32(1), ["url"] = Absolute(row.GetString(2)), ["img"] = Absolute(row.GetString(3)),
                ["rewarded"] = Scalar("SELECT COUNT(*) FROM house_ad_rewards WHERE udid = $u AND adv_id = $a", ("$u", udid), ("$a", id)) > 0,
            };
            return Answer(1, data, "");
        }
    }

    private async Task<IResult> GetReward(HttpRequest r)
    {
        var form = await Form(r, "/api/Adv/get_adv_reward").ConfigureAwait(false);
        if (AdsHang) return await Hang(r).ConfigureAwait(false);
        string udid = form.GetValueOrDefault("udid", "");
        // A missing adv_id reads as an empty string, which fails to parse, so absent and malformed
        // ids get the same answer.
        if (udid.Length == 0 || !int.TryParse(form.GetValueOrDefault("adv_id", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var adv))
            return Answer(0, null, "udid and adv_id are required");
        lock (_gate)
        {
            if (Scalar("SELECT COUNT(*) FROM house_ads WHERE id = $a", ("$a", adv)) == 0) return Answer(0, null, "Unknown ad");
            // The primary key (udid, adv_id) makes the grant single: the first insert changes 1
            // row and gives true, a repeat is ignored, changes 0 rows and gives false. A repeat is
            // still answered with code 1, so the client must read "reward".
            bool first = Exec("INSERT OR IGNORE INTO house_ad_rewards (udid, adv_id, time) VALUES ($u, $a, $t)",
                ("$u", udid), ("$a", adv), ("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds())) > 0;
            return Answer(1, new JsonObject { ["reward"] = first }, "");
        }
    }

    /// <summary>
    /// Counts one row per rewarded ad, including ads that PutAd has since replaced.
    /// </summary>
    public long RewardsGranted(string udid) => Scalar("SELECT COUNT(*) FROM house_ad_rewards WHERE udid = $u", ("$u", udid));

    private string Absolute(string address) => address.StartsWith('/') ? _baseUrl() + address : address;

    /// <summary>A drawn poster for another game: a sky, a hill and a sun, as a PNG.</summary>
    public static byte[] AdPicture()
    {
        const int w = 480, h = 300;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Pixels lie row by row from the top, four bytes each: with a width of 480, x = 2, y =
            // 1 starts at (480 + 2) * 4 = 1928.
            int i = (y * w + x) * 4;
            // The ridge swings between y = 170 and y = 250. Since y grows downwards, a pixel with
            // y above this value lies in the hill.
            double hill = 210 - 40 * Math.Sin(x / 70.0);
            // A disc of radius 45 around (380, 80), tested first so that it covers the sky. The
            // colour sums below stay within a byte for y up to 299: the hill's red ends at 90 + 37
            // = 127.
            bool sun = (x - 380) * (x - 380) + (y - 80) * (y - 80) < 45 * 45;
            (byte r, byte g, byte b) c = sun ? ((byte)255, (byte)206, (byte)64)
                : y > hill ? ((byte)(90 + y / 8), (byte)(170 - y / 10), (byte)70)
                : ((byte)(120 + y / 3), (byte)(190 + y / 8), (byte)245);
            px[i] = c.r;
            px[i + 1] = c.g;
            px[i + 2] = c.b;
            px[i + 3] = 255;
        }

        return Hearth.Platform.Png.Encode(w, h, px);
    }

    // ---- accounts -------------------------------------------------------------------------------

    private async Task<IResult> Account(HttpRequest r, string kind)
    {
        // The recorded path is built from the kind, not the route: a user-name login is listed as
        // "/ucenter/user/login".
        var form = await Form(r, "/ucenter/user/" + kind).ConfigureAwait(false);
        if (AccountsHang) return await Hang(r).ConfigureAwait(false);
        string device = form.GetValueOrDefault("device", ""), user = form.GetValueOrDefault("username", ""), pwd = form.GetValueOrDefault("pwd", "");
        if (form.GetValueOrDefault("appid", "").Length == 0) return Account(-1, "appid is required");
        // One lock covers the whole sign-in, so the check for a taken name and the insert after it
        // cannot be split by another request. It also covers Verify, which takes no lock itself.
        lock (_gate)
        {
            switch (kind)
            {
                case "visitor":
                {
                    if (device.Length == 0) return Account(-1, "device is required");
                    var name = Text("SELECT username FROM accounts WHERE visitor_device = $d", ("$d", device));
                    // Made for new and returning visitors alike, because only a hash is stored and
                    // an earlier password could not be sent back.
                    string password = RandomText(12);
                    if (name == null)
                    {
                        name = "guest_" + RandomText(8).ToLowerInvariant();
                        Create(name, password, device);
                    }
                    else
                    {
                        // The visitor's password is made anew at each visit: only the device can sign in as it.
                        SetPassword(name, password);
                    }

                    return Success(name, password, "visitor");
                }
                case "register":
                    // Refusals use different codes: -1 for a missing field, 1 for a malformed name
                    // or password, 2 for a taken name and 3 for a failed login.
                    if (!System.Text.RegularExpressions.Regex.IsMatch(user, "^[a-zA-Z0-9_]{6,16}$")) return Account(1, "The user name must be 6 to 16 letters, digits or _");
                    if (pwd.Length is < 6 or > 16) return Account(1, "The password must be 6 to 16 characters");
                    if (Text("SELECT username FROM accounts WHERE username = $n", ("$n", user)) != null) return Account(2, "That user name is taken");
                    Create(user, pwd, null);
                    return Success(user, pwd, "register");
                default:
                    // An unknown user and a wrong password get the same answer, since Verify
                    // returns false for both.
                    if (!Verify(user, pwd)) return Account(3, "Wrong user name or password");
                    return Success(user, pwd, "login");
            }
        }
    }

    private void Create(string user, string password, string? visitorDevice)
    {
        // A fresh salt for each account gives equal passwords different hashes. The open_id is 12
        // random bytes written as 24 hex digits, and a null visitorDevice marks a registered
        // account that no visitor lookup will match.
        var salt = RandomNumberGenerator.GetBytes(16);
        Exec("INSERT INTO accounts (username, salt, hash, iterations, open_id, visitor_device, created) VALUES ($n, $s, $h, $i, $o, $d, $t)",
            ("$n", user), ("$s", salt), ("$h", Hash(password, salt, Pbkdf2Iterations)), ("$i", Pbkdf2Iterations),
            ("$o", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12))), ("$d", visitorDevice), ("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
    }

    private void SetPassword(string user, string password)
    {
        // Replaces salt, hash and count together, as a hash can be checked only with the values it
        // was made from. The open_id is untouched, so a returning visitor keeps its identity
        // although the password changes.
        var salt = RandomNumberGenerator.GetBytes(16);
        Exec("UPDATE accounts SET salt = $s, hash = $h, iterations = $i WHERE username = $n",
            ("$n", user), ("$s", salt), ("$h", Hash(password, salt, Pbkdf2Iterations)), ("$i", Pbkdf2Iterations));
    }

    private bool Verify(string user, string password)
    {
        using var cmd = Command("SELECT salt, hash, iterations FROM accounts WHERE username = $n", ("$n", user));
        using var row = cmd.ExecuteReader();
        if (!row.Read()) return false;
        var salt = (byte[])row[0];
        var hash = (byte[])row[1];
        // Uses the count stored in the row rather than the constant, and compares in a time that
        // does not depend on where the bytes differ.
        return CryptographicOperations.FixedTimeEquals(hash, Hash(password, salt, row.GetInt32(2)));
    }

    /// <summary>
    /// The same password, salt and count give the same 32 bytes, which is what lets Verify
    /// recompute a stored hash.
    /// </summary>
    public static byte[] Hash(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);

    /// <summary>
    /// Expects the account row to exist already, so Create or SetPassword must run first. The plain
    /// password goes back in the answer because a visitor has no other way to learn it. Each call
    /// adds one row to the login log.
    /// </summary>
    private IResult Success(string user, string password, string kind)
    {
        Exec("INSERT INTO account_logins (username, kind, time) VALUES ($n, $k, $t)", ("$n", user), ("$k", kind), ("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        var openId = Text("SELECT open_id FROM accounts WHERE username = $n", ("$n", user)) ?? "";
        var data = new JsonObject { ["username"] = user, ["password"] = password, ["open_id"] = openId, ["token"] = RandomText(32) };
        return Results.Json(new JsonObject { ["code"] = 0, ["msg"] = "", ["data"] = data });
    }

    /// <summary>
    /// Here 0 means success and other codes are refusals, whereas the ad answers use 1 for success
    /// and 0 for refusal. Refusals carry an empty data object rather than null.
    /// </summary>
    private static IResult Account(int code, string msg) => Results.Json(new JsonObject { ["code"] = code, ["msg"] = msg, ["data"] = new JsonObject() });

    /// <summary>The sign-ins so far: user name and how ("visitor", "login", "register").</summary>
    public List<(string User, string Kind)> Logins()
    {
        lock (_gate)
        {
            var list = new List<(string, string)>();
            // The ids increase with each insert, so ordering by them gives the sign-ins in the
            // order they happened.
            using var cmd = Command("SELECT username, kind FROM account_logins ORDER BY id");
            using var row = cmd.ExecuteReader();
            while (row.Read()) list.Add((row.GetString(0), row.GetString(1)));
            return list;
        }
    }

    /// <summary>Every stored column of an account, as text (tests check that no password is among them).</summary>
    public List<string> StoredAccountText()
    {
        lock (_gate)
        {
            var list = new List<string>();
            using var cmd = Command("SELECT * FROM accounts");
            using var row = cmd.ExecuteReader();
            // Blobs are decoded as UTF-8, so a password stored as raw bytes would show up as
            // readable text too. A NULL column yields an empty string.
            while (row.Read())
                for (int i = 0; i < row.FieldCount; i++)
                    list.Add(row[i] is byte[] b ? Encoding.UTF8.GetString(b) : Convert.ToString(row[i], CultureInfo.InvariantCulture) ?? "");
            return list;
        }
    }

    // ---- plumbing -------------------------------------------------------------------------------

    private async Task<Dictionary<string, string>> Form(HttpRequest r, string path)
    {
        // Requests run concurrently and List is not thread-safe. This uses the list's own lock, so
        // recording never waits for database work.
        lock (Requests) Requests.Add(path);
        var d = new Dictionary<string, string>();
        // A body that is not a form gives an empty dictionary, so handlers treat every field as
        // missing. The keys are case-sensitive: "UDID" does not count as "udid".
        if (!r.HasFormContentType) return d;
        var form = await r.ReadFormAsync().ConfigureAwait(false);
        foreach (var (k, v) in form) d[k] = v.ToString();
        return d;
    }

    private async Task<IResult> Hang(HttpRequest r)
    {
        try
        {
            // Waits until the service stops or the client disconnects, whichever comes first.
            // Either one surfaces as a cancellation, which is swallowed so that the handler ends
            // normally with 503.
            await Task.Delay(Timeout.Infinite, CancellationTokenSource.CreateLinkedTokenSource(Stopping, r.HttpContext.RequestAborted).Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }

        return Results.StatusCode(503);
    }

    private static IResult Answer(int code, JsonNode? data, string msg) => Results.Json(new JsonObject { ["code"] = code, ["data"] = data, ["msg"] = msg });

    /// <summary>
    /// The title is encoded here but the text is inserted as markup, so a caller must encode any
    /// request value in it, as the ad page does with its id.
    /// </summary>
    private static IResult Page(string title, string text) =>
        Results.Content("<!doctype html><meta charset=utf-8><title>" + WebUtility.HtmlEncode(title) + "</title><h1>" + WebUtility.HtmlEncode(title) + "</h1><p>" + text + "</p>",
            "text/html; charset=utf-8");

    private static string RandomText(int n)
    {
        // Leaves out I, O, l, 0 and 1, which are easily confused when read or typed.
        const string chars = "ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz23456789";
        var sb = new StringBuilder(n);
        for (int i = 0; i < n; i++) sb.Append(chars[RandomNumberGenerator.GetInt32(chars.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// Takes no lock, so the caller must hold the gate until it has finished with the command and
    /// any reader, and must dispose both. A null value becomes DBNull, which SQLite stores as NULL.
    /// </summary>
    private SqliteCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows changed, which GetReward uses to tell a first grant from a
    /// repeat.
    /// </summary>
    private int Exec(string sql, params (string, object?)[] args)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, args);
            return cmd.ExecuteNonQuery();
        }
    }

    private long Scalar(string sql, params (string, object?)[] args)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, args);
            // A query that returns no row gives null, which converts to 0.
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    private string? Text(string sql, params (string, object?)[] args)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, args);
            // Gives null both when no row matches and when the column is NULL, so callers cannot
            // tell the two apart.
            return cmd.ExecuteScalar() as string;
        }
    }

    /// <summary>
    /// Call it only after the web host has stopped, as GameCenterService does, or a running handler
    /// would lose its connection.
    /// </summary>
    public void Dispose() => _db.Dispose();
}
