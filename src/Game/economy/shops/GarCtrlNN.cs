/*
 * A car enters through the inner trigger zone: EnterToGarage has the house's entry dialog shown,
 * and on acceptance OpenGarage parks the car through PackVehicle, which records it in saveElement
 * and destroys the object. UnpackCar goes the other way: it removes the record, creates the car
 * again and seats the player. VehicleActionWithGarage reports both directions, which keeps the
 * house's car list in step. Awake loads the save, and Start replays it to listeners that have
 * subscribed by then.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace Game;

/// <summary>The garage by the house: parks the player's cars in saved slots and gives them back, in their colour, across runs.</summary>
[ExecutionOrder(-10)]
public sealed class GarCtrlNN : Behaviour
{
    public static GarCtrlNN? I { get => WorldSingleton<GarCtrlNN>.Value; set => WorldSingleton<GarCtrlNN>.Value = value; }

    public enum StatusPackInGarage { OK = 0, Full = 1, Error = 2, LAST = 3 }

    /// <summary>(car kind, slot, parked): true when a car enters a slot, false when it leaves.</summary>
    public event Action<int, int, bool>? VehicleActionWithGarage;
    public event Action? OutFromGarageOnCar;

    /// <summary>
    /// The slot number for the next parked car. It starts from the number of loaded cars and grows
    /// with each parking, so a freed number is not reused during the run: with cars in 0, 1 and 2,
    /// taking out 1 and parking another gives the new car slot 3. It is an identity, not an index
    /// into SaveInfo.
    /// </summary>
    public int mxID;
    public string[] messages = ["", "", ""];
    public SaveElement saveElement = null!;
    public Transform? PlayerPosition;
    public CrDoorLrp? carDoor;
    public TriggerZone? GarageTZ, InnerGarageTZ;

    public sealed class SaveVehicleInfo : IdentifierClass
    {
        /// <summary>
        /// Red, green, blue, alpha, in the order the save text uses.
        /// </summary>
        public byte[] Color = new byte[4];
        public CategoryVehicle Category;
        public int SlotID;

        public void SetColor(Color32 c) => Color = [c.R, c.G, c.B, c.A];
        public Color32 GetColor() => new(Color[0], Color[1], Color[2], Color[3]);
    }

    /// <summary>The parked cars and their text under the garage's two keys.</summary>
    public sealed class SaveElement
    {
        public const string KeyVehicles = "HouseVehicles", KeyCount = "CountHouseVehicles";
        public const int DefaultSlots = 3;
        public List<SaveVehicleInfo> SaveInfo = new(6);
        private readonly StringBuilder sb = new();
        /// <summary>
        /// Texts that could not be read as cars, held so that Save can write them back.
        /// </summary>
        private readonly List<string> kept = [];
        private int countSlots = DefaultSlots;
        public int CountSlots => countSlots;

        /// <summary>
        /// The slot count is loaded first because Load takes no more cars than that. From then on
        /// Save and the count's lambda supply the text for the two keys.
        /// </summary>
        public void Init()
        {
            LoadCount(StaticData.GetElement(KeyCount, DefaultSlots.ToString(CultureInfo.InvariantCulture)));
            Load(StaticData.GetElement(KeyVehicles, ""));
            StaticData.RemoveRecord(KeyVehicles);
            StaticData.RemoveRecord(KeyCount);
            StaticData.AddSaveRecord(KeyVehicles, null, Save, false);
            StaticData.AddSaveRecord(KeyCount, null, () => countSlots.ToString(CultureInfo.InvariantCulture), false);
        }

        /// <summary>
        /// Zero is a valid count. Negative or unreadable text gives the default of 3 and is
        /// reported.
        /// </summary>
        public void LoadCount(string text)
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0)
            {
                countSlots = n;
                return;
            }
            countSlots = DefaultSlots;
            EditorDebugError.AnyError(typeof(GarCtrlNN), "the garage's slot count \"" + text + "\" cannot be read; it has " + DefaultSlots, false);
            Log.Warning("Save: the garage's slot count \"" + text + "\" cannot be read; the garage has " + DefaultSlots + " slots");
        }

        public void Load(string text)
        {
            SaveInfo.Clear();
            kept.Clear();
            if (string.IsNullOrEmpty(text)) return;
            foreach (var piece in text.Split(';'))
            {
                if (SaveInfo.Count < countSlots) SetOneElement(piece);
                // Beyond the slots a car is not read; a record that is not a car is still kept as it is.
                else if (Parse(piece) is null) Keep(piece);
            }
        }

        /// <summary>A malformed piece is not a car and takes no slot, but its text is written back as it was:
        /// the save never loses what it could not read.</summary>
        public void SetOneElement(string piece)
        {
            var r = Parse(piece);
            if (r is null) { Keep(piece); return; }
            // The text holds no slot number, so cars are numbered from 0 in reading order, and
            // gaps left in the last run close up.
            r.SlotID = SaveInfo.Count;
            SaveInfo.Add(r);
        }

        /// <summary>
        /// Blank pieces are dropped without a report; other unreadable text is kept and logged.
        /// </summary>
        private void Keep(string piece)
        {
            if (string.IsNullOrWhiteSpace(piece)) return;
            kept.Add(piece);
            EditorDebugError.AnyError(typeof(GarCtrlNN), "a parked car cannot be read and is kept as it is: \"" + piece + "\"", false);
            Log.Warning("Save: the garage record \"" + piece + "\" cannot be read; it takes no slot and is written back as it is");
        }

        /// <summary>
        /// Reads category|name|id|r_g_b_a and gives null when a part is missing or unreadable.
        /// "CAR|Name|7|255_0_0_255" becomes a CAR with ID 7 in opaque red. A colour part outside 0
        /// to 255 fails the byte parse and refuses the whole record.
        /// </summary>
        private static SaveVehicleInfo? Parse(string piece)
        {
            var f = piece.Split('|');
            if (f.Length < 4) return null;
            CategoryVehicle category;
            // The category may be a number or a member name in any letter case. A number is taken
            // even when no member has it.
            if (int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int cv)) category = (CategoryVehicle)cv;
            // A number the invariant format refuses ("+2" in a culture whose plus sign differs) is not a member name either.
            else if (!IsName(f[0]) || !Enum.TryParse(f[0], true, out category)) return null;
            if (!int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return null;
            var parts = f[3].Split('_');
            if (parts.Length < 4) return null;
            var bytes = new byte[4];
            for (int i = 0; i < 4; i++)
                if (!byte.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out bytes[i])) return null;
            return new SaveVehicleInfo { Category = category, Name = f[1], ID = id, Color = bytes };
        }

        private static bool IsName(string text) => text.Length > 0 && (char.IsLetter(text[0]) || text[0] == '_');

        /// <summary>
        /// Joins the readable cars first and the kept texts after them. The builder is shared
        /// between calls, so it is cleared before returning; otherwise the next save would begin
        /// with this one's text.
        /// </summary>
        public string Save()
        {
            for (int i = 0; i < SaveInfo.Count; i++)
            {
                if (i > 0) sb.Append(';');
                GetStringOneElement(SaveInfo[i]);
            }
            foreach (var piece in kept)
            {
                // The length is tested rather than an index, so the first kept text gets no
                // leading separator when no cars are parked.
                if (sb.Length > 0) sb.Append(';');
                sb.Append(piece);
            }
            var text = sb.ToString();
            sb.Clear();
            return text;
        }

        /// <summary>
        /// The field order and separators have to match what Parse reads.
        /// </summary>
        private void GetStringOneElement(SaveVehicleInfo r) =>
            sb.Append(r.Category).Append('|').Append(r.Name).Append('|').Append(r.ID.ToString(CultureInfo.InvariantCulture)).Append('|')
              .Append(r.Color[0]).Append('_').Append(r.Color[1]).Append('_').Append(r.Color[2]).Append('_').Append(r.Color[3]);

        public void Add(CategoryVehicle category, string name, int kind, int slotID, Color32 color)
        {
            var r = new SaveVehicleInfo { Category = category, Name = name, ID = kind, SlotID = slotID };
            r.SetColor(color);
            SaveInfo.Add(r);
        }

        /// <summary>
        /// Several parked cars may share a kind; the one added last is returned, or null when there
        /// is none.
        /// </summary>
        public SaveVehicleInfo? Get(int type) => SaveInfo.FindLast(r => r.ID == type);
        public SaveVehicleInfo? GetBySlotID(int slotID) => SaveInfo.FindLast(r => r.SlotID == slotID);

        public SaveVehicleInfo? GetAndRemoveBySlot(int slotID)
        {
            var r = GetBySlotID(slotID);
            if (r is not null) SaveInfo.Remove(r);
            return r;
        }

        public void RemoveSlot(int slotID) => GetAndRemoveBySlot(slotID);

        /// <summary>
        /// A slot without a car gives a fully transparent black.
        /// </summary>
        public Color32 GetColorBySlotID(int slot) => GetBySlotID(slot)?.GetColor() ?? new Color32(0, 0, 0, 0);
    }

    protected override void Awake()
    {
        I = this;
        saveElement = new SaveElement();
        saveElement.Init();
        mxID += saveElement.SaveInfo.Count;
        messages[(int)StatusPackInGarage.Full] = GameText.Get("garage.full");
    }

    /// <summary>
    /// The outer zone works the door, and the inner zone offers to park the vehicle that enters it.
    /// </summary>
    protected override void OnEnable()
    {
        if (GarageTZ.IsAlive())
        {
            GarageTZ.Enter += CheckSpaceInGarage;
            GarageTZ.Exit += CloseDoor;
        }
        if (InnerGarageTZ.IsAlive()) InnerGarageTZ.EnterSender += EnterToGarage;
    }

    protected override void OnDisable()
    {
        if (GarageTZ.IsAlive())
        {
            GarageTZ.Enter -= CheckSpaceInGarage;
            GarageTZ.Exit -= CloseDoor;
        }
        if (InnerGarageTZ.IsAlive())
        {
            InnerGarageTZ.EnterSender -= EnterToGarage;
            // UnpackCar adds this handler and it may still be waiting for the car to leave.
            // Removing a handler that is not there does nothing.
            InnerGarageTZ.Exit -= ResetTriggerZoneAfnterUnpack;
        }
    }

    /// <summary>The saved slots are replayed to the house, which has filled its sections by now.</summary>
    protected override void Start()
    {
        // The loop index equals SlotID here, because loading numbers the cars from 0 in list
        // order.
        for (int i = 0; i < saveElement.SaveInfo.Count; i++) VehicleActionWithGarage?.Invoke(saveElement.SaveInfo[i].ID, i, true);
    }

    private void CloseDoor()
    {
        if (carDoor.IsAlive()) carDoor.CloseDoor();
    }

    /// <summary>
    /// Load and PackVehicle both stop at CountSlots, so a test for equality is enough to find the
    /// garage full.
    /// </summary>
    public void CheckSpaceInGarage()
    {
        if (saveElement.SaveInfo.Count == saveElement.CountSlots) Messages(StatusPackInGarage.Full);
        else if (carDoor.IsAlive()) carDoor.OpenDoor();
    }

    public void Messages(StatusPackInGarage status)
    {
        // LAST has no entry in messages, so it is turned away before the lookup.
        if ((int)status >= 3 || !ControllerHintMessage.I.IsAlive()) return;
        if (DialogViewer.I.IsAlive()) DialogViewer.I.ManualShow(messages[(int)status], false, 5f);
    }

    /// <summary>
    /// Nothing is parked here: OpenGarage runs only as the dialog's callback, once the player
    /// accepts. A vehicle marked BlockEnterToGarage is passed over without a question.
    /// </summary>
    public void EnterToGarage(SceneObject vehicle)
    {
        var handle = vehicle.IsAlive() ? vehicle.GetComponent<VechInfN>() : null;
        if (!handle.IsAlive()) return;
        if (handle.DetailsVehicle.IsAlive() && handle.DetailsVehicle.BlockEnterToGarage) return;
        if (CtrlGoToBild.I.IsAlive()) CtrlGoToBild.I.EnterToInteractive(ObjectType.HOUSE, (int)HouseElementType.Cars, () => OpenGarage(vehicle));
    }

    /// <summary>The player steps out beside the garage only when his car was parked; a full garage leaves him in it.</summary>
    public void OpenGarage(SceneObject vehicle)
    {
        var status = vehicle.IsAlive() ? PackVehicle(vehicle.GetComponent<VechInfN>()) : StatusPackInGarage.Error;
        if (status == StatusPackInGarage.Full) Messages(StatusPackInGarage.Full);
        if (status != StatusPackInGarage.OK) return;
        var body = PlScrN.Info;
        if (body.IsAlive() && PlayerPosition.IsAlive()) body.Transform.SetPositionAndRotation(PlayerPosition.Position, PlayerPosition.Rotation);
    }

    public bool TryPackVehicle(VechInfN vehicle) => PackVehicle(vehicle) == StatusPackInGarage.OK;

    public bool TryPackVehicle(SceneObject vehicle) => vehicle.IsAlive() && TryPackVehicle(vehicle.GetComponent<VechInfN>()!);

    /// <summary>
    /// The record and the event must carry the same slot number, so mxID is raised only after both.
    /// The player is taken out of the car before its object is destroyed.
    /// </summary>
    public StatusPackInGarage PackVehicle(VechInfN? vehicle)
    {
        if (!vehicle.IsAlive()) return StatusPackInGarage.Error;
        if (saveElement.SaveInfo.Count == saveElement.CountSlots) return StatusPackInGarage.Full;
        var m = vehicle.DetailsVehicle.IsAlive() ? vehicle.DetailsVehicle.ModelMaterial : null;
        // A vehicle without a model material is saved as white.
        var c = m is not null ? m.Color : Color.White;
        saveElement.Add(vehicle.VehicleType, vehicle.ID.Name, vehicle.ID.ID, mxID, new Color32(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A)));
        VehicleActionWithGarage?.Invoke(vehicle.ID.ID, mxID, true);
        mxID++;
        if (PlCtrl.I.IsAlive() && PlCtrl.I.CarControl.IsPlayerCar(vehicle)) PlCtrl.I.CarControl.GetOutOfVehicle();
        Destroy(vehicle.SceneObject);
        return StatusPackInGarage.OK;
    }

    /// <summary>
    /// Clamping comes first so that the result fits a byte: 0.5 gives 127.5, rounded to 128, and
    /// 1.7 gives 255.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// The record is removed before the car is made, so a second call for the same slot finds
    /// nothing and returns.
    /// </summary>
    public void UnpackCar(int slot)
    {
        var r = saveElement.GetAndRemoveBySlot(slot);
        if (r is null) return;
        VehicleActionWithGarage?.Invoke(r.ID, slot, false);
        if (InnerGarageTZ.IsAlive())
        {
            // The car is created inside the inner zone, so the entry handler is taken off first;
            // otherwise the car just taken out could be offered for parking at once. It returns
            // when the zone's Exit is raised.
            InnerGarageTZ.EnterSender -= EnterToGarage;
            InnerGarageTZ.Exit += ResetTriggerZoneAfnterUnpack;
        }
        var car = CreateVehicle(r.Category, r.ID, r.GetColor().ToColor());
        if (car is not null) SeatInVehicle(car);
        OutFromGarageOnCar?.Invoke();
        if (GarageTZ.IsAlive()) GarageTZ.UseExit();
    }

    public void ResetTriggerZoneAfnterUnpack()
    {
        if (!InnerGarageTZ.IsAlive()) return;
        InnerGarageTZ.Exit -= ResetTriggerZoneAfnterUnpack;
        // Removing before adding leaves one subscription, even when OnEnable has already put the
        // handler back.
        InnerGarageTZ.EnterSender -= EnterToGarage;
        InnerGarageTZ.EnterSender += EnterToGarage;
    }

    public void SeatInVehicle(VechInfN obj)
    {
        if (obj.VehicleType == CategoryVehicle.CAR && obj is AboutCar && PlCtrl.I.IsAlive()) PlCtrl.I.CarControl.ForceSeatInVehicle(obj);
    }

    /// <summary>
    /// Only the CAR category can be made; others give null. The car stands at the inner zone's
    /// pose, or at the garage's own when there is no zone.
    /// </summary>
    public VechInfN? CreateVehicle(CategoryVehicle category, int type, Color color)
    {
        if (category != CategoryVehicle.CAR) return null;
        var at = InnerGarageTZ.IsAlive() ? InnerGarageTZ.Transform : Transform;
        return StaticDataObjects.Cars.CreateGameCarByIDAtPosition(type, at.Position, at.Rotation, color);
    }

    /// <summary>The slot's car as a model for the house window, in its saved colour.</summary>
    public SceneObject? CreateModelVehicleFromGarage(int slot)
    {
        // The record is only looked up, not removed, so the car stays parked while its model is
        // shown.
        var r = saveElement.GetBySlotID(slot);
        if (r is null || r.Category != CategoryVehicle.CAR) return null;
        var t = StaticDataObjects.Cars.GetTemplate(r.ID, (int)TemplateTypeCar.Model);
        if (!t.IsAlive()) return null;
        var o = Instantiate(t);
        foreach (var paint in o.GetComponentsInChildren<RandVechCol>(true)) paint.Set(true, r.GetColor().ToColor());
        return o;
    }
}
