/*
 * Keeps the player's clothes in two tables of his data, one for the kinds owned and one for the
 * kind worn in each slot, and mirrors the worn ones as objects on his body. SetInSlot writes the
 * worn table and then has OnCloth swap the slot's object in currentObjs. Start rebuilds those
 * objects from the table.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The wardrobe: which clothes the player owns and wears, and the worn items shown on his body.</summary>
public sealed class ClCtrlN : Behaviour
{
    public static ClCtrlN? I { get => WorldSingleton<ClCtrlN>.Value; set => WorldSingleton<ClCtrlN>.Value = value; }

    public Transform? HeadPoint;
    public readonly Dictionary<int, SceneObject?> currentObjs = new() { [0] = null, [1] = null, [2] = null, [3] = null };

    protected override void Awake() => I = this;

    protected override void Start() => CheckSlots();

    /// <summary>
    /// A kind without a catalogue record counts as headwear.
    /// </summary>
    public static ClothesSlotType GetSlotType(ClothKinds kind) =>
        StaticDataObjects.Clothes.GetInfo((int)kind) is { } info ? info.SlotType : ClothesSlotType.HEAD;

    /// <summary>
    /// Only the value 1 means owned; a missing entry or any other number doesn't.
    /// </summary>
    public static bool Owned(ClothKinds kind) => StaticData.PD.Clothes.TryGetValue((int)kind, out int v) && v == 1;

    public bool GetClothStatus(ClothKinds kind) => Owned(kind);

    public bool GetClothDressStatus(ClothKinds kind) =>
        StaticData.PD.ClothesOnHero.TryGetValue((int)GetSlotType(kind), out int worn) && worn == (int)kind;

    public void AddClothesInWardrobe(ClothKinds kind) => StaticData.PD.Clothes[(int)kind] = 1;

    public void AddClothesAndSetInSlot(ClothKinds kind)
    {
        AddClothesInWardrobe(kind);
        SetInSlot(kind, true);
    }

    public void SetInSlot(ClothKinds kind, bool state)
    {
        Log.Info("SetInSlot=" + kind + " state=" + (state ? "True" : "False"));
        // -1 marks an empty slot, which CheckSlots skips. Taking a kind off empties its slot
        // whichever kind was in it.
        StaticData.PD.ClothesOnHero[(int)GetSlotType(kind)] = state ? (int)kind : -1;
        OnCloth(kind, state);
    }

    public void OnCloth(ClothKinds kind, bool putOn)
    {
        int slot = (int)GetSlotType(kind);
        // A slot holds one object, so the old one goes first, even when the new kind turns out to
        // have no template.
        if (currentObjs.TryGetValue(slot, out var shown) && shown.IsAlive()) Destroy(shown);
        currentObjs[slot] = null;
        if (!putOn) return;
        var template = StaticDataObjects.Clothes.GetTemplate((int)kind, (int)TypeTemplate.Game);
        if (!template.IsAlive()) return;
        // Clothes of every slot hang on this one point, or on the component's own transform when
        // there is no head point.
        var point = HeadPoint.IsAlive() ? HeadPoint : Transform;
        var o = Instantiate(template, point.Position, point.Rotation);
        o.Transform.SetParent(point, true);
        currentObjs[slot] = o;
    }

    private void CheckSlots()
    {
        // The loop walks a copy, so a change to the table midway can't break it. OnCloth works out
        // the slot from the kind again, and the stored key is not used.
        foreach (var (_, kind) in StaticData.PD.ClothesOnHero.ToArray())
            if (kind >= 0) OnCloth((ClothKinds)kind, true);
    }

    /// <summary>A head point on a body without one: above the character's pivot, at head height.</summary>
    public static Transform MakeHeadPoint(Transform body)
    {
        var point = new SceneObject("ClothesHeadPoint").Transform;
        point.SetParent(body, false);
        point.LocalPosition = new Vector3(0, 1.68f, 0.02f);
        return point;
    }
}
