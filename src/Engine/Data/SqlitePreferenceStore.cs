using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The preference store on disk: one SQLite file, <c>prefs.db</c>, in the data folder. Values live in
/// memory; <see cref="Save"/> writes the changes in one transaction, so a crash mid-save leaves the
/// previous save whole. Only a damaged file (not a database, a failed integrity check, a wrong table) is
/// moved aside, never deleted, and its readable values go on in a fresh store. A locked or failing file is
/// tried again briefly and then left alone: the run goes on in memory and never writes over it.
/// </summary>
public sealed class SqlitePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.db";

    private const int TextType = 0, IntType = 1, FloatType = 2;
    private const int SaveBusyMs = 250;
    private static readonly ImmutableArray<string> Companions = ["-journal", "-wal", "-shm"];

    /// <summary>The waits between tries of a locked or failing file: well under a second in all, so start-up
    /// never hangs.</summary>
    internal static readonly ImmutableArray<TimeSpan> RetryWaits =
        [TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(300)];

    private const string Upsert = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                                  "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    private readonly string connectionString;
    private readonly StoreSeams seams;
    private bool cleared;
    private bool usable;
    private readonly List<string> readFaults = [];
    private bool toldOpen, toldSave, toldDamage;

    /// <summary>Tests break a save half-way through with this (called after each row written).</summary>
    internal Action<int>? AfterRowWritten;

    /// <param name="dataFolder">The folder of the file; <see cref="Application.DataPath"/> when null.</param>
    public SqlitePreferenceStore(string? dataFolder = null) : this(dataFolder, new StoreSeams()) { }

    internal SqlitePreferenceStore(string? dataFolder, StoreSeams seams)
    {
        this.seams = seams;
        Folder = dataFolder ?? Application.DataPath;
        FilePath = System.IO.Path.Combine(Folder, FileName);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // no handle outlives an operation, so the file can be moved aside or read by another instance
            DefaultTimeout = 1, // the driver's own wait on a busy file; the store's waits are its own
        }.ToString();
        try { Open(); }
        catch (Exception e)
        {
            // Nothing in opening may end the game.
            values.Clear();
            GiveUp(StoreProblem.Failing, $"'{FilePath}' cannot be opened ({e.Message}); it is left as it is");
        }
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where a damaged file was moved, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>How many values of a damaged file could still be read and went on in the fresh store.</summary>
    public int CarriedValues { get; private set; }

    /// <summary>Where a copy of the file was kept before a save wrote over values that could not be read.</summary>
    public string? KeptCopyPath { get; private set; }

    /// <summary>The keys whose stored values could not be read at opening (they read as missing), and those the
    /// game marked so.</summary>
    public IReadOnlyList<string> UnreadableKeys => readFaults;

    /// <summary>Where the damaged file went, once per run: for telling the player.</summary>
    public string? TakeDamage()
    {
        if (MovedAsidePath is null || toldDamage) return null;
        toldDamage = true;
        return MovedAsidePath;
    }

    /// <summary>A value the game could not make sense of: the file is copied before a save writes over it, as for
    /// a value the store itself could not read.</summary>
    public void MarkUnreadable(string key)
    {
        if (!unreadable.Add(key)) return;
        if (!readFaults.Contains(key)) readFaults.Add(key);
    }

    /// <summary>Keeps the copy of the file now when values in it could not be read, so the player can be told
    /// its name; the path of the copy, or null when there is none.</summary>
    public string? KeepCopyOfUnreadable()
    {
        if (usable && unreadable.Count > 0)
        {
            try { KeepCopy(); }
            catch (Exception e) { Log.Warning($"Preferences: a copy of '{FilePath}' could not be kept ({e.Message})"); }
        }
        return KeptCopyPath;
    }

    /// <summary>False when the file could not be used; the store then lives in memory only and never writes.</summary>
    public bool IsPersistent => usable;

    /// <summary>Why the file could not be used (None while it is).</summary>
    public StoreProblem OpenProblem { get; private set; }

    /// <summary>Why the last save failed (None after a save that worked).</summary>
    public StoreProblem SaveProblem { get; private set; }

    /// <summary>True when the player's progress is not on disk: the file is not in use, or the last save failed.</summary>
    public bool LastSaveFailed => !usable || SaveProblem != StoreProblem.None;

    /// <summary>The trouble the player has not been told about yet; each kind is handed out once per run.</summary>
    public StoreTrouble? TakeTrouble()
    {
        if (!usable)
        {
            if (toldOpen) return null;
            toldOpen = true;
            return new StoreTrouble(OpenProblem, true);
        }
        if (SaveProblem == StoreProblem.None || toldSave) return null;
        toldSave = true;
        return new StoreTrouble(SaveProblem, false);
    }

    // ---- opening ----

    private enum Verdict { Read, Damaged, Failed }

    private sealed class Rows
    {
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        public readonly List<string> Notes = [];
        public readonly List<string> Unreadable = [];
        public int WithoutKey;
    }

    private readonly record struct Attempt(Verdict Verdict, string Why, StoreProblem Problem, Rows? Rows);

    private void Open()
    {
        try
        {
            seams.BeforeIo?.Invoke("folder");
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e)
        {
            GiveUp(Classify(e), $"the data folder '{Folder}' cannot be created ({e.Message})");
            return;
        }
        if (Directory.Exists(FilePath))
        {
            Replace("a folder, not a store", null);
            return;
        }
        bool existed = File.Exists(FilePath);
        Attempt attempt;
        for (int n = 0; ; n++)
        {
            attempt = TryLoad();
            if (attempt.Verdict != Verdict.Failed || n == RetryWaits.Length) break;
            if (n == 0) Log.Warning($"Preferences: '{FilePath}' cannot be {(existed ? "read" : "created")} yet ({attempt.Why}); trying again");
            seams.Sleep(RetryWaits[n]);
        }
        switch (attempt.Verdict)
        {
            case Verdict.Read:
                usable = true;
                Take(attempt.Rows!);
                break;
            case Verdict.Damaged:
                Replace(attempt.Why, attempt.Rows);
                break;
            default:
                values.Clear();
                if (!existed) RemoveEmptyFile();
                GiveUp(attempt.Problem, existed
                    ? $"'{FilePath}' cannot be read ({attempt.Why}); it is left as it is"
                    : $"'{FilePath}' cannot be created ({attempt.Why})");
                break;
        }
    }

    private void GiveUp(StoreProblem problem, string what)
    {
        usable = false;
        OpenProblem = problem == StoreProblem.None ? StoreProblem.Failing : problem;
        var on = values.Count > 0 ? "the values that could be read" : "defaults";
        Log.Error($"Preferences: {what}; the game runs on {on} in memory and progress in this run will not be saved");
    }

    private void Take(Rows rows)
    {
        values.Clear();
        foreach (var kv in rows.Values) values[kv.Key] = kv.Value;
        unreadable.Clear();
        unreadable.UnionWith(rows.Unreadable);
        readFaults.Clear();
        readFaults.AddRange(rows.Unreadable);
        if (rows.Notes.Count > 0)
            Log.Warning($"Preferences: values in '{FilePath}' not stored as their recorded type holds them were read as {string.Join(", ", rows.Notes)}");
        if (rows.Unreadable.Count > 0 || rows.WithoutKey > 0)
        {
            var what = string.Join(", ", rows.Unreadable.Select(k => "'" + k + "'"));
            if (rows.WithoutKey > 0) what += (what.Length > 0 ? " and " : "") + (rows.WithoutKey == 1 ? "a row" : rows.WithoutKey + " rows") + " without a key";
            Log.Warning($"Preferences: the stored values of {what} in '{FilePath}' are unreadable and are ignored; " +
                        "a copy of the file is kept before a save writes over them");
        }
    }

    private Attempt TryLoad()
    {
        var rows = new Rows();
        try
        {
            seams.BeforeIo?.Invoke("open");
            using var db = Connect(0);
            Raw(db, "BEGIN; SELECT count(*) FROM sqlite_schema");
            var check = IntegrityCheck(db);
            if (check is not null) return new(Verdict.Damaged, "the integrity check fails: " + check, StoreProblem.None, Salvage(db));
            var fault = SchemaFault(db);
            if (fault is not null) return new(Verdict.Damaged, fault, StoreProblem.None, Salvage(db));
            var broken = ReadRows(db, rows);
            if (broken is not null)
                return IsDamage(broken) ? new(Verdict.Damaged, broken.Message, StoreProblem.None, rows) : new(Verdict.Failed, broken.Message, Classify(broken), null);
            Raw(db, "COMMIT");
            return new(Verdict.Read, "", StoreProblem.None, rows);
        }
        catch (Exception e) when (IsDamage(e)) { return new(Verdict.Damaged, e.Message, StoreProblem.None, rows); }
        catch (Exception e) { return new(Verdict.Failed, e.Message, Classify(e), null); }
    }

    private static string? IntegrityCheck(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        using var r = cmd.ExecuteReader();
        var lines = new List<string>();
        while (r.Read() && lines.Count < 3) lines.Add(r.IsDBNull(0) ? "" : Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture) ?? "");
        return lines is ["ok"] ? null : string.Join("; ", lines);
    }

    /// <summary>What is wrong with the table of a file that is otherwise whole; null when nothing. A file
    /// without the table gets it.</summary>
    private static string? SchemaFault(SqliteConnection db)
    {
        string? kind;
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT type FROM sqlite_schema WHERE name = 'prefs' COLLATE NOCASE";
            kind = cmd.ExecuteScalar() as string;
        }
        if (kind is null)
        {
            using var create = db.CreateCommand();
            create.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)";
            create.ExecuteNonQuery();
            return null;
        }
        if (kind != "table") return $"'prefs' is a {kind}, not a table";
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var info = db.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('prefs')";
            using var r = info.ExecuteReader();
            while (r.Read()) if (!r.IsDBNull(0)) columns.Add(r.GetValue(0).ToString() ?? "");
        }
        var missing = new[] { "key", "type", "value" }.Where(c => !columns.Contains(c)).ToArray();
        if (missing.Length > 0) return "the prefs table has no " + string.Join(", ", missing) + " column";
        // A save writes by key; a table without a unique key cannot take it.
        try
        {
            using var put = db.CreateCommand();
            put.CommandText = Upsert;
            put.Prepare();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1) { return "the prefs table cannot be saved into: " + e.Message; }
        return null;
    }

    /// <summary>Reads every row it can; the failure that stopped the reading, if one did.</summary>
    private static Exception? ReadRows(SqliteConnection db, Rows rows)
    {
        try
        {
            using var read = db.CreateCommand();
            read.CommandText = "SELECT key, type, value FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                object keyCell, typeCell, raw;
                try { (keyCell, typeCell, raw) = (r.GetValue(0), r.GetValue(1), r.GetValue(2)); }
                catch (Exception) { rows.WithoutKey++; continue; }
                string? key = keyCell switch
                {
                    string s => s,
                    long or double => Convert.ToString(keyCell, CultureInfo.InvariantCulture),
                    _ => null,
                };
                if (key is null) { rows.WithoutKey++; continue; }
                var value = Decode(key, typeCell, raw, out var note);
                if (value is null) { rows.Unreadable.Add(key); rows.Values.Remove(key); continue; }
                rows.Values[key] = value;
                rows.Unreadable.Remove(key);
                if (note is not null) rows.Notes.Add(note);
            }
            return null;
        }
        catch (Exception e) { return e; }
    }

    private static Rows? Salvage(SqliteConnection db)
    {
        var rows = new Rows();
        ReadRows(db, rows);
        return rows;
    }

    /// <summary>A damaged file is moved aside and a fresh store takes the values that could still be read.</summary>
    private void Replace(string why, Rows? salvage)
    {
        values.Clear();
        if (!MoveAside(out var target, out var moveError))
        {
            if (salvage is not null) Take(salvage);
            GiveUp(Classify(moveError!), $"'{FilePath}' is damaged ({why}) and cannot be moved aside ({moveError!.Message}); it is left as it is");
            return;
        }
        var fresh = TryLoad();
        if (fresh.Verdict != Verdict.Read)
        {
            if (salvage is not null) Take(salvage);
            GiveUp(fresh.Problem, $"'{FilePath}' is damaged ({why}) and was moved aside as '{target}', but a fresh store cannot be created ({fresh.Why})");
            return;
        }
        usable = true;
        int carried = salvage?.Values.Count ?? 0;
        CarriedValues = carried;
        Log.Error($"Preferences: '{FilePath}' is damaged ({why}); it was moved aside as '{target}' and a fresh store " +
                  (carried > 0 ? $"holds the {carried} values that could still be read" : "is used"));
        if (carried == 0) return;
        foreach (var kv in salvage!.Values)
        {
            values[kv.Key] = kv.Value;
            changed.Add(kv.Key);
        }
        Save();
    }

    private void RemoveEmptyFile()
    {
        // A file this run created and could not fill is not left behind.
        try
        {
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length == 0)
            {
                File.Delete(FilePath);
                foreach (var suffix in Companions)
                    if (File.Exists(FilePath + suffix)) File.Delete(FilePath + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsDamage(Exception e) => e is SqliteException { SqliteErrorCode: 11 or 26 }; // corrupt, not a database

    private static StoreProblem Classify(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 5 or 6 } => StoreProblem.Locked,
        SqliteException { SqliteErrorCode: 8 } => StoreProblem.ReadOnly,
        SqliteException { SqliteErrorCode: 13 } => StoreProblem.DiskFull,
        SqliteException { SqliteErrorCode: 3 or 14 or 23 } => StoreProblem.NoAccess,
        UnauthorizedAccessException => StoreProblem.NoAccess,
        IOException { HResult: 28 } => StoreProblem.DiskFull, // ENOSPC
        IOException { HResult: 30 } => StoreProblem.ReadOnly, // EROFS
        _ => StoreProblem.Failing,
    };

    /// <summary>What a stored value reads as: by its recorded type, converting what can be converted; null when
    /// nothing can be read. <paramref name="note"/> says what was converted.</summary>
    private static object? Decode(string key, object typeCell, object raw, out string? note)
    {
        note = null;
        if (raw is DBNull) return null;
        long? type = typeCell is long t && t is >= TextType and <= FloatType ? t : null;
        bool clamped = false;
        object? value = type switch
        {
            TextType => AsText(raw),
            IntType => AsInt(raw, out clamped),
            FloatType => AsFloat(raw),
            _ => raw switch
            {
                long => AsInt(raw, out clamped),
                double d => (float)d,
                _ => AsText(raw),
            },
        };
        if (value is null) return null;
        bool natural = type switch
        {
            TextType => raw is string,
            IntType => raw is long,
            FloatType => raw is double || raw is string s && !float.IsFinite(ParseFloat(s) ?? 0f),
            _ => false,
        };
        if (!natural || clamped)
        {
            string shown = value is string text ? "\"" + text + "\"" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            string recorded = type is null ? "no known type (" + Describe(typeCell) + ")" : "type " + type;
            note = $"'{key}' ({StorageClass(raw)} under {recorded}{(clamped ? ", beyond 32 bits" : "")}) = {shown}";
        }
        return value;
    }

    private static string? AsText(object raw) => raw switch
    {
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        byte[] b => TryUtf8(b),
        _ => null,
    };

    private static string? TryUtf8(byte[] bytes)
    {
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return null; }
    }

    private static object? AsInt(object raw, out bool clamped)
    {
        clamped = false;
        BigInteger whole;
        switch (raw)
        {
            case long l: whole = l; break;
            case double d when double.IsFinite(d) && Math.Floor(d) == d: whole = new BigInteger(d); break;
            case string s when BigInteger.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed): whole = parsed; break;
            default: return null;
        }
        if (whole < int.MinValue) { clamped = true; return int.MinValue; }
        if (whole > int.MaxValue) { clamped = true; return int.MaxValue; }
        return (int)whole;
    }

    private static object? AsFloat(object raw) => raw switch
    {
        double d => (float)d,
        long l => (float)l,
        string s => ParseFloat(s),
        _ => null,
    };

    private static float? ParseFloat(string s)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;

    private static string StorageClass(object raw) => raw switch
    {
        string => "TEXT",
        long => "INTEGER",
        double => "FLOAT",
        byte[] => "BLOB",
        _ => "NULL",
    };

    private static string Describe(object cell) => cell is DBNull ? "NULL" : Convert.ToString(cell, CultureInfo.InvariantCulture) ?? "";

    private static (long type, object value) Encode(object value) => value switch
    {
        int i => (IntType, i),
        // A float widens to a double exactly; SQLite cannot hold NaN or infinities as numbers.
        float f when float.IsFinite(f) => (FloatType, (double)f),
        float f => (FloatType, f.ToString("R", CultureInfo.InvariantCulture)),
        _ => (TextType, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    private string FreeName(string kind)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = FilePath + kind + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = FilePath + kind + stamp + "-" + n;
        return target;
    }

    private bool MoveAside(out string target, out Exception? error)
    {
        SqliteConnection.ClearAllPools();
        target = FreeName(".corrupt-");
        error = null;
        try
        {
            seams.BeforeIo?.Invoke("move");
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, target);
            else if (File.Exists(FilePath)) File.Move(FilePath, target);
            // A leftover journal belongs to the old file and must never be replayed into the fresh one.
            foreach (var suffix in Companions)
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
            MovedAsidePath = target;
            return true;
        }
        catch (Exception e)
        {
            error = e;
            return false;
        }
    }

    private SqliteConnection Connect(int busyMs)
    {
        var db = new SqliteConnection(connectionString);
        try
        {
            db.Open();
            Raw(db, "PRAGMA busy_timeout = " + busyMs.ToString(CultureInfo.InvariantCulture));
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    // Through the driver a busy file is waited out for the whole command timeout; here it answers after the
    // connection's busy timeout, so the store decides how long to wait.
    private static void Raw(SqliteConnection db, string sql)
    {
        var handle = db.Handle!;
        int rc = raw.sqlite3_exec(handle, sql);
        if (rc != raw.SQLITE_OK)
            throw new SqliteException(raw.sqlite3_errmsg(handle).utf8_to_string(), rc, raw.sqlite3_extended_errcode(handle));
    }

    // A value set again as it is stored is no change: a full save then writes only what changed since the last.
    public override void SetString(string key, string value)
    {
        string text = value ?? "";
        if (Holds(key, text)) return;
        base.SetString(key, text);
        Touch(key);
    }

    public override void SetInt(string key, int value)
    {
        if (Holds(key, value)) return;
        base.SetInt(key, value);
        Touch(key);
    }

    public override void SetFloat(string key, float value)
    {
        if (Holds(key, value)) return;
        base.SetFloat(key, value);
        Touch(key);
    }

    private bool Holds<T>(string key, T value) where T : notnull =>
        values.TryGetValue(key, out var v) && v is T held && held.Equals(value) && !deleted.Contains(key) && !unreadable.Contains(key);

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

    /// <summary>Writes every change since the last save in one transaction. A failure is logged once until a
    /// save works again; the changes stay pending for the next save.</summary>
    public override void Save()
    {
        if (!usable || !HasUnsavedChanges) return;
        try
        {
            seams.BeforeIo?.Invoke("save");
            if (unreadable.Count > 0 && (cleared || unreadable.Overlaps(changed))) KeepCopy();
            using var db = Connect(SaveBusyMs);
            Raw(db, "BEGIN IMMEDIATE");
            if (cleared)
            {
                using var wipe = db.CreateCommand();
                wipe.CommandText = "DELETE FROM prefs";
                wipe.ExecuteNonQuery();
            }
            if (deleted.Count > 0)
            {
                using var del = db.CreateCommand();
                del.CommandText = "DELETE FROM prefs WHERE key = $key";
                var k = del.Parameters.Add("$key", SqliteType.Text);
                foreach (var key in deleted) { k.Value = key; del.ExecuteNonQuery(); }
            }
            if (changed.Count > 0)
            {
                using var put = db.CreateCommand();
                put.CommandText = Upsert;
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
            Raw(db, "COMMIT");
            changed.Clear();
            deleted.Clear();
            cleared = false;
            if (SaveProblem != StoreProblem.None)
            {
                SaveProblem = StoreProblem.None;
                Log.Info($"Preferences: saving to '{FilePath}' works again");
            }
        }
        catch (Exception e)
        {
            if (SaveProblem == StoreProblem.None)
                Log.Error($"Preferences: saving to '{FilePath}' failed ({e.Message}); the previous save is intact and the changes wait for the next save");
            SaveProblem = Classify(e);
        }
    }

    /// <summary>Copies the file as it is before the first save that writes over a value that could not be read.</summary>
    private void KeepCopy()
    {
        seams.BeforeIo?.Invoke("copy");
        var target = FreeName(".kept-");
        try
        {
            using var source = Connect(SaveBusyMs);
            using var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Pooling = false }.ToString());
            copy.Open();
            source.BackupDatabase(copy);
        }
        catch
        {
            try { File.Delete(target); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        KeptCopyPath = target;
        Log.Warning($"Preferences: before writing over the unreadable values of {string.Join(", ", unreadable.Select(k => "'" + k + "'"))}, " +
                    $"a copy of '{FilePath}' was kept as '{target}'");
        unreadable.Clear();
    }

    public override string ToString() => $"{FilePath}: {base.ToString()}";
}
