using Engine.Tests.Core;

namespace Engine.Tests.Data;

public class SqlitePreferenceStoreTests : WorldTest
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gs-prefs-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private string DbPath => Path.Combine(folder, SqlitePreferenceStore.FileName);

    [Fact]
    public void Values_round_trip_across_two_hosts_on_one_file()
    {
        var first = new SqlitePreferenceStore(folder);
        World.Services.Set<IPreferenceStore>(first);
        Prefs.SetString("Money", "1500");
        Prefs.SetString("Name", "Гриша 中文 \"quoted\" '); DROP TABLE prefs; --");
        Prefs.SetInt("Tutorial", 1);
        Prefs.SetInt("Min", int.MinValue);
        Prefs.SetFloat("Music", 0.1f);
        Prefs.SetFloat("Tiny", float.Epsilon);
        Prefs.SetFloat("Odd", float.NaN);
        Prefs.SetString("Gone", "x");
        Prefs.Save();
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

        a.DeleteAll();
        a.SetInt("After", 3);
        a.Save();
        var b = new SqlitePreferenceStore(folder);
        Assert.False(b.HasKey("Kept"));
        Assert.Equal(3, b.GetInt("After"));
    }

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
        Assert.Equal(garbage, File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains(Reports, m => m.Contains("moved aside"));

        store.SetString("Money", "10");
        store.Save();
        Assert.Equal("10", new SqlitePreferenceStore(folder).GetString("Money"));
        Assert.Single(Directory.GetFiles(folder, "prefs.db.corrupt-*"), f => !f.EndsWith("-journal"));
    }

    [Fact]
    public void A_store_path_taken_by_a_folder_is_moved_aside_too()
    {
        ExpectError("moved aside");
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
        ExpectError("cannot create the data folder");
        Directory.CreateDirectory(folder);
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

    [Fact]
    public void A_save_that_breaks_half_way_leaves_the_previous_save_whole()
    {
        ExpectError("power cut");
        var store = new SqlitePreferenceStore(folder);
        for (int i = 0; i < 10; i++) store.SetInt("k" + i, 1);
        store.Save();

        for (int i = 0; i < 10; i++) store.SetInt("k" + i, 2);
        int readerSaw = -1;
        store.AfterRowWritten = row =>
        {
            if (row == 5)
            {
                // Another instance opening the file mid-save sees the old save only.
                var reader = new SqlitePreferenceStore(folder);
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
        var previous = Application.DataPath;
        Application.DataPath = folder;
        try { Assert.Equal(DbPath, new SqlitePreferenceStore().FilePath); }
        finally { Application.DataPath = previous; }
    }
}
