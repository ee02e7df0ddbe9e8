/*
 * Keeps the service's state in SQLite over a single connection that _gate guards. Methods that
 * touch the database hold _gate, build their statement with Command and run it through Exec,
 * Scalar or a reader. The constructor opens the file, creates missing tables and seeds defaults
 * before anyone else can use the store. An order moves from created through Pay to paid and
 * through Collect to collected; a team reply moves from unread to read through Thread.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Hearthlands.TestService;

/// <summary>
/// What the test service keeps, in one SQLite file: devices, sessions and every reported record, heartbeats,
/// the server configuration, the catalogue, orders with their payment and delivery, and feedback messages.
/// One connection, one request at a time; each change is its own transaction.
/// </summary>
public sealed class ServiceStore : IDisposable
{
    private readonly SqliteConnection _db;
    /// <summary>
    /// Monitor locks are re-entrant, so a method holding this may call others that take it, as
    /// Report does with Scalar and SeedDefaults with PutProduct.
    /// </summary>
    private readonly object _gate = new();

    public ServiceStore(string path)
    {
        Path = path;
        // The path is made full first, so a bare file name resolves to the current directory.
        // System.IO is spelled out because the Path property hides the class name here.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Without pooling, disposing the connection really closes the file instead of keeping it
        // open for reuse.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        // These steps run in order: the tables must exist before SeedDefaults counts their rows.
        // No lock is needed for Exec yet, as no other thread has the object.
        Exec("PRAGMA journal_mode=WAL;");
        Exec(Schema);
        SeedDefaults();
    }

    public string Path { get; }

    /// <summary>
    /// Runs at each start and leaves existing tables as they are. A column added to this text
    /// therefore reaches only new files; an older file would need its own ALTER TABLE.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS devices (
            udid TEXT PRIMARY KEY, app_id TEXT, pkg_type TEXT, pkg_version TEXT, info TEXT,
            first_seen INTEGER, last_seen INTEGER);
        CREATE TABLE IF NOT EXISTS sessions (
            sid TEXT PRIMARY KEY, udid TEXT, started INTEGER, closed INTEGER, last_alive INTEGER);
        CREATE TABLE IF NOT EXISTS logs (
            id INTEGER PRIMARY KEY AUTOINCREMENT, batch INTEGER, type TEXT, sid TEXT, time INTEGER,
            uid TEXT, name TEXT, record TEXT, received INTEGER);
        CREATE TABLE IF NOT EXISTS batches (
            id INTEGER PRIMARY KEY AUTOINCREMENT, udid TEXT, time INTEGER, received INTEGER, count INTEGER);
        CREATE TABLE IF NOT EXISTS heartbeats (
            id INTEGER PRIMARY KEY AUTOINCREMENT, sid TEXT, received INTEGER);
        CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY, value TEXT);
        CREATE TABLE IF NOT EXISTS products (
            id INTEGER PRIMARY KEY, name TEXT NOT NULL, payload TEXT NOT NULL, info TEXT NOT NULL,
            us_price REAL NOT NULL, cn_price REAL NOT NULL, display_order INTEGER NOT NULL,
            app_store_id TEXT NOT NULL DEFAULT '', google_play_id TEXT NOT NULL DEFAULT '');
        CREATE TABLE IF NOT EXISTS orders (
            order_id TEXT PRIMARY KEY, udid TEXT, uid TEXT, product_id INTEGER, count INTEGER, pay_type TEXT,
            us_price REAL, cn_price REAL, status TEXT, created INTEGER, paid INTEGER, collected INTEGER);
        CREATE TABLE IF NOT EXISTS feedback (
            id INTEGER PRIMARY KEY AUTOINCREMENT, udid TEXT, uid TEXT, from_team INTEGER, text TEXT,
            time INTEGER, read INTEGER);
        """;

    /// <summary>The configuration and catalogue a fresh file starts with.</summary>
    private void SeedDefaults()
    {
        lock (_gate)
        {
            // Only the config key is checked, so both settings are seeded together and a changed
            // config survives a restart.
            if (Scalar("SELECT COUNT(*) FROM settings WHERE key = 'config'") == 0)
            {
                SetSetting("config", DefaultConfig);
                SetSetting("hbTime", "60");
            }

            // An emptied table counts as fresh: after ClearProducts, the next start on the same
            // file puts the default catalogue back.
            if (Scalar("SELECT COUNT(*) FROM products") == 0)
            {
                foreach (var p in DefaultCatalogue) PutProduct(p);
            }
        }
    }

    /// <summary>
    /// Must stay a JSON object, because Config answers anything else that parses with an empty one.
    /// </summary>
    public const string DefaultConfig = """
        {"SupportIAP":true,"SupportFeedback":true,"SupportUserCenter":false,"SupportShare":false,"SupportVerify":false,"InterAd":{"GiftBox":3},"AdHideTime":[1,7],"share_url":""}
        """;

    /// <summary>
    /// A free pack and six plain packs, four of them discounted (so the daily pick has a choice); "rate" is the
    /// percentage off, and "USori"/"CNori" the prices before it.
    /// </summary>
    public static readonly IReadOnlyList<Product> DefaultCatalogue =
    [
        new(100, "Free diamonds", 20, 0f, 0f, 0, """{"name":"Free diamonds","img":"i_shop_diamond0","desc":"Watch a video"}"""),
        new(101, "Handful of diamonds", 60, 0.99f, 6f, 1, """{"name":"Handful","img":"i_shop_diamond1","rate":25,"USori":1.29,"CNori":8}"""),
        new(102, "Pouch of diamonds", 300, 4.99f, 30f, 2, """{"name":"Pouch","img":"i_shop_diamond2"}"""),
        new(103, "Bag of diamonds", 680, 9.99f, 68f, 3, """{"name":"Bag","img":"i_shop_diamond3","rate":30,"USori":14.49,"CNori":98}"""),
        new(104, "Chest of diamonds", 1280, 19.99f, 128f, 4, """{"name":"Chest","img":"i_shop_diamond4","rate":40,"USori":32.99,"CNori":218}"""),
        new(105, "Crate of diamonds", 3280, 49.99f, 328f, 5, """{"name":"Crate","img":"i_shop_diamond5","rate":50,"USori":99.99,"CNori":648}"""),
        new(106, "Vault of diamonds", 6480, 99.99f, 648f, 6, """{"name":"Vault","img":"i_shop_diamond6"}"""),
    ];

    /// <summary>
    /// Diamonds is the amount granted, stored as a JSON array. Info is kept as text but must be
    /// valid JSON, since Catalogue parses it on each read.
    /// </summary>
    public sealed record Product(int Id, string Name, int Diamonds, float UsPrice, float CnPrice, int Order, string Info);

    public void PutProduct(Product p)
    {
        lock (_gate)
        {
            // A row with the same id is replaced whole, so its two store ids fall back to the
            // empty default. Diamonds of 300 become the payload [300]. The float prices widen to
            // double here, 0.99 to about 0.99000001, which is why readers round them to two
            // places.
            Exec("""
                INSERT OR REPLACE INTO products (id, name, payload, info, us_price, cn_price, display_order)
                VALUES ($id, $name, $payload, $info, $us, $cn, $order)
                """, ("$id", p.Id), ("$name", p.Name), ("$payload", "[" + p.Diamonds.ToString(CultureInfo.InvariantCulture) + "]"),
                ("$info", p.Info), ("$us", p.UsPrice), ("$cn", p.CnPrice), ("$order", p.Order));
        }
    }

    public void ClearProducts()
    {
        lock (_gate) Exec("DELETE FROM products");
    }

    // ---- settings ----------------------------------------------------------------------------

    public string? GetSetting(string key)
    {
        lock (_gate)
        {
            // Gives null when the key has no row, which the callers below turn into their own
            // default.
            using var cmd = Command("SELECT value FROM settings WHERE key = $k", ("$k", key));
            return cmd.ExecuteScalar() as string;
        }
    }

    public void SetSetting(string key, string value)
    {
        lock (_gate) Exec("INSERT OR REPLACE INTO settings (key, value) VALUES ($k, $v)", ("$k", key), ("$v", value));
    }

    /// <summary>
    /// Parsed anew on each call, so changing the returned object stores nothing; use SetSetting for
    /// that. A missing setting gives an empty object, malformed JSON throws.
    /// </summary>
    public JsonObject Config => JsonNode.Parse(GetSetting("config") ?? "{}") as JsonObject ?? new JsonObject();

    /// <summary>
    /// Zero stands for a missing value or one that is not a whole number.
    /// </summary>
    public int HeartbeatSeconds => int.TryParse(GetSetting("hbTime"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    // ---- reports -----------------------------------------------------------------------------

    /// <summary>Keeps one reported batch whole; gives whether the device was new.</summary>
    public bool Report(JsonObject p, long now)
    {
        lock (_gate)
        {
            // Device, batch, records and sessions are written together. If anything throws before
            // Commit, disposing the transaction rolls all of it back.
            using var tx = _db.BeginTransaction();
            bool isNew = false;
            // A report without a logs array still leaves a batch row, with count 0.
            var logs = p["logs"] as JsonArray ?? new JsonArray();
            string? udid = Str(p, "udid");
            // Without a udid no device row is written and the result stays false, but the batch
            // and its records are kept under an empty udid.
            if (!string.IsNullOrEmpty(udid))
            {
                // Has to be asked before the upsert, after which the row would exist in either
                // case.
                isNew = Scalar("SELECT COUNT(*) FROM devices WHERE udid = $u", ("$u", udid)) == 0;
                // The conflict branch leaves first_seen out, so it keeps the time of the first
                // report while the other columns take the newest values.
                Exec("""
                    INSERT INTO devices (udid, app_id, pkg_type, pkg_version, info, first_seen, last_seen)
                    VALUES ($u, $a, $t, $v, $i, $now, $now)
                    ON CONFLICT(udid) DO UPDATE SET app_id = $a, pkg_type = $t, pkg_version = $v, info = $i, last_seen = $now
                    """, ("$u", udid), ("$a", Str(p, "appId") ?? ""), ("$t", Str(p, "pkgType") ?? ""),
                    ("$v", Str(p, "pkgVersion") ?? ""), ("$i", p["info"]?.ToJsonString() ?? "{}"), ("$now", now));
            }

            // The count is the array's length, including entries the loop below skips for not
            // being objects.
            Exec("INSERT INTO batches (udid, time, received, count) VALUES ($u, $t, $now, $n)",
                ("$u", udid ?? ""), ("$t", Long(p, "time")), ("$now", now), ("$n", logs.Count));
            // Must directly follow the batch insert, since each log insert below changes the last
            // row id.
            long batch = Scalar("SELECT last_insert_rowid()");
            // Example: an open for s1 at 100, the bare number 7 and a close for s1 at 160 give a
            // batch count of 3, two log rows, and session s1 started at 100 and closed at 160.
            foreach (var node in logs)
            {
                if (node is not JsonObject log) continue;
                string type = Str(log, "type") ?? "";
                string sid = Str(log, "sid") ?? "";
                long time = Long(log, "time");
                // Missing strings are stored as empty, so Logs can read them without null checks.
                // The record column keeps the whole JSON, including fields without a column of
                // their own.
                Exec("""
                    INSERT INTO logs (batch, type, sid, time, uid, name, record, received)
                    VALUES ($b, $type, $sid, $time, $uid, $name, $rec, $now)
                    """, ("$b", batch), ("$type", type), ("$sid", sid), ("$time", time), ("$uid", Str(log, "uid") ?? ""),
                    ("$name", Str(log, "name") ?? ""), ("$rec", log.ToJsonString()), ("$now", now));
                // A repeated open keeps the first start time. A close for an unknown sid updates
                // no row, though its log record is still kept.
                if (type == "open")
                    Exec("INSERT OR IGNORE INTO sessions (sid, udid, started) VALUES ($sid, $u, $time)", ("$sid", sid), ("$u", udid ?? ""), ("$time", time));
                else if (type == "close")
                    Exec("UPDATE sessions SET closed = $time WHERE sid = $sid", ("$sid", sid), ("$time", time));
            }

            tx.Commit();
            return isNew;
        }
    }

    public void Alive(string sid, long now)
    {
        lock (_gate)
        {
            // The heartbeat row is written even when no session has this sid; the update then
            // matches nothing.
            Exec("INSERT INTO heartbeats (sid, received) VALUES ($s, $now)", ("$s", sid), ("$now", now));
            Exec("UPDATE sessions SET last_alive = $now WHERE sid = $s", ("$s", sid), ("$now", now));
        }
    }

    /// <summary>Every record received, oldest first: type, sid, time, uid.</summary>
    public List<(string Type, string Sid, long Time, string Uid)> Logs()
    {
        lock (_gate)
        {
            var list = new List<(string, string, long, string)>();
            using var cmd = Command("SELECT type, sid, time, uid FROM logs ORDER BY id");
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3)));
            return list;
        }
    }

    /// <summary>
    /// A table name cannot be a SQL parameter, so it is matched against this list before joining
    /// the text. A new table must be added here to be countable.
    /// </summary>
    public long Count(string table) => Scalar("SELECT COUNT(*) FROM " + table switch
    {
        "devices" or "sessions" or "logs" or "batches" or "heartbeats" or "orders" or "feedback" or "products" => table,
        _ => throw new ArgumentException("No table " + table),
    });

    // ---- orders ------------------------------------------------------------------------------

    public JsonArray Catalogue()
    {
        lock (_gate)
        {
            var list = new JsonArray();
            // The id settles the order between products that share a display_order.
            using var cmd = Command("""
                SELECT id, name, payload, info, us_price, cn_price, display_order, app_store_id, google_play_id
                FROM products ORDER BY display_order, id
                """);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                // Payload and info are parsed so that they nest as JSON in the answer rather than
                // as quoted strings.
                list.Add(new JsonObject
                {
                    ["id"] = r.GetInt32(0),
                    ["name"] = r.GetString(1),
                    ["payload"] = JsonNode.Parse(r.GetString(2)),
                    ["info"] = JsonNode.Parse(r.GetString(3)),
                    ["usPrice"] = Math.Round(r.GetDouble(4), 2),
                    ["cnPrice"] = Math.Round(r.GetDouble(5), 2),
                    ["order"] = r.GetInt32(6),
                    ["appStoreID"] = r.GetString(7),
                    ["googlePlayID"] = r.GetString(8),
                });
            }

            return list;
        }
    }

    /// <summary>A new order for a product of the catalogue, or null when there is no such product.</summary>
    public JsonObject? CreateOrder(string udid, string uid, int productId, int count, string payType, long now)
    {
        lock (_gate)
        {
            using var cmd = Command("SELECT us_price, cn_price FROM products WHERE id = $id", ("$id", productId));
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return null;
            // Rounding undoes the float widening from PutProduct before the price is multiplied:
            // 4.99 for a count of 2 gives 9.98.
            double us = Math.Round(r.GetDouble(0), 2), cn = Math.Round(r.GetDouble(1), 2);
            // The reader is finished before the insert runs on the same connection.
            r.Close();
            string orderId = Guid.NewGuid().ToString("N");
            // The order stores its own totals, so a later price change in products does not touch
            // it.
            Exec("""
                INSERT INTO orders (order_id, udid, uid, product_id, count, pay_type, us_price, cn_price, status, created)
                VALUES ($o, $u, $uid, $p, $c, $pt, $us, $cn, 'created', $now)
                """, ("$o", orderId), ("$u", udid), ("$uid", uid), ("$p", productId), ("$c", count), ("$pt", payType),
                ("$us", us * count), ("$cn", cn * count), ("$now", now));
            return new JsonObject { ["orderId"] = orderId, ["usPrice"] = us * count, ["cnPrice"] = cn * count, ["ext"] = new JsonObject() };
        }
    }

    /// <summary>Marks a created order as paid, which makes its delivery wait for collection.</summary>
    public string? Pay(string orderId, string udid, long now)
    {
        lock (_gate)
        {
            // Returns null on success and otherwise the reason for refusal.
            using var cmd = Command("SELECT status, udid FROM orders WHERE order_id = $o", ("$o", orderId));
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return "No such order";
            string status = r.GetString(0), owner = r.GetString(1);
            r.Close();
            // Checked before the status, so another device learns nothing about how far the order
            // has come.
            if (owner != udid) return "The order belongs to another device";
            // Only created may become paid; a second call for the same order is refused and keeps
            // the first payment time.
            if (status != "created") return "The order is already " + status;
            Exec("UPDATE orders SET status = 'paid', paid = $now WHERE order_id = $o", ("$o", orderId), ("$now", now));
            return null;
        }
    }

    /// <summary>Hands out every paid, uncollected delivery of the device, once: they are marked collected here.</summary>
    public JsonArray Collect(string udid, long now)
    {
        lock (_gate)
        {
            // Reading and marking share one transaction: a failure before Commit leaves the orders
            // paid, so a later call can hand them out.
            using var tx = _db.BeginTransaction();
            var list = new JsonArray();
            var ids = new List<string>();
            using (var cmd = Command("""
                SELECT o.order_id, p.payload, o.count FROM orders o JOIN products p ON p.id = o.product_id
                WHERE o.udid = $u AND o.status = 'paid' ORDER BY o.paid, o.created
                """, ("$u", udid)))
            using (var r = cmd.ExecuteReader())
            {
                // The ids are gathered first and updated once the reader is closed, so exactly the
                // orders in the answer are marked. The join leaves out an order whose product is
                // gone; it stays paid.
                while (r.Read())
                {
                    ids.Add(r.GetString(0));
                    list.Add(new JsonObject { ["payload"] = JsonNode.Parse(r.GetString(1)), ["count"] = r.GetInt32(2) });
                }
            }

            foreach (var id in ids)
                Exec("UPDATE orders SET status = 'collected', collected = $now WHERE order_id = $o", ("$o", id), ("$now", now));
            tx.Commit();
            return list;
        }
    }

    /// <summary>Orders by status, for tests and the overview page.</summary>
    public List<(string OrderId, int Product, string Status)> Orders()
    {
        lock (_gate)
        {
            var list = new List<(string, int, string)>();
            // The rowid keeps orders created in the same second in the order they were inserted.
            using var cmd = Command("SELECT order_id, product_id, status FROM orders ORDER BY created, rowid");
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add((r.GetString(0), r.GetInt32(1), r.GetString(2)));
            return list;
        }
    }

    // ---- feedback ----------------------------------------------------------------------------

    public void AddFeedback(string udid, string uid, bool fromTeam, string text, long now)
    {
        lock (_gate)
        {
            // A team message starts unread and a player's own starts read, so only replies can
            // raise the unread mark.
            Exec("INSERT INTO feedback (udid, uid, from_team, text, time, read) VALUES ($u, $uid, $t, $x, $now, $r)",
                ("$u", udid), ("$uid", uid), ("$t", fromTeam ? 1 : 0), ("$x", text), ("$now", now), ("$r", fromTeam ? 0 : 1));
        }
    }

    /// <summary>True while a reply of the team waits unread for the device.</summary>
    public bool HasUnreadReply(string udid) =>
        Scalar("SELECT COUNT(*) FROM feedback WHERE udid = $u AND from_team = 1 AND read = 0", ("$u", udid)) > 0;

    public List<(bool FromTeam, string Text, long Time)> Thread(string udid, bool markRead)
    {
        lock (_gate)
        {
            var list = new List<(bool, string, long)>();
            // Closed before the update below, and read first so that the list holds the thread as
            // it stood.
            using (var cmd = Command("SELECT from_team, text, time FROM feedback WHERE udid = $u ORDER BY id", ("$u", udid)))
            using (var r = cmd.ExecuteReader())
            {
                while (r.Read()) list.Add((r.GetInt32(0) == 1, r.GetString(1), r.GetInt64(2)));
            }

            // Clears what HasUnreadReply counts. Pass false to look at a thread without changing
            // it.
            if (markRead) Exec("UPDATE feedback SET read = 1 WHERE udid = $u AND from_team = 1", ("$u", udid));
            return list;
        }
    }

    /// <summary>Rows of a table for the overview page, newest first.</summary>
    public List<string[]> Rows(string sql, int limit = 50)
    {
        lock (_gate)
        {
            var rows = new List<string[]>();
            // The limit is appended, so the query must end where LIMIT may follow and have none
            // itself. The newest-first order comes from the caller's ORDER BY.
            using var cmd = Command(sql + " LIMIT " + limit.ToString(CultureInfo.InvariantCulture));
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var row = new string[r.FieldCount];
                // NULL becomes an empty string, so no cell in the result is null.
                for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? "" : Convert.ToString(r.GetValue(i), CultureInfo.InvariantCulture) ?? "";
                rows.Add(row);
            }

            return rows;
        }
    }

    // ---- plumbing ----------------------------------------------------------------------------

    private SqliteCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        // CreateCommand gives the command the connection's open transaction, so Report and Collect
        // need not pass theirs along.
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        // A parameter whose value is a plain null counts as unset and fails on execution; DBNull
        // writes SQL NULL.
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Takes no lock itself: after construction, the caller must hold _gate.
    /// </summary>
    private void Exec(string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(sql, args);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Locks for itself, so one-line members such as Count and HasUnreadReply can call it directly.
    /// No row gives 0.
    /// </summary>
    private long Scalar(string sql, params (string Name, object? Value)[] args)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, args);
            return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Gives null for a missing key and for values of another kind, so the number 5 is not read as
    /// text.
    /// </summary>
    internal static string? Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>
    /// Whole numbers are read exactly; others go through double and lose their fraction, so 12.7
    /// gives 12. A missing key or a quoted number gives 0.
    /// </summary>
    internal static long Long(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var l) ? l
        : o[key] is JsonValue d && d.GetValueKind() == JsonValueKind.Number ? (long)d.GetValue<double>() : 0;

    /// <summary>
    /// Values beyond the int range stop at its edge instead of wrapping: 3000000000 gives
    /// 2147483647.
    /// </summary>
    internal static int Int(JsonObject o, string key) => (int)Math.Clamp(Long(o, key), int.MinValue, int.MaxValue);

    public void Dispose()
    {
        // Waits for a running call to leave the lock before closing the connection.
        lock (_gate) _db.Dispose();
    }
}
