using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The preference store on disk: one SQLite file, <c>prefs.db</c>, in the data folder. Values live in
/// memory; <see cref="Save"/> writes the changes in one transaction, so a crash mid-save leaves the
/// previous save whole. A file that cannot be read as a store is moved aside (never deleted), reported,
/// and a fresh store takes its place.
/// </summary>
public sealed class SqlitePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.db";

    private const int TextType = 0, IntType = 1, FloatType = 2;
    private static readonly string[] Companions = ["-journal", "-wal", "-shm"];

    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    private readonly string connectionString;
    private bool cleared;
    private bool usable;

    /// <summary>Tests break a save half-way through with this (called after each row written).</summary>
    internal Action<int>? AfterRowWritten;

    /// <param name="dataFolder">The folder of the file; <see cref="Application.DataPath"/> when null.</param>
    public SqlitePreferenceStore(string? dataFolder = null)
    {
        Folder = dataFolder ?? Application.DataPath;
        FilePath = System.IO.Path.Combine(Folder, FileName);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // no handle outlives an operation, so the file can be moved aside or read by another instance
        }.ToString();
        Open();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>False when no file could be used at all; the store then lives in memory only.</summary>
    public bool IsPersistent => usable;

    private void Open()
    {
        try { Directory.CreateDirectory(Folder); }
        catch (Exception e)
        {
            Log.Error($"Preferences: cannot create the data folder '{Folder}': {e.Message}; settings will not be saved");
            return;
        }
        if (TryLoad(out var failure)) { usable = true; return; }

        Log.Error($"Preferences: '{FilePath}' cannot be read ({failure}); it is moved aside and a fresh store is used");
        values.Clear();
        if (!MoveAside()) return;
        if (TryLoad(out failure)) usable = true;
        else Log.Error($"Preferences: a fresh store cannot be created at '{FilePath}' ({failure}); settings will not be saved");
    }

    private bool TryLoad(out string failure)
    {
        failure = "";
        try
        {
            using var db = Connect();
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var answer = check.ExecuteScalar() as string;
                if (answer != "ok") { failure = "integrity check: " + answer; return false; }
            }
            using (var create = db.CreateCommand())
            {
                create.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)";
                create.ExecuteNonQuery();
            }
            using var read = db.CreateCommand();
            read.CommandText = "SELECT key, type, value FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0)) continue;
                var key = r.GetString(0);
                var value = Decode(r.GetInt64(1), r.GetValue(2));
                if (value is null) { Log.Warning($"Preferences: the stored value of '{key}' is unreadable and is ignored"); continue; }
                values[key] = value;
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException or IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
    }

    private static object? Decode(long type, object raw)
    {
        switch (type)
        {
            case TextType:
                return raw as string;
            case IntType:
                return raw is long l && l is >= int.MinValue and <= int.MaxValue ? (int)l : null;
            case FloatType:
                if (raw is double d) return (float)d;
                if (raw is long whole) return (float)whole;
                if (raw is string s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
                return null;
            default:
                return null;
        }
    }

    private static (long type, object value) Encode(object value) => value switch
    {
        int i => (IntType, i),
        // A float widens to a double exactly; SQLite cannot hold NaN or infinities as numbers.
        float f when float.IsFinite(f) => (FloatType, (double)f),
        float f => (FloatType, f.ToString("R", CultureInfo.InvariantCulture)),
        _ => (TextType, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    private bool MoveAside()
    {
        SqliteConnection.ClearAllPools();
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = FilePath + ".corrupt-" + stamp + "-" + n;
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, target);
            else if (File.Exists(FilePath)) File.Move(FilePath, target);
            // A leftover journal belongs to the old file and must never be replayed into the fresh one.
            foreach (var suffix in Companions)
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
            MovedAsidePath = target;
            Log.Warning($"Preferences: the unreadable store was kept as '{target}'");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences: cannot move '{FilePath}' aside ({e.Message}); settings will not be saved");
            return false;
        }
    }

    private SqliteConnection Connect()
    {
        var db = new SqliteConnection(connectionString);
        db.Open();
        using var pragma = db.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 2000";
        pragma.ExecuteNonQuery();
        return db;
    }

    public override void SetString(string key, string value) { base.SetString(key, value); Touch(key); }
    public override void SetInt(string key, int value) { base.SetInt(key, value); Touch(key); }
    public override void SetFloat(string key, float value) { base.SetFloat(key, value); Touch(key); }

    public override void DeleteKey(string key)
    {
        if (!values.ContainsKey(key)) return;
        base.DeleteKey(key);
        changed.Remove(key);
        deleted.Add(key);
    }

    public override void DeleteAll()
    {
        base.DeleteAll();
        changed.Clear();
        deleted.Clear();
        cleared = true;
    }

    private void Touch(string key)
    {
        changed.Add(key);
        deleted.Remove(key);
    }

    /// <summary>True while there are changes not yet on disk.</summary>
    public bool HasUnsavedChanges => cleared || changed.Count > 0 || deleted.Count > 0;

    /// <summary>Writes every change since the last save in one transaction. A failure is reported and
    /// the changes stay pending for the next save.</summary>
    public override void Save()
    {
        if (!usable || !HasUnsavedChanges) return;
        try
        {
            using var db = Connect();
            using var tx = db.BeginTransaction();
            if (cleared)
            {
                using var wipe = db.CreateCommand();
                wipe.Transaction = tx;
                wipe.CommandText = "DELETE FROM prefs";
                wipe.ExecuteNonQuery();
            }
            if (deleted.Count > 0)
            {
                using var del = db.CreateCommand();
                del.Transaction = tx;
                del.CommandText = "DELETE FROM prefs WHERE key = $key";
                var k = del.Parameters.Add("$key", SqliteType.Text);
                foreach (var key in deleted) { k.Value = key; del.ExecuteNonQuery(); }
            }
            if (changed.Count > 0)
            {
                using var put = db.CreateCommand();
                put.Transaction = tx;
                put.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                                  "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
                var k = put.Parameters.Add("$key", SqliteType.Text);
                var t = put.Parameters.Add("$type", SqliteType.Integer);
                var v = new SqliteParameter("$value", DBNull.Value);
                put.Parameters.Add(v);
                put.Prepare();
                int rows = 0;
                foreach (var key in changed)
                {
                    if (!values.TryGetValue(key, out var value)) continue;
                    var (type, stored) = Encode(value);
                    k.Value = key;
                    t.Value = type;
                    v.Value = stored;
                    put.ExecuteNonQuery();
                    AfterRowWritten?.Invoke(++rows);
                }
            }
            tx.Commit();
            changed.Clear();
            deleted.Clear();
            cleared = false;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences: saving to '{FilePath}' failed ({e.Message}); the previous save is intact");
        }
    }

    public override string ToString() => $"{FilePath}: {base.ToString()}";
}
