/*
 * Holds the save's values in memory and moves them to and from the preference store through the
 * record list in RecordsPD. Save raises PreSave, runs each record's writer and then flushes the
 * store; Load runs each reader on its stored text, repairs the health, stores the game version and
 * raises EndLoadPD. An error in one record is reported and the rest still run. The numeric
 * properties act on PD whichever instance they are called through, while the dictionaries belong
 * to their own instance.
 */
using Engine;

namespace Game;

public static partial class StaticData
{
    /// <summary>The saved player state. Its properties always act on <see cref="PD"/>.</summary>
    public sealed class PlayerData
    {
        // The saved dictionaries start with their defaults, as an empty store loads them.
        public Dictionary<int, int> OpenWeapons = DefDTmp(WeaponIDs, 0);
        public Dictionary<int, int> CountAmmoWeapons = DefDTmp(WeaponIDs, 0);
        public Dictionary<int, int> Clothes = DefDTmp(EnumFromTo(0, 3), -1);
        public Dictionary<int, int> ClothesOnHero = DefDTmp(EnumFromTo(0, 3), -1);
        public Dictionary<int, long> QuestGiverTimers = DefDTmp(QuestGiverIDs, 0L);
        public Dictionary<int, int> CompletedMissions = [];
        public Dictionary<int, int> AvailableObjects = [];
        /// <summary>
        /// Null until something assigns it, unlike the dictionaries above, so readers must check it
        /// first.
        /// </summary>
        public Dictionary<int, int>? CarTypes;
        public Dictionary<int, int>? CarSkins;
        public int carCountCap, clothesCountCap;

        internal int money, currentHealth, currentArmor, countHealthPackage, countArmorPackage, shareCount;
        internal float music, sound;

        /// <summary>
        /// The field initialisers must not use this or the properties built on it: they run while
        /// PD itself is being made.
        /// </summary>
        private static PlayerData P => PD;

        /// <summary>
        /// Setters clamp instead of refusing, so spending 50 with 30 in hand leaves 0; check the
        /// balance first. The limit is read at the moment of setting, so lowering it later does not
        /// cut a value already held.
        /// </summary>
        public int Money { get => P.money; set => P.money = Math.Clamp(value, 0, MaxMoney); }
        public int CurrentHealth { get => P.currentHealth; set => P.currentHealth = Math.Clamp(value, 0, MaxPlayerHealth); }
        public int CurrentArmor { get => P.currentArmor; set => P.currentArmor = Math.Clamp(value, 0, MaxPlayerArmor); }
        public int CountHealthPackage { get => P.countHealthPackage; set => P.countHealthPackage = Math.Clamp(value, 0, MaxInAppPackage); }
        public int CountArmorPackage { get => P.countArmorPackage; set => P.countArmorPackage = Math.Clamp(value, 0, MaxInAppPackage); }
        public int ShareCount { get => P.shareCount; set => P.shareCount = Math.Clamp(value, 0, MaxShareCount); }
        public float Music { get => P.music; set => P.music = Clamp01(value); }
        public float Sound { get => P.sound; set => P.sound = Clamp01(value); }

        /// <summary>
        /// NaN needs its own case because Math.Clamp would hand it back unchanged.
        /// </summary>
        private static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

        /// <summary>Writes every record, last to first, then the store to disk.</summary>
        public void Save()
        {
            // Comes first so that values the handlers put into PD are part of this same save.
            RaisePreSave();
            for (int i = RecordsPD.Count - 1; i >= 0; i--) Write(RecordsPD[i]);
            FlushStore();
        }

        /// <summary>Reads every record, last to first; a record that cannot be read keeps its default.</summary>
        public void Load()
        {
            List<string>? reset = null;
            for (int i = RecordsPD.Count - 1; i >= 0; i--)
            {
                var r = RecordsPD[i];
                if (r.ForLoad is null) continue;
                // A reader can fall back to a default without throwing, and then only this count
                // shows it: 3 before and 4 after marks the record.
                int dropped = DataParser.DroppedCount;
                // The reader assigns only after parsing, so one that throws leaves the value PD
                // already had.
                try { r.ForLoad(Prefs.GetString(r.Name, "")); }
                catch (Exception e)
                {
                    EditorDebugError.AnyError(typeof(StaticData), "record " + r.Name + " not read: " + e.Message, false);
                    // No count equals -1, so a reader that threw is listed as well.
                    dropped = -1;
                }
                if (DataParser.DroppedCount != dropped) (reset ??= []).Add(r.Name);
            }
            // The text the records could not read is kept in a copy of the file before the next save replaces it.
            if (reset is not null && Prefs.Store is SqlitePreferenceStore store)
                foreach (var name in reset) store.MarkUnreadable(name);
            // Must follow the records and precede EndLoadPD, whose handlers then see the repaired
            // health.
            FilterData();
            try { Prefs.SetString("VersionGame", Application.Version); }
            catch (Exception e) { Log.Warning("The game version could not be stored: " + e.Message); }
            RaiseEndLoad();
        }

        public void FilterData()
        {
            // A stored health of -5 is clamped to 0 by the setter and then refilled here to the
            // maximum.
            if (CurrentHealth == 0) CurrentHealth = MaxPlayerHealth;
        }

        /// <summary>Writes one record at once (the quest givers' timers).</summary>
        public void SaveOneElement(string name)
        {
            // Raises neither PreSave nor SavePD, so the autosave timer keeps running; an unknown
            // name does nothing.
            int i = GetIdRecord(name);
            if (i < 0) return;
            Write(RecordsPD[i]);
            FlushStore();
        }

        private static void Write(RecordPD r)
        {
            try
            {
                // Deletion wins over a writer. A record with neither leaves its stored text alone,
                // and a writer that throws does too, as SetString is not reached.
                if (r.IsDelete) Prefs.DeleteKey(r.Name);
                else if (r.ForSave is not null) Prefs.SetString(r.Name, r.ForSave());
            }
            catch (Exception e) { EditorDebugError.AnyError(typeof(StaticData), "record " + r.Name + " not written: " + e.Message, false); }
        }

        private static void FlushStore()
        {
            // After a failure the values are still in PD, so the next save tries them again.
            try { Prefs.Save(); }
            catch (Exception e) { Log.Error("The save could not be written to disk: " + e.Message); }
        }
    }
}
