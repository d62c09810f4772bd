/*
 * Tests how player data gets from StaticData into a preference store and back, and what the player
 * is told when that goes wrong. Some tests run without booting the game: they set keys or fields,
 * save or load, and look at the stored text, the logged operations and the reports. Others start
 * the game on a SQLite file in a temporary folder, which may be whole, locked or damaged. Value
 * and Snapshot turn the static player data into text, so loaded state can be compared as strings.
 * UseLocalData comes before the direct calls that load or save the whole set of records.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Framework;

public class SaveTests
{
    /// <summary>
    /// Gives a record's current value as text, with package counts plain rather than in their
    /// stored form. An unlisted key throws, so a record added to RecordsPD needs a case here or
    /// Snapshot fails. The two records read from GarCtrlNN fall back to an empty string and 3 when
    /// its instance is null or destroyed.
    /// </summary>
    private static string Value(string key)
    {
        var pd = StaticData.PD;
        return key switch
        {
            "OpenWeapons" => StaticData.FuncSave(pd.OpenWeapons),
            "CountAmmoWeapons" => StaticData.FuncSave(pd.CountAmmoWeapons),
            "Money" => DataParser.IntToStr(pd.Money),
            "PlayerHealth" => DataParser.IntToStr(pd.CurrentHealth),
            "PlayerArmor" => DataParser.IntToStr(pd.CurrentArmor),
            "HealthPackage" => DataParser.IntToStr(pd.CountHealthPackage),
            "ArmorPackage" => DataParser.IntToStr(pd.CountArmorPackage),
            "Music" => DataParser.FloatToStr(pd.Music),
            "Sound" => DataParser.FloatToStr(pd.Sound),
            "QuestGiverTimers" => StaticData.FuncSave(pd.QuestGiverTimers),
            "WardrobeClothes" => StaticData.FuncSave(pd.Clothes),
            "ClothesOnHero" => StaticData.FuncSave(pd.ClothesOnHero),
            "HouseVehicles" => GarCtrlNN.I is { } g && g ? g.saveElement.Save() : "",
            "CountHouseVehicles" => GarCtrlNN.I is { } c && c ? c.saveElement.CountSlots.ToString(CultureInfo.InvariantCulture) : "3",
            _ => throw new ArgumentException(key),
        };
    }

    /// <summary>
    /// Package counts are stored as PackageDisguise minus the count, and loading subtracts again:
    /// Disguised(2000) comes back as 2000 and is then cut to 999.
    /// </summary>
    private static string Disguised(long count) => (StaticData.PackageDisguise - count).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// What missing or rejected entries leave behind: six entries at 0 here, and four at -1 for
    /// clothes.
    /// </summary>
    private const string NoWeapons = "0=0|1=0|2=0|3=0|4=0|5=0";
    private const string NoClothes = "0=-1|1=-1|2=-1|3=-1";

    /// <summary>
    /// Columns are key, stored text, expected value and number of reports. A range clamp alone is
    /// silent (Money 12345678 gives 9999999 and 0 reports), while a Money number too large for an
    /// int is clamped and also reported. In dictionaries a bad piece costs one report and the good
    /// ones are kept, an unknown index such as 7=1 is dropped without a report, and of two entries
    /// for the same index the first wins.
    /// </summary>
    public static TheoryData<string, string, string, int> BadInput => new()
    {
        { "Money", "", "0", 0 },
        { "Money", "   ", "0", 1 },
        { "Money", "abc", "0", 1 },
        { "Money", "12.5", "0", 1 },
        { "Money", "99999999999", "9999999", 1 },
        { "Money", "99999999999999999999999", "9999999", 1 },
        { "Money", "-99999999999", "0", 1 },
        { "PlayerHealth", "99999999999", "100", 1 },
        { "Money", "12345678", "9999999", 0 },
        { "Money", "-5", "0", 0 },
        { "Money", " 42 ", "42", 0 },
        { "PlayerHealth", "", "100", 0 },
        { "PlayerHealth", "0", "100", 0 },
        { "PlayerHealth", "x1", "100", 1 },
        { "PlayerHealth", "250", "100", 0 },
        { "PlayerArmor", "1e3", "0", 1 },
        { "PlayerArmor", "-40", "0", 0 },
        { "HealthPackage", "", "0", 0 },
        { "HealthPackage", Disguised(5), "5", 0 },
        { "HealthPackage", Disguised(2000), "999", 0 },
        { "HealthPackage", Disguised(-7), "0", 0 },
        { "ArmorPackage", "xyz", "0", 1 },
        { "ArmorPackage", "-99999999999", "999", 0 },
        { "ArmorPackage", "99999999999999999999", "0", 1 },
        { "Music", "", "1", 0 },
        { "Music", "1.5", "1", 0 },
        { "Music", "-0.2", "0", 0 },
        { "Music", "loud", "1", 1 },
        { "Sound", "NaN", "1", 1 },
        { "Sound", "Infinity", "1", 1 },
        { "OpenWeapons", "7=1", NoWeapons, 0 },
        { "OpenWeapons", "2=1", "0=0|1=0|2=1|3=0|4=0|5=0", 0 },
        { "OpenWeapons", "2=1|x=3|4=y|5", "0=0|1=0|2=1|3=0|4=0|5=0", 3 },
        { "OpenWeapons", "2=1|2=5", "0=0|1=0|2=1|3=0|4=0|5=0", 1 },
        { "CountAmmoWeapons", "0=99999999999|1=8", "0=2147483647|1=8|2=0|3=0|4=0|5=0", 1 },
        { "CountAmmoWeapons", "0=100000000000000000000|1=-100000000000000000000", "0=2147483647|1=-2147483648|2=0|3=0|4=0|5=0", 2 },
        { "QuestGiverTimers", "0=100000000000000000000", "0=9223372036854775807|1=0", 1 },
        { "CountAmmoWeapons", "|||", NoWeapons, 4 },
        { "QuestGiverTimers", "0=638000000000000000|1=soon", "0=638000000000000000|1=0", 1 },
        { "WardrobeClothes", "0=1|", "0=1|1=-1|2=-1|3=-1", 1 },
        { "ClothesOnHero", "0=1=2", NoClothes, 1 },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void A_bad_stored_value_keeps_its_default_or_clamp_and_the_load_still_ends(string key, string stored, string expected, int reports)
    {
        using var run = new GameRun(boot: false);
        // Expected for the rows without reports too; the exact number is checked at the end.
        run.ExpectReport("ERROR DataParser: ");
        run.Store.SetString(key, stored);
        int ended = 0;
        // Subscribed before the load, because the event fires inside it.
        StaticData.EndLoadPD += () => ended++;
        StaticData.UseLocalData();

        StaticData.LoadPlayerData();

        Assert.Equal(1, ended);
        Assert.Equal(expected, Value(key));
        Assert.Equal(reports, run.Reports.Count);
        Assert.All(run.Reports, r => Assert.StartsWith("ERROR DataParser: ", r));
    }

    [Fact]
    public void A_save_full_of_garbage_still_boots_into_the_game()
    {
        var store = new CountingStore();
        // The text holds separators with nothing between them, so it is wrong both as a number and
        // as a dictionary.
        foreach (var r in StaticData.RecordsPD) store.SetString(r.Name, "garbage=|=");
        store.SetString("Money", "lots");
        using var run = new GameRun(store);
        run.ExpectReport("ERROR DataParser: ");
        run.RunToGame();
        // Bad values fall back to the defaults, no money and full health.
        Assert.Equal(0, StaticData.PD.Money);
        Assert.Equal(100, StaticData.PD.CurrentHealth);
        Assert.NotEmpty(run.Reports);
    }

    [Fact]
    public void A_save_written_by_one_run_reads_back_equal_in_a_fresh_run()
    {
        // One store object is shared by both runs, so it plays the part of the save that outlives
        // the first.
        var store = new CountingStore();
        string written;
        using (var first = new GameRun(store))
        {
            first.RunToGame();
            var pd = StaticData.PD;
            // The values set here lie inside the load limits, so nothing is clamped and the two
            // snapshots can match exactly.
            pd.Money = 123456;
            pd.CurrentHealth = 37;
            pd.CurrentArmor = 64;
            pd.CountHealthPackage = 5;
            pd.CountArmorPackage = 998;
            pd.Music = 0.25f;
            pd.Sound = 0.1f;
            pd.OpenWeapons[1] = 1;
            pd.OpenWeapons[5] = 1;
            pd.CountAmmoWeapons[2] = 16;
            // At this size a double moves in steps of 128, so a detour through floating point
            // would change the last digits.
            pd.QuestGiverTimers[1] = 638_700_000_000_000_123L;
            pd.Clothes[2] = 7;
            pd.ClothesOnHero[0] = 3;
            StaticData.SavePlayerData();
            written = Snapshot();
        }
        using var second = new GameRun(store);
        // Spoils the static value, so a match has to come from the store.
        StaticData.PD.Money = 0;
        second.RunToGame();
        Assert.Equal(written, Snapshot());
        Assert.Equal(0.25f, StaticData.PD.Music);
        Assert.Empty(second.Reports);
    }

    /// <summary>
    /// Covers whatever RecordsPD holds at that moment, including records added at run time.
    /// </summary>
    private static string Snapshot() => string.Join(";", StaticData.RecordsPD.Select(r => r.Name + ":" + Value(r.Name)));

    [Fact]
    public void Save_and_load_walk_the_records_from_last_to_first_then_store_the_version()
    {
        using var run = new GameRun(boot: false);
        StaticData.UseLocalData();
        // The same list keeps filling: it is read after the save, then cleared so that the load's
        // entries start at index 0.
        var ops = run.Counting.Ops;

        StaticData.SavePlayerData();
        var sets = ops.Where(o => o.StartsWith("set ")).ToList();
        // ClothesOnHero is the last record and OpenWeapons the first, which shows the backwards
        // walk.
        Assert.Equal("set ClothesOnHero", sets[0]);
        Assert.Equal("set OpenWeapons", sets[^1]);
        Assert.Equal(12, sets.Count);
        Assert.Equal(1, run.Counting.Saves);

        ops.Clear();
        StaticData.LoadPlayerData();
        Assert.Equal("get ClothesOnHero", ops[0]);
        Assert.Equal("get OpenWeapons", ops[^2]);
        // The version is written at the end of the load; the sets of the save ended with
        // OpenWeapons.
        Assert.Equal("set VersionGame", ops[^1]);
    }

    [Fact]
    public void Records_are_named_without_regard_to_case_and_run_time_records_come_first()
    {
        using var run = new GameRun(boot: false);
        StaticData.AddSaveRecord("money", _ => { }, () => "x", false);
        // The count stays at 12, so a name that differs from Money by case alone is not added
        // again.
        Assert.Equal(12, StaticData.RecordsPD.Count);
        Assert.Equal(2, StaticData.GetIdRecord("MONEY"));

        StaticData.AddSaveRecord("HouseVehicles", null, () => "3", false);
        // With the last argument true and no callbacks, the save deletes the key instead of
        // writing it.
        StaticData.AddSaveRecord("Gone", null, null, true);
        run.Store.SetString("Gone", "old");
        StaticData.UseLocalData();
        StaticData.SavePlayerData();
        Assert.Equal("3", run.Store.GetString("HouseVehicles"));
        Assert.False(run.Store.HasKey("Gone"));

        StaticData.RemoveRecord("housevehicles");
        Assert.Equal(-1, StaticData.GetIdRecord("HouseVehicles"));
        StaticData.RemoveRecord("nothing");
        // 12 from the start plus 2 added, minus 1 removed; removing an unknown name changes
        // nothing.
        Assert.Equal(13, StaticData.RecordsPD.Count);
    }

    [Fact]
    public void Floats_are_written_invariant_and_an_old_culture_value_still_reads()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Russian formatting uses a decimal comma, so a culture-dependent write would give
            // 0,5.
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            using var run = new GameRun(boot: false);
            StaticData.UseLocalData();
            StaticData.PD.Music = 0.5f;
            StaticData.SavePlayerData();
            Assert.Equal("0.5", run.Store.GetString("Music"));

            // The comma form has to be read as the same number, without a report.
            run.Store.SetString("Sound", "0,75");
            StaticData.LoadPlayerData();
            Assert.Equal(0.75f, StaticData.PD.Sound);
            Assert.Equal(0.5f, StaticData.PD.Music);
            Assert.Empty(run.Reports);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_one_record_save_writes_only_its_key_and_flushes()
    {
        using var run = new GameRun(boot: false);
        StaticData.PD.QuestGiverTimers[0] = 99;
        // The name is matched without regard to case, but the key written is the record's own
        // spelling.
        StaticData.PD.SaveOneElement("questgivertimers");
        Assert.Equal("0=99|1=0", run.Store.GetString("QuestGiverTimers"));
        Assert.False(run.Store.HasKey("Money"));
        Assert.Equal(1, run.Counting.Saves);
        StaticData.PD.SaveOneElement("NoSuchRecord");
        // Still 1: an unknown name must not cause a flush.
        Assert.Equal(1, run.Counting.Saves);
    }

    [Fact]
    public void A_failing_subscriber_does_not_stop_the_save_or_the_end_of_the_load()
    {
        using var run = new GameRun(boot: false);
        run.ExpectReport("handler failed");
        StaticData.PreSave += () => throw new InvalidOperationException("weapons gone");
        StaticData.LoadPD += () => throw new InvalidOperationException("audio gone");
        StaticData.UseLocalData();
        int ended = 0;
        StaticData.EndLoadPD += () => ended++;
        StaticData.PD.Money = 9;

        StaticData.SavePlayerData();
        Assert.Equal("9", run.Store.GetString("Money"));
        StaticData.LoadPlayerData();
        Assert.Equal(1, ended);
        // One report for the throwing PreSave handler and one for the throwing LoadPD handler.
        Assert.Equal(2, run.Reports.Count);
    }

    [Fact]
    public void The_autosave_reaches_the_file_and_a_fresh_run_on_the_same_folder_reads_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gs-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first run is disposed before the file is read, so the next store opens it
            // afresh.
            using (var first = new GameRun(new SqlitePreferenceStore(dir)))
            {
                first.RunToGame();
                StaticData.PD.Money = 4321;
                StaticData.PD.QuestGiverTimers[0] = 638_700_000_000_000_001L;
                first.Host.Jump(10.5); // one autosave, no quit
            }
            Assert.Equal("4321", new SqlitePreferenceStore(dir).GetString("Money"));

            using var second = new GameRun(new SqlitePreferenceStore(dir));
            second.RunToGame();
            Assert.Equal(4321, StaticData.PD.Money);
            Assert.Equal(638_700_000_000_000_001L, StaticData.PD.QuestGiverTimers[0]);
            // The fallback is -1, so 0 shows that the key is present in the store.
            Assert.Equal(0, second.Store.GetInt("Tutorial", -1));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_is_told_once_in_the_game_when_progress_does_not_reach_the_disk(bool lockedAtStart)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gs-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            var seed = new SqlitePreferenceStore(dir);
            seed.SetString("Money", "4321");
            seed.Save();
            using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={seed.FilePath};Pooling=False");
            holder.Open();
            // An open exclusive transaction on a second connection keeps the store out until that
            // connection closes.
            void Lock()
            {
                using var cmd = holder.CreateCommand();
                cmd.CommandText = "BEGIN EXCLUSIVE";
                cmd.ExecuteNonQuery();
            }
            if (lockedAtStart) Lock();
            // The Sleep seam does nothing, so waits that go through it take no real time.
            using var run = new GameRun(new SqlitePreferenceStore(dir, new StoreSeams { Sleep = _ => { } }));
            run.ExpectError("Preferences: ");
            run.RunToGame();
            // The lock comes at one of two moments: before the store is opened, or after a good
            // load, when it takes an autosave to run into it.
            if (!lockedAtStart)
            {
                Assert.Equal(4321, StaticData.PD.Money);
                Lock();
                run.Host.Jump(10.5);
            }
            run.Frames(2);
            var view = ControllerMessageForUser.I!.UIMessagePanel!;
            Assert.True(view.isActive);
            // The expected text is built from the same kind of trouble, with the flag telling a
            // lock at start from one during the run.
            Assert.Equal(SaveNotice.Text(new StoreTrouble(StoreProblem.Locked, lockedAtStart)), view.OnlyMessage!.Content);
            // Checks the wording itself in the language in use, since the comparison with the
            // helper would accept whatever text it returns.
            Assert.Contains(StaticData.RUL ? "занят" : "in use", view.OnlyMessage.Content);

            view.OnButton(0, false);
            run.Host.Jump(21); // two more autosaves that fail
            Assert.False(view.isActive);
            // The lock has to go before the file can be read; the seeded value then shows that no
            // failed save changed it.
            holder.Close();
            Assert.Equal("4321", new SqlitePreferenceStore(dir).GetString("Money"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Damaged is a file that is no database, UnreadableRow a single NULL value, and
    /// MalformedRecord one bad entry inside readable text.
    /// </summary>
    public enum SaveHarm { Damaged, UnreadableRow, MalformedRecord }

    [Theory]
    [InlineData(SaveHarm.Damaged, KeyCode.Return)]
    [InlineData(SaveHarm.UnreadableRow, KeyCode.Escape)]
    [InlineData(SaveHarm.MalformedRecord, KeyCode.Return)]
    public void A_harmed_save_is_told_once_before_any_advert_and_a_key_closes_the_notice(SaveHarm harm, KeyCode key)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gs-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(dir, SqlitePreferenceStore.FileName);
            if (harm == SaveHarm.Damaged)
            {
                // No store has been opened on this path yet, so the folder has to be made by hand.
                Directory.CreateDirectory(dir);
                // 11 characters 400 times make 4400 bytes of plain text, without the header a
                // SQLite file starts with.
                File.WriteAllBytes(file, System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a save ", 400))));
            }
            else
            {
                var seed = new SqlitePreferenceStore(dir);
                seed.SetString("Money", "4321");
                seed.SetString("OpenWeapons", harm == SaveHarm.MalformedRecord ? "0=1|1=x|2=1" : "0=1|2=1");
                seed.Save();
                if (harm == SaveHarm.UnreadableRow)
                {
                    using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
                    db.Open();
                    using var cmd = db.CreateCommand();
                    cmd.CommandText = "UPDATE prefs SET value = NULL WHERE key = 'OpenWeapons'";
                    cmd.ExecuteNonQuery();
                }
            }
            // Kept in a variable because the paths of the moved or copied file are read from it
            // later.
            var store = new SqlitePreferenceStore(dir);
            using var run = new GameRun(store);
            run.ExpectError("Preferences: ");
            run.ExpectReport("ERROR DataParser: ");
            run.RunToGame();
            run.Frames(2);

            var notices = ControllerMessageForUser.I!;
            var view = notices.UIMessagePanel!;
            Assert.True(view.isActive, "no notice");
            Assert.True(GameController.Paused);
            // The notice has to be up before an advert is asked for.
            Assert.DoesNotContain("ShowAD_YS", run.Ads.Calls);
            var shown = view.OnlyMessage!.Content;
            if (harm == SaveHarm.Damaged)
            {
                Assert.Equal(SaveNotice.Damaged(store.MovedAsidePath!, 0), shown);
                Assert.Contains(Path.GetFileName(store.MovedAsidePath!), shown);
                Assert.StartsWith(file + ".corrupt-", store.MovedAsidePath);
                // With the damaged file moved aside, the game starts from the defaults.
                Assert.Equal(0, StaticData.PD.Money);
            }
            else
            {
                Assert.Equal(4321, StaticData.PD.Money);
                // A malformed entry costs that entry alone, so 1=x becomes 1=0; an unreadable row
                // costs the whole record.
                Assert.Equal(harm == SaveHarm.MalformedRecord ? "0=1|1=0|2=1|3=0|4=0|5=0" : NoWeapons, StaticData.FuncSave(StaticData.PD.OpenWeapons));
                Assert.NotNull(store.KeptCopyPath);
                Assert.Equal(SaveNotice.ValuesReset(store.KeptCopyPath), shown);
                // The copy holds the text as it was before any save wrote the defaults over it.
                using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.KeptCopyPath};Pooling=False");
                db.Open();
                using var cmd = db.CreateCommand();
                cmd.CommandText = "SELECT value FROM prefs WHERE key = 'OpenWeapons'";
                Assert.Equal(harm == SaveHarm.MalformedRecord ? "0=1|1=x|2=1" : (object)DBNull.Value, cmd.ExecuteScalar());
            }
            // Remembered before the key press, because a key that reached the pause panels as well
            // would change this number.
            int panels = UIPausePanel.I!.GetActiveElement();

            run.TapKey(key);
            Assert.False(view.isActive);
            Assert.False(GameController.Paused);
            Assert.Equal(panels, UIPausePanel.I!.GetActiveElement()); // Esc closed the notice only

            run.Host.Jump(21); // two autosaves: nothing more to tell
            Assert.False(view.isActive);
            // A damaged file is moved aside, not copied. In the other cases there is one copy, and
            // the later autosaves add no second.
            Assert.Equal(harm == SaveHarm.Damaged ? 0 : 1, Directory.GetFiles(dir, "prefs.db.kept-*").Length);
            // After the autosaves the store holds what the game loaded: 0 for the damaged file,
            // the seeded amount otherwise.
            Assert.Equal(harm == SaveHarm.Damaged ? "0" : "4321", new SqlitePreferenceStore(dir).GetString("Money"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
