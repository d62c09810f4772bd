/*
 * Pins down how the SQLite-backed preference store loads, saves and recovers, and where the
 * default data folder lies. Each test works in its own temp folder and usually opens a second
 * store on the same file, which shows what was really written and not what the first one
 * remembers. Trouble is made in three ways: raw SQL or bytes written to the file, a second
 * connection that holds a lock, and the StoreSeams hooks that throw or replace waiting. The thread
 * through the failure tests is that a save that can still be read is neither overwritten nor lost,
 * and that each problem is told once. The last two tests leave the store aside and check the
 * folder chosen by Application.DefaultDataPath.
 */
using Engine.Tests.Core;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Data;

public class SqlitePreferenceStoreTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a folder. It is only a
    /// name here: the store creates the folder when it opens, and a test that plants something
    /// first has to create it itself.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gs-prefs-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // A test that never opened a store in the folder has nothing to delete, and
        // Directory.Delete throws on a missing folder.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private string DbPath => Path.Combine(folder, SqlitePreferenceStore.FileName);

    [Fact]
    public void Values_round_trip_across_two_hosts_on_one_file()
    {
        var first = new SqlitePreferenceStore(folder);
        // Prefs works on whichever store the current world has registered, so this line has to
        // come before the first Prefs call.
        World.Services.Set<IPreferenceStore>(first);
        Prefs.SetString("Money", "1500");
        // The quotes and the SQL in the value would break the save, or drop the table, if values
        // were pasted into the statement text.
        Prefs.SetString("Name", "Гриша 中文 \"quoted\" '); DROP TABLE prefs; --");
        Prefs.SetInt("Tutorial", 1);
        Prefs.SetInt("Min", int.MinValue);
        Prefs.SetFloat("Music", 0.1f);
        Prefs.SetFloat("Tiny", float.Epsilon);
        Prefs.SetFloat("Odd", float.NaN);
        Prefs.SetString("Gone", "x");
        Prefs.Save();
        // The key is already in the file from the save above, so the second save has to remove a
        // row and not merely skip a pending value.
        Prefs.DeleteKey("Gone");
        Prefs.Save();
        World.Dispose();

        using var second = new World();
        var store = new SqlitePreferenceStore(folder);
        second.Services.Set<IPreferenceStore>(store);
        Assert.Equal("1500", Prefs.GetString("Money"));
        Assert.Equal("Гриша 中文 \"quoted\" '); DROP TABLE prefs; --", Prefs.GetString("Name"));
        Assert.Equal(1, Prefs.GetInt("Tutorial"));
        Assert.Equal(int.MinValue, Prefs.GetInt("Min"));
        // Comparing the bits catches a float that came back one step off, for example after a
        // detour through decimal text.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(Prefs.GetFloat("Music")));
        Assert.Equal(float.Epsilon, Prefs.GetFloat("Tiny"));
        Assert.True(float.IsNaN(Prefs.GetFloat("Odd")));
        Assert.False(Prefs.HasKey("Gone"));
        Assert.True(store.IsPersistent);
        Assert.Empty(Reports);
    }

    [Fact]
    public void Unsaved_changes_do_not_reach_the_file_and_delete_all_does_after_a_save()
    {
        var a = new SqlitePreferenceStore(folder);
        a.SetInt("Kept", 1);
        a.Save();
        a.SetInt("Unsaved", 2);
        Assert.False(new SqlitePreferenceStore(folder).HasKey("Unsaved"));

        // The order matters: DeleteAll clears what was there, and a value set after it has to
        // survive the same save.
        a.DeleteAll();
        a.SetInt("After", 3);
        a.Save();
        var b = new SqlitePreferenceStore(folder);
        Assert.False(b.HasKey("Kept"));
        Assert.Equal(3, b.GetInt("After"));
    }

    /// <summary>
    /// The two texts are damage and go through the whole move-aside path, while the empty file
    /// takes the early return, because SQLite treats a file of zero bytes as a new database.
    /// </summary>
    [Theory]
    [InlineData("not a database at all, just some text")]
    [InlineData("SQLite format 3\0garbage after a valid-looking header ..........................................")]
    [InlineData("")]
    public void A_garbage_file_is_moved_aside_and_a_fresh_store_works(string garbage)
    {
        ExpectError("moved aside");
        Directory.CreateDirectory(folder);
        File.WriteAllText(DbPath, garbage);

        var store = new SqlitePreferenceStore(folder);
        if (garbage.Length == 0)
        {
            // An empty file is simply a new database.
            Assert.Null(store.MovedAsidePath);
            return;
        }
        Assert.NotNull(store.MovedAsidePath);
        // The damaged file is renamed, not rewritten: its text is still complete under the new
        // name.
        Assert.Equal(garbage, File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains(Reports, m => m.Contains("moved aside"));
        // No row could be read from the garbage, so nothing was carried into the fresh store.
        Assert.Equal(0, store.CarriedValues);
        Assert.Equal(store.MovedAsidePath, store.TakeDamage());
        Assert.Null(store.TakeDamage()); // told once

        store.SetString("Money", "10");
        store.Save();
        Assert.Equal("10", new SqlitePreferenceStore(folder).GetString("Money"));
        // Exactly one copy also shows that the reopen in the line above found a healthy file and
        // moved nothing. A journal that SQLite left beside the copy is not counted.
        Assert.Single(Directory.GetFiles(folder, "prefs.db.corrupt-*"), f => !f.EndsWith("-journal"));
    }

    [Fact]
    public void A_store_path_taken_by_a_folder_is_moved_aside_too()
    {
        ExpectError("moved aside");
        // Puts a folder, with another one inside, where the database file belongs. Finding the
        // inner one under MovedAsidePath shows that the whole tree was moved and nothing in it
        // deleted.
        Directory.CreateDirectory(Path.Combine(DbPath, "inner"));
        var store = new SqlitePreferenceStore(folder);
        Assert.True(store.IsPersistent);
        Assert.True(Directory.Exists(Path.Combine(store.MovedAsidePath!, "inner")));
        store.SetInt("A", 1);
        store.Save();
        Assert.Equal(1, new SqlitePreferenceStore(folder).GetInt("A"));
    }

    [Fact]
    public void An_unusable_data_folder_is_reported_and_the_store_works_in_memory()
    {
        ExpectError("Preferences: "); // the store says what went wrong, as the test provokes
        ExpectError("cannot create the data folder");
        Directory.CreateDirectory(folder);
        // A regular file is passed as the data folder, so creating the folder has to fail. The
        // store then keeps values in memory, Save does not throw, and the file in the way keeps
        // its content.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = new SqlitePreferenceStore(blocker);
        Assert.False(store.IsPersistent);
        store.SetInt("A", 1);
        store.Save();
        Assert.Equal(1, store.GetInt("A"));
        Assert.NotEmpty(Reports);
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    /// <summary>
    /// Proves that a save is all or nothing. The hook runs after each written row and throws at row
    /// 5, when some rows already hold the new value inside the unfinished save.
    /// </summary>
    [Fact]
    public void A_save_that_breaks_half_way_leaves_the_previous_save_whole()
    {
        ExpectError("power cut");
        var store = new SqlitePreferenceStore(folder);
        for (int i = 0; i < 10; i++) store.SetInt("k" + i, 1);
        store.Save();

        for (int i = 0; i < 10; i++) store.SetInt("k" + i, 2);
        // Starts at -1, a sum the reader cannot produce from these values, so a hook that never
        // ran would fail the check for 10.
        int readerSaw = -1;
        store.AfterRowWritten = row =>
        {
            if (row == 5)
            {
                // Another instance opening the file mid-save sees the old save only.
                var reader = new SqlitePreferenceStore(folder);
                // Ten keys at the old value 1 add up to 10. Each row that leaked out of the
                // unfinished save as 2 would raise the sum by one.
                readerSaw = Enumerable.Range(0, 10).Sum(i => reader.GetInt("k" + i));
                throw new IOException("power cut");
            }
        };
        store.Save();
        Assert.Equal(10, readerSaw);
        Assert.Contains(Reports, m => m.Contains("power cut"));
        Assert.True(Enumerable.Range(0, 10).All(i => new SqlitePreferenceStore(folder).GetInt("k" + i) == 1));

        // The changes stayed pending and the next save writes them.
        store.AfterRowWritten = null;
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.True(Enumerable.Range(0, 10).All(i => new SqlitePreferenceStore(folder).GetInt("k" + i) == 2));
    }

    [Fact]
    public void A_value_set_again_as_it_is_stored_is_not_written_again()
    {
        var store = new SqlitePreferenceStore(folder);
        for (int i = 0; i < 10; i++) store.SetInt("k" + i, i);
        store.SetString("s", "text");
        store.SetFloat("f", 0.5f);
        store.Save();
        int rows = 0;
        // Attached only after the first save, so the count covers just the rows written from here
        // on.
        store.AfterRowWritten = _ => rows++;

        for (int i = 0; i < 10; i++) store.SetInt("k" + i, i);
        store.SetString("s", "text");
        store.SetFloat("f", 0.5f);
        Assert.False(store.HasUnsavedChanges);
        store.Save();
        Assert.Equal(0, rows);

        // A changed value, one stored under another type, and one deleted and set back are written.
        store.SetInt("k3", 33);
        store.SetString("k4", "4");
        store.DeleteKey("k5");
        store.SetInt("k5", 5);
        store.Save();
        // One row each for k3, k4 and k5. The delete and the set of k5 fall together into a single
        // write, although the value ends up as it was.
        Assert.Equal(3, rows);
        var reread = new SqlitePreferenceStore(folder);
        Assert.Equal((33, "4", 5, "text", 0.5f), (reread.GetInt("k3"), reread.GetString("k4"), reread.GetInt("k5"), reread.GetString("s"), reread.GetFloat("f")));
    }

    /// <summary>
    /// The getters do not convert: the text "12" is no int and the int 5 is no float, so the
    /// caller's default comes back. Conversion happens only while loading, for rows whose stored
    /// type and value disagree.
    /// </summary>
    [Fact]
    public void A_type_mismatch_answers_the_default()
    {
        var store = new SqlitePreferenceStore(folder);
        store.SetString("S", "12");
        store.SetInt("I", 5);
        store.SetFloat("F", 1.5f);
        store.Save();
        var again = new SqlitePreferenceStore(folder);
        Assert.Equal(-1, again.GetInt("S", -1));
        Assert.Equal(-1f, again.GetFloat("S", -1f));
        Assert.Equal("d", again.GetString("I", "d"));
        Assert.Equal(-1f, again.GetFloat("I", -1f));
        Assert.Equal(-1, again.GetInt("F", -1));
        Assert.Equal(-1, again.GetInt("Missing", -1));
    }

    [Fact]
    public void A_row_with_an_unreadable_value_is_reported_and_the_rest_loads()
    {
        var store = new SqlitePreferenceStore(folder);
        store.SetInt("Good", 4);
        store.SetInt("Bad", 1);
        store.Save();
        // Changes the value behind the store's back while the row's type still says int. 'oops'
        // cannot be turned into an int, so the row is left out and reported by its key, and the
        // other row loads.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "UPDATE prefs SET value = 'oops' WHERE key = 'Bad'";
            cmd.ExecuteNonQuery();
        }
        var again = new SqlitePreferenceStore(folder);
        Assert.Equal(4, again.GetInt("Good"));
        Assert.False(again.HasKey("Bad"));
        Assert.Contains(Reports, m => m.Contains("'Bad'"));
    }

    [Fact]
    public void The_default_folder_is_the_data_path()
    {
        // DataPath is static and outlives this test, so the finally block puts it back even when
        // the assertion fails.
        var previous = Application.DataPath;
        Application.DataPath = folder;
        try { Assert.Equal(DbPath, new SqlitePreferenceStore().FilePath); }
        finally { Application.DataPath = previous; }
    }

    // ---- a file that is locked, failing, odd or damaged ----

    private SqliteConnection Raw()
    {
        // Without pooling, disposing the connection really closes the file and drops its locks. A
        // pooled one could stay open and hold the file after the using block.
        var db = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        db.Open();
        return db;
    }

    /// <summary>
    /// Runs one or more statements separated by semicolons, past the store, to put the file into a
    /// state the store would not write itself.
    /// </summary>
    private void Sql(string sql)
    {
        using var db = Raw();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Writes one value of each type and makes sure that they were saved. AssertSeedIntact expects
    /// exactly these three, so the two have to change together.
    /// </summary>
    private void Seed()
    {
        var store = new SqlitePreferenceStore(folder);
        store.SetString("Money", "4321");
        store.SetInt("Tutorial", 1);
        store.SetFloat("Music", 0.5f);
        store.Save();
        Assert.False(store.LastSaveFailed);
    }

    /// <summary>
    /// Reads through a new store without seams, so it sees the file as a normal next run would. A
    /// lock taken by the test has to be released before this call.
    /// </summary>
    private void AssertSeedIntact()
    {
        var again = new SqlitePreferenceStore(folder);
        Assert.True(again.IsPersistent);
        Assert.Equal("4321", again.GetString("Money"));
        Assert.Equal(1, again.GetInt("Tutorial"));
        Assert.Equal(0.5f, again.GetFloat("Music"));
    }

    /// <summary>
    /// The trailing dot leaves out prefs.db itself and prefs.db-journal, so only files the store
    /// set aside are found, such as those named prefs.db.corrupt-* and prefs.db.kept-*.
    /// </summary>
    private string[] SetAside() => Directory.GetFiles(folder).Where(f => Path.GetFileName(f).StartsWith("prefs.db.")).ToArray();

    [Fact]
    public void A_locked_store_is_tried_briefly_then_left_alone_and_never_written_over()
    {
        ExpectError("Preferences: "); // the store says what went wrong, as the test provokes
        Seed();
        var waits = new List<TimeSpan>();
        bool toldBeforeWaiting = false;
        using (var holder = Raw())
        {
            // An exclusive transaction keeps other connections from reading as well as writing. It
            // lasts until the holder is disposed at the end of the outer using block, so every
            // store call inside meets the lock.
            using (var lockIt = holder.CreateCommand()) { lockIt.CommandText = "BEGIN EXCLUSIVE"; lockIt.ExecuteNonQuery(); }
            // The hook records the waits instead of sleeping. On the first one, while the list is
            // still empty, it also notes whether the lock has been reported already; this is why
            // the wait is added last.
            var store = new SqlitePreferenceStore(folder, new StoreSeams
            {
                Sleep = d => { toldBeforeWaiting |= waits.Count == 0 && Reports.Any(m => m.Contains("locked")); waits.Add(d); },
            });
            Assert.False(store.IsPersistent);
            Assert.Equal(StoreProblem.Locked, store.OpenProblem);
            Assert.True(toldBeforeWaiting, "the first failure is told before any wait");
            // The waits have to add up to something, but to less than a second, since the start of
            // the game hangs on them.
            Assert.InRange(waits.Sum(w => w.TotalMilliseconds), 1, 999);
            Assert.Null(store.MovedAsidePath);
            Assert.Contains(Reports, m => m.Contains("progress in this run will not be saved"));
            Assert.DoesNotContain(Reports, m => m.Contains("moved aside"));

            // The locked values could not be read, so the store starts empty. That makes the next
            // save dangerous: if it reached the file, "0" would replace "4321".
            Assert.Equal("", store.GetString("Money"));
            store.SetString("Money", "0");
            store.Save();
            Assert.True(store.LastSaveFailed);
            // The second value is true here, where the open failed and the whole run goes unsaved;
            // it is false where the store opened and only a save failed. The trouble is handed out
            // once, then null follows.
            Assert.Equal(new StoreTrouble(StoreProblem.Locked, true), store.TakeTrouble());
            Assert.Null(store.TakeTrouble());
        }
        // Checked after the lock is gone, because AssertSeedIntact has to open the file itself.
        Assert.Empty(SetAside());
        AssertSeedIntact();
    }

    [Fact]
    public void A_lock_let_go_while_the_store_waits_is_read_as_usual()
    {
        Seed();
        var holder = Raw();
        using (var lockIt = holder.CreateCommand()) { lockIt.CommandText = "BEGIN EXCLUSIVE"; lockIt.ExecuteNonQuery(); }
        // The first wait releases the lock, so the first attempt fails and the next one succeeds.
        // There is no using on the holder because this callback disposes it.
        var store = new SqlitePreferenceStore(folder, new StoreSeams { Sleep = _ => holder.Dispose() });
        Assert.True(store.IsPersistent);
        Assert.Equal("4321", store.GetString("Money"));
        Assert.Empty(SetAside());
    }

    /// <summary>
    /// Each row gives the kind of failure, how many opens fail and the problem expected at the end.
    /// One or two failures are outlasted by the retries and end in None, so at least three attempts
    /// have to be made; 99 is more than the store tries, so those rows end in a problem.
    /// </summary>
    public static TheoryData<string, int, StoreProblem> Failures => new()
    {
        { "io", 1, StoreProblem.None },
        { "io", 99, StoreProblem.Failing },
        { "busy", 2, StoreProblem.None },
        { "cantopen", 99, StoreProblem.NoAccess },
        { "perm", 99, StoreProblem.NoAccess },
        { "readonly", 99, StoreProblem.ReadOnly },
        { "full", 99, StoreProblem.DiskFull },
        { "denied", 99, StoreProblem.NoAccess },
        { "ioexception", 99, StoreProblem.Failing },
    };

    /// <summary>
    /// The numbers are the SQLite result codes that belong to the messages. The last two kinds are
    /// ordinary .NET exceptions, so the store has to sort both families into the same set of
    /// problems. The name "ioexception" falls to the default arm.
    /// </summary>
    private static Exception Failure(string kind) => kind switch
    {
        "io" => new SqliteException("disk I/O error", 10),
        "busy" => new SqliteException("database is locked", 5),
        "cantopen" => new SqliteException("unable to open database file", 14),
        "perm" => new SqliteException("access permission denied", 3),
        "readonly" => new SqliteException("attempt to write a readonly database", 8),
        "full" => new SqliteException("database or disk is full", 13),
        "denied" => new UnauthorizedAccessException("Access to the path is denied."),
        _ => new IOException("Input/output error"),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_open_that_fails_is_retried_and_never_moves_or_overwrites_a_healthy_save(string kind, int failures, StoreProblem problem)
    {
        ExpectError("Preferences: "); // the store says what went wrong, as the test provokes
        Seed();
        var before = File.ReadAllBytes(DbPath);
        int opens = 0;
        // Only "open" operations are counted, and the counter goes up before it is compared. With
        // two failures, opens 1 and 2 throw and the third gets through.
        var store = new SqlitePreferenceStore(folder, new StoreSeams
        {
            Sleep = _ => { },
            BeforeIo = op => { if (op == "open" && ++opens <= failures) throw Failure(kind); },
        });
        Assert.Null(store.MovedAsidePath);
        Assert.Empty(SetAside());
        Assert.Equal(problem, store.OpenProblem);
        if (problem == StoreProblem.None)
        {
            Assert.True(store.IsPersistent);
            Assert.Equal("4321", store.GetString("Money"));
            return;
        }
        // One first attempt and one more after each wait, which also shows that the store gave up
        // when its waits ran out.
        Assert.Equal(SqlitePreferenceStore.RetryWaits.Length + 1, opens);
        Assert.False(store.IsPersistent);
        Assert.Equal("", store.GetString("Money"));
        store.SetString("Money", "0");
        store.Save();
        // Compares the whole file after a set and a save, so even a write that left the values
        // alone would be noticed.
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Single(Reports, m => m.Contains("progress in this run will not be saved") && m.Contains("left as it is"));
    }

    /// <summary>
    /// The rows show the type codes: 0 is text, 1 an int and 2 a float. A missing or unknown code
    /// lets the value decide, so type 7 with 1.5 gives a float. Numbers too large for an int stop
    /// at its limits, as 99999999999 becomes int.MaxValue, but 7.5 is not rounded to an int. An
    /// expected null means that the key is absent, because nothing sensible could be made of the
    /// value.
    /// </summary>
    [Theory]
    [InlineData("NULL", "'4321'", "4321")]
    [InlineData("0", "4321", "4321")]
    [InlineData("0", "43.5", "43.5")]
    [InlineData("0", "X'48656C6C6F'", "Hello")]
    [InlineData("1", "'7'", 7)]
    [InlineData("1", "7.0", 7)]
    [InlineData("1", "99999999999", int.MaxValue)]
    [InlineData("1", "-99999999999", int.MinValue)]
    [InlineData("1", "'99999999999'", int.MaxValue)]
    [InlineData("2", "'0.25'", 0.25f)]
    [InlineData("2", "1", 1f)]
    [InlineData("7", "5", 5)]
    [InlineData("7", "1.5", 1.5f)]
    [InlineData("'text'", "'a'", "a")]
    [InlineData("0", "NULL", null)]
    [InlineData("1", "7.5", null)]
    [InlineData("1", "'lots'", null)]
    [InlineData("2", "X'00'", null)]
    [InlineData("0", "X'FF'", null)]
    [InlineData("NULL", "NULL", null)]
    public void A_value_stored_with_another_type_is_read_as_far_as_it_can_be_and_reported(string type, string value, object? expected)
    {
        Directory.CreateDirectory(folder);
        // A table made by something else: nothing forces a type.
        Sql("CREATE TABLE prefs (key TEXT PRIMARY KEY, type, value); " +
            $"INSERT INTO prefs VALUES ('Odd', {type}, {value}), ('Money', 0, '10'), (NULL, 0, 'x'), (5, 1, 6)");
        var store = new SqlitePreferenceStore(folder);
        Assert.True(store.IsPersistent);
        Assert.Equal("10", store.GetString("Money"));
        // The key was inserted as the number 5, but the TEXT column stores it as the text "5", so
        // it loads under that name.
        Assert.Equal(6, store.GetInt("5"));
        // The snapshot shows the exact type and tells a missing key from a default, which the
        // typed getters would blur.
        Assert.Equal(expected, store.Snapshot.GetValueOrDefault("Odd"));
        Assert.Single(Reports, m => m.Contains("'Odd'"));
        Assert.Null(store.MovedAsidePath);
    }

    [Fact]
    public void An_unreadable_value_is_copied_once_before_the_first_save_that_writes_over_it()
    {
        Seed();
        Sql("UPDATE prefs SET value = NULL WHERE key = 'Money'");
        // The bytes with the NULL value in them, kept to show at the end that the later saves did
        // reach the file.
        var original = File.ReadAllBytes(DbPath);
        var store = new SqlitePreferenceStore(folder);
        Assert.False(store.HasKey("Money"));

        store.SetInt("Tutorial", 2);
        store.Save();
        Assert.Null(store.KeptCopyPath); // the unreadable row is not touched yet

        store.SetString("Money", "0");
        store.Save();
        Assert.NotNull(store.KeptCopyPath);
        using (var copy = new SqliteConnection($"Data Source={store.KeptCopyPath};Pooling=False"))
        {
            copy.Open();
            using var cmd = copy.CreateCommand();
            // The answer 1 means that the copy still has the NULL, so it was taken before "0" was
            // written and not after.
            cmd.CommandText = "SELECT value IS NULL FROM prefs WHERE key = 'Money'";
            Assert.Equal(1L, cmd.ExecuteScalar());
        }
        // The unreadable value is already overwritten and its copy exists, so this save must not
        // make a second one.
        store.SetString("Money", "5");
        store.Save();
        Assert.Single(Directory.GetFiles(folder, "prefs.db.kept-*"));
        Assert.Single(Reports, m => m.Contains("was kept as"));
        Assert.Equal("5", new SqlitePreferenceStore(folder).GetString("Money"));
        Assert.NotEqual(original, File.ReadAllBytes(DbPath));
    }

    /// <summary>
    /// A value can be unreadable in two ways. With true the row holds NULL and the store notices
    /// while loading; with false the store reads "4321" without trouble and the game marks the key
    /// because it can make nothing of the text.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Values_the_store_or_the_game_cannot_read_are_listed_and_copied_on_request_before_anything_writes_over_them(bool byTheStore)
    {
        Seed();
        if (byTheStore) Sql("UPDATE prefs SET value = NULL WHERE key = 'Money'");
        var store = new SqlitePreferenceStore(folder);
        if (!byTheStore)
        {
            Assert.Null(store.KeepCopyOfUnreadable()); // nothing unreadable until the game says so
            store.MarkUnreadable("Money");
        }
        Assert.Equal(["Money"], store.UnreadableKeys);
        // An unreadable value is not damage to the file: nothing was moved aside, so there is
        // nothing to take here.
        Assert.Null(store.TakeDamage());

        var copy = store.KeepCopyOfUnreadable();
        Assert.NotNull(copy);
        Assert.Equal(copy, store.KeepCopyOfUnreadable()); // one copy
        // The copy made on request also serves for this overwrite, so the count below stays at
        // one.
        store.SetString("Money", "0");
        store.Save();
        Assert.Single(Directory.GetFiles(folder, "prefs.db.kept-*"));
        using var db = new SqliteConnection($"Data Source={copy};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Money'";
        // The copy holds what stood in the file before the save: the NULL in one case, the text
        // the game rejected in the other.
        Assert.Equal(byTheStore ? DBNull.Value : "4321", cmd.ExecuteScalar());
    }

    /// <summary>
    /// Three files that are sound SQLite but no proper store: a key column without a primary key, a
    /// view in place of the table, and a table without the value column. Rows can be carried over
    /// from the first two only.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs (key TEXT, type INTEGER, value)")]
    [InlineData("CREATE TABLE kv (key TEXT, type INTEGER, value); CREATE VIEW prefs AS SELECT key, type, value FROM kv")]
    [InlineData("CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER)")]
    public void A_wrong_table_is_treated_as_damage_and_its_readable_values_go_on_in_a_fresh_store(string schema)
    {
        ExpectError("Preferences: "); // the store says what went wrong, as the test provokes
        Directory.CreateDirectory(folder);
        Sql(schema);
        // Only the third schema ends right after its type column; in the other two a comma follows
        // INTEGER, so the search text does not match.
        bool hasValues = !schema.Contains("type INTEGER)");
        // A plain view takes no inserts, so in that case the rows go into the table behind it.
        Sql(hasValues
            ? $"INSERT INTO {(schema.Contains("VIEW") ? "kv" : "prefs")} VALUES ('Money', 0, '4321'), ('Tutorial', 1, 1)"
            : "INSERT INTO prefs VALUES ('Money', 0)");
        var old = File.ReadAllBytes(DbPath);

        var store = new SqlitePreferenceStore(folder);
        Assert.True(store.IsPersistent);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(old, File.ReadAllBytes(store.MovedAsidePath!));
        Assert.Single(Reports, m => m.Contains("moved aside"));
        Assert.Equal(hasValues ? 2 : 0, store.CarriedValues);
        store.SetInt("Later", 3);
        store.Save();
        Assert.False(store.LastSaveFailed);
        var again = new SqlitePreferenceStore(folder);
        Assert.Equal(3, again.GetInt("Later"));
        // Read by a later store, so the carried values were written to the fresh file and not just
        // held in memory.
        Assert.Equal(hasValues ? "4321" : "", again.GetString("Money"));
        Assert.Equal(hasValues ? 1 : 0, again.GetInt("Tutorial"));
    }

    /// <summary>
    /// Builds damage that only the full integrity check can see: an index entry that no longer
    /// agrees with its row. The table itself is whole, so each value has to survive the move to a
    /// fresh store.
    /// </summary>
    [Fact]
    public void A_corrupted_index_entry_fails_the_full_check_and_the_rows_are_kept()
    {
        ExpectError("Preferences: "); // the store says what went wrong, as the test provokes
        var store = new SqlitePreferenceStore(folder);
        store.SetString("Money", "4321");
        store.SetString("Zebra", "z");
        store.Save();
        long root, pageSize;
        using (var db = Raw())
        using (var cmd = db.CreateCommand())
        {
            // This is the index SQLite creates by itself for the primary key of prefs. Its root
            // page is the only page edited below, and with two short keys it holds every entry.
            cmd.CommandText = "SELECT rootpage FROM sqlite_schema WHERE name = 'sqlite_autoindex_prefs_1'";
            root = (long)cmd.ExecuteScalar()!;
            cmd.CommandText = "PRAGMA page_size";
            pageSize = (long)cmd.ExecuteScalar()!;
        }
        // Change one key in the index page only: the table still says "Zebra".
        var bytes = File.ReadAllBytes(DbPath);
        // Pages are numbered from 1, so the page starts at (root - 1) * pageSize: with root 3 and
        // pages of 4096 bytes that is byte 8192.
        var page = bytes.AsSpan((int)((root - 1) * pageSize), (int)pageSize);
        int at = page.IndexOf("Zebra"u8);
        Assert.True(at >= 0);
        // One letter for another keeps the lengths and the layout of the page, and "Yebra" still
        // sorts after "Money", so the index stays well formed and is merely wrong.
        page[at] = (byte)'Y';
        File.WriteAllBytes(DbPath, bytes);
        using (var db = Raw())
        using (var cmd = db.CreateCommand())
        {
            // Proves that the test does its job: quick_check does not compare index entries with
            // the table, so a store that relied on it would miss this damage.
            cmd.CommandText = "PRAGMA quick_check";
            Assert.Equal("ok", cmd.ExecuteScalar());
        }

        var again = new SqlitePreferenceStore(folder);
        Assert.NotNull(again.MovedAsidePath);
        Assert.Contains(Reports, m => m.Contains("integrity check"));
        var fresh = new SqlitePreferenceStore(folder);
        Assert.Equal("4321", fresh.GetString("Money"));
        Assert.Equal("z", fresh.GetString("Zebra"));
        // The replacement opens without being moved aside in turn, so one repair is enough.
        Assert.Null(fresh.MovedAsidePath);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_left_alone_and_its_values_are_read()
    {
        ExpectError("Preferences: "); // the store says what went wrong, as the test provokes
        Directory.CreateDirectory(folder);
        Sql("CREATE TABLE prefs (key TEXT, type INTEGER, value); INSERT INTO prefs VALUES ('Money', 0, '4321')");
        var old = File.ReadAllBytes(DbPath);
        // The missing primary key makes the store want to move the file, and the hook denies just
        // that step. The store must then not write to the file it failed to move, but it still
        // reads the values, so the player sees the progress.
        var store = new SqlitePreferenceStore(folder, new StoreSeams
        {
            BeforeIo = op => { if (op == "move") throw new UnauthorizedAccessException("Access to the path is denied."); },
        });
        Assert.False(store.IsPersistent);
        Assert.Equal("4321", store.GetString("Money"));
        store.Save();
        Assert.Equal(old, File.ReadAllBytes(DbPath));
        Assert.Empty(SetAside());
    }

    [Fact]
    public void A_failing_save_is_logged_once_and_its_recovery_once_and_the_player_is_told_once()
    {
        ExpectError("Preferences: "); // the store says what went wrong, as the test provokes
        Seed();
        var store = new SqlitePreferenceStore(folder);
        var infos = new List<string>();
        // Kept in a variable because the same delegate is needed again to remove it. The lock
        // guards the list in case messages are logged from several threads.
        Log.Listener onInfo = (level, message, _) => { if (level == LogLevel.Info) lock (infos) infos.Add(message); };
        Log.AddListener(onInfo);
        try
        {
            using (var holder = Raw())
            {
                using (var lockIt = holder.CreateCommand()) { lockIt.CommandText = "BEGIN EXCLUSIVE"; lockIt.ExecuteNonQuery(); }
                for (int i = 0; i < 3; i++)
                {
                    store.SetString("Money", "50" + i);
                    store.Save();
                }
                Assert.True(store.LastSaveFailed);
                Assert.Equal(StoreProblem.Locked, store.SaveProblem);
                Assert.Single(Reports, m => m.Contains("saving to"));
                // The false stands for a store that opened well and fails only when saving, unlike
                // the locked open, which gives true.
                Assert.Equal(new StoreTrouble(StoreProblem.Locked, false), store.TakeTrouble());
                Assert.Null(store.TakeTrouble());
            }
            // The lock is gone, so this save writes the pending value and logs the recovery. The
            // next one succeeds as well and must not log it again.
            store.Save();
            store.SetString("Money", "600");
            store.Save();
            Assert.False(store.LastSaveFailed);
            Assert.Single(infos, m => m.Contains("works again"));
            Assert.Single(Reports, m => m.Contains("saving to"));
            Assert.Equal("600", new SqlitePreferenceStore(folder).GetString("Money"));
        }
        finally { Log.RemoveListener(onInfo); }
    }

    /// <summary>
    /// The rows fix the order of choice. An absolute XDG_DATA_HOME wins and a relative one is
    /// ignored; then comes HOME, and the account's home only if HOME is unset. A HOME that is set
    /// but does not exist leads straight to the temp folder, even when the account's home is
    /// usable. Only the temp folder brings a warning.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/me", "/home/me", "/xdg/gritstone", false)]
    [InlineData("relative", "{home}", null, "{home}/.local/share/gritstone", false)]
    [InlineData(null, "/no/such/home", "{home}", "{temp}", true)]
    [InlineData(null, null, "{home}", "{home}/.local/share/gritstone", false)]
    [InlineData(null, null, "/no/such/home", "{temp}", true)]
    [InlineData(null, "", "", "{temp}", true)]
    [InlineData(null, "relative/home", null, "{temp}", true)]
    public void The_data_folder_is_always_an_absolute_path(string? xdg, string? home, string? account, string expected, bool warned)
    {
        Directory.CreateDirectory(folder);
        Application.ProductName = "gritstone";
        // Turns null into an empty text, so the callers test for null first: an unset HOME and an
        // empty one are different cases.
        string Fill(string? s) => s?.Replace("{home}", folder) ?? "";
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home is null ? null : Fill(home) };
        var temp = Path.Combine(folder, "tmp");
        Directory.CreateDirectory(temp);
        // The environment, the account's home and the temp folder are all passed in, so the result
        // does not depend on the machine and nothing lands in the real temp folder.
        var path = Application.DefaultDataPath(k => env.GetValueOrDefault(k), () => account is null ? null : Fill(account), out var warning, temp);
        Assert.True(Path.IsPathRooted(path), path);
        // Only the start is compared, because the fallback adds a folder name of its own below
        // temp.
        if (expected == "{temp}") Assert.StartsWith(temp, path);
        else Assert.Equal(Fill(expected), path);
        Assert.Equal(warned, warning is not null);
    }

    /// <summary>
    /// What already lies at the expected temp name before the data folder is chosen.
    /// </summary>
    public enum Planted { Nothing, Private, Readable, Open, GroupWritable, Link, OtherAccount, File }

    /// <summary>
    /// The second value tells whether the folder with the expected name may be used. One that
    /// others can only read is accepted and then closed to them; one that others can write to, a
    /// link, a folder of another account or a plain file is refused, and a new folder with a longer
    /// name is made instead.
    /// </summary>
    [Theory]
    [InlineData(Planted.Nothing, true)]
    [InlineData(Planted.Private, true)]
    [InlineData(Planted.Readable, true)]
    [InlineData(Planted.Open, false)]
    [InlineData(Planted.GroupWritable, false)]
    [InlineData(Planted.Link, false)]
    [InlineData(Planted.OtherAccount, false)]
    [InlineData(Planted.File, false)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Without_a_home_the_save_goes_to_a_temp_folder_only_this_account_can_reach(Planted planted, bool named)
    {
        Application.ProductName = "gritstone";
        var temp = Path.Combine(folder, "tmp");
        Directory.CreateDirectory(temp);
        // Has to match the name DefaultDataPath builds, or the planted entry would lie beside the
        // path under test and the cases would pass for nothing.
        var name = Path.Combine(temp, "gritstone-" + Environment.UserName);
        const UnixFileMode own = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        switch (planted)
        {
            case Planted.Private: Directory.CreateDirectory(name, own); File.WriteAllText(Path.Combine(name, "mine"), ""); break;
            // The mode is set in a second step because the umask can take bits away from a mode
            // given at creation.
            case Planted.Readable: Directory.CreateDirectory(name); File.SetUnixFileMode(name, own | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherExecute); break;
            case Planted.Open: Directory.CreateDirectory(name); File.SetUnixFileMode(name, own | UnixFileMode.OtherWrite | UnixFileMode.OtherRead | UnixFileMode.OtherExecute); break;
            case Planted.GroupWritable: Directory.CreateDirectory(name); File.SetUnixFileMode(name, own | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute); break;
            // The target is private, so the link itself is the only thing that can cause the
            // refusal.
            case Planted.Link: Directory.CreateDirectory(name + "-target", own); Directory.CreateSymbolicLink(name, name + "-target"); break;
            case Planted.File: File.WriteAllText(name, ""); break;
            case Planted.OtherAccount:
                if (Environment.UserName != "root") Assert.Skip("only the superuser can make a folder another account owns");
                // Owner-only permissions again, so that the owner is all that is wrong with this
                // folder.
                Directory.CreateDirectory(name, own);
                var chown = System.Diagnostics.Process.Start("chown", ["12345", name])!;
                chown.WaitForExit();
                Assert.Equal(0, chown.ExitCode);
                break;
        }
        var env = new Dictionary<string, string?> { ["HOME"] = "/no/such/home" };
        var path = Application.DefaultDataPath(k => env.GetValueOrDefault(k), () => null, out var warning, temp);

        Assert.Equal(named, path == name);
        Assert.StartsWith(name, path);
        // Holds for each case, so the folder planted as readable by others has been narrowed to
        // its owner as well.
        Assert.Equal(own, File.GetUnixFileMode(path));
        Assert.NotNull(warning);
        Assert.Contains($"the save is kept in '{path}'", warning);
        Assert.Equal(!named, warning.Contains("not private to this account"));
        if (planted == Planted.OtherAccount) Assert.Contains("another account", warning);
        // A refused name leads to an empty new folder, so nothing planted by others can be taken
        // for a save.
        if (!named) Assert.Empty(Directory.EnumerateFileSystemEntries(path));
        // A second run finds the folder it made before only where the named folder is its own.
        var again = Application.DefaultDataPath(k => env.GetValueOrDefault(k), () => null, out _, temp);
        Assert.Equal(named, again == path);
        // The folder has to work as well as be private: a store can create its database in it.
        Assert.True(new SqlitePreferenceStore(path).IsPersistent);
    }
}
