/*
 * Keeps a limited number of pickups lying on the spawn points. GeneratePickup takes a random index
 * out of freePoints and counts the pickup; NewPickedN carries that index as its ID and gives it
 * back through ClearBonus when taken. Both arrays must be filled before Awake, which removes the
 * component if either is empty.
 */
using System.Numerics;
using Engine;
using Game;

namespace BonusPickup;

/// <summary>Places a few pickups on free spawn points at the start and one more every <see cref="spawnInterval"/>
/// seconds of game time, up to <see cref="capPickups"/>; taken ones free their point.</summary>
public sealed class PickUpSpawnerN : Behaviour
{
    public static PickUpSpawnerN? I { get => WorldSingleton<PickUpSpawnerN>.Value; set => WorldSingleton<PickUpSpawnerN>.Value = value; }

    public int basePickups = 3;
    public int capPickups = 15;
    public int spawnInterval = 45;
    public bool canSpawnByTime = true;
    public int currentPickups;
    public Vector3[] spawnpoints = [];
    public readonly List<int> freePoints = [];
    public float curTime;
    public SceneObject?[] templatePickups = [];

    protected override void Awake()
    {
        I = this;
        if (templatePickups.Length == 0 || spawnpoints.Length == 0) Destroy(this);
    }

    protected override void Start()
    {
        // The cap is limited first because the base depends on it: with 2 points, 15 becomes 2 and
        // then 3 becomes 2.
        capPickups = Math.Clamp(capPickups, 0, spawnpoints.Length);
        basePickups = Math.Clamp(basePickups, 0, capPickups);
        freePoints.Clear();
        for (int i = 0; i < spawnpoints.Length; i++) freePoints.Add(i);
        while (currentPickups < basePickups && freePoints.Count > 0) GeneratePickup();
        curTime = TmngrScr.TimeTime + spawnInterval;
    }

    protected override void Update()
    {
        if (TmngrScr.TimeTime <= curTime) return;
        // Counted from now, so a long pause brings one pickup, not several.
        curTime = TmngrScr.TimeTime + spawnInterval;
        if (canSpawnByTime) GeneratePickup();
    }

    public void ClearBonus(int id)
    {
        // Ignores the default ID of -1. Call it once per taken pickup, since the index is added
        // without a look for duplicates.
        if (id < 0 || id >= spawnpoints.Length) return;
        freePoints.Add(id);
        currentPickups--;
    }

    public void GeneratePickup()
    {
        if (currentPickups >= capPickups || freePoints.Count == 0) return;
        int slot = Application.Random.Next(freePoints.Count);
        var template = templatePickups[Application.Random.Next(templatePickups.Length)];
        int point = freePoints[slot];
        var at = spawnpoints[point];
        at.Y = ControllerTerrain.GetHeightByRaycast(at + new Vector3(0, 5f, 0)) + 1f;
        var made = template.Spawn(at, Quaternion.Identity);
        var pickup = made.IsAlive() ? made.GetComponent<NewPickedN>() : null;
        if (pickup.IsAlive()) pickup.ID = point;
        freePoints.RemoveAt(slot);
        currentPickups++;
    }
}
