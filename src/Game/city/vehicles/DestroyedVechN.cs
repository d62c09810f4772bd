/*
 * Keeps one pool of wreck hulls per car id, filled on demand. PutWreckAtPos reuses a hidden hull
 * or instantiates one, then gives it the car's pose, dented mesh and darkened paint. Update ages
 * the wrecks, hiding them first and destroying them later, so a hidden hull can be used again in
 * between. Awake must run before a wreck is placed, since it creates the pools.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Pools the wrecks exploded cars leave, hides them after a while or far from the player, and retires them.</summary>
public sealed class DestroyedVechN : Behaviour
{
    public static DestroyedVechN? I { get => WorldSingleton<DestroyedVechN>.Value; set => WorldSingleton<DestroyedVechN>.Value = value; }

    public sealed class WreckedCar
    {
        public SceneObject hull = null!;
        public Transform thisTrans = null!;
        public float lifeTimer;
        public bool isActive;
    }

    public Dictionary<int, List<WreckedCar>> CarPools = [];
    public int destrVechLenght;
    /// <summary>
    /// Both times count from the placing of the wreck, because hiding does not reset lifeTimer. One
    /// hidden at 30 seconds is destroyed about 30 seconds later; one hidden at 10 for distance
    /// stays reusable for about 50.
    /// </summary>
    public float timeToHideWrecks = 30f;
    public float timeToDeleteWrecks = 60f;
    /// <summary>
    /// A squared distance: 3000 means roughly 55 units from the player.
    /// </summary>
    public float sqrDistOff = 3000f;

    protected override void Awake()
    {
        I = this;
        MakePools();
    }

    private void MakePools()
    {
        destrVechLenght = StaticCarData.CountCars;
        CarPools = [];
        foreach (var id in StaticCarData.ArrayIndexAccessCars) CarPools[id] = [];
    }

    /// <summary>Leaves a wreck at the place: the car's dented body on a burnt hull, in the car's paint when the kind has colours.</summary>
    public void PutWreckAtPos(Transform place, MeshFilter carMesh, int id, Vector3 velocity, Color? bodyColor = null)
    {
        // Pools exist only for the ids registered when Awake ran; another id is reported and
        // leaves no wreck.
        if (!CarPools.TryGetValue(id, out var pool))
        {
            Log.Debug(id + " " + destrVechLenght);
            EditorDebugError.AnyError(typeof(DestroyedVechN), "Type wreck car not exist", false);
            return;
        }
        WreckedCar? w = null;
        // Only a hidden hull that still exists is taken, so a wreck on show is never moved.
        for (int i = pool.Count - 1; i >= 0; i--)
            if (!pool[i].isActive && pool[i].hull) { w = pool[i]; break; }
        if (w is null)
        {
            var template = StaticCarData.GetTemplateWreckedCar(id);
            var hull = template.IsAlive() ? EngineObject.Instantiate(template, place.Position, place.Rotation) : null;
            if (hull is null)
            {
                EditorDebugError.AnyError(typeof(DestroyedVechN), "Wreck car is not Instantiate", false);
                return;
            }
            // Kept off until the pose, mesh and paint are set.
            hull.SetActive(false);
            w = new WreckedCar { hull = hull, thisTrans = hull.Transform, lifeTimer = 0f };
            pool.Add(w);
        }
        w.thisTrans.SetPositionAndRotation(place.Position, place.Rotation);
        var filter = w.hull.GetComponentInChildren<MeshFilter>(true);
        // The wreck keeps its own copy of the dents: the car is repaired and reused while the wreck still stands.
        if (filter.IsAlive() && carMesh.IsAlive() && carMesh.Mesh is { } m)
        {
            var copy = m.Copy();
            // Dents move the vertices, so normals carried over from the undamaged shape would
            // light the body wrongly.
            copy.RecalculateNormals();
            filter.Mesh = copy;
        }
        if (bodyColor is { } c && StaticCarData.IsColorByID(id) && filter.IsAlive())
        {
            var r = filter.SceneObject.GetComponent<MeshRenderer>();
            // Darkens the paint to 35 percent for a burnt look: 0.8, 0.4, 0.2 becomes 0.28, 0.14,
            // 0.07.
            if (r.IsAlive()) r.Material.Color = new Color(c.R * 0.35f, c.G * 0.35f, c.B * 0.35f);
        }
        var body = w.hull.GetComponent<Rigidbody>();
        if (body.IsAlive()) body.Velocity = velocity;
        w.hull.SetActive(true);
        w.isActive = true;
        // Restarts the age, or a hull reused at 55 seconds would be hidden again on the next
        // update.
        w.lifeTimer = 0f;
    }

    protected override void Update()
    {
        float dt = TmngrScr.TimeDeltaTime;
        var player = PlScrN.CurrentObjectPlayerControl;
        bool hasPlayer = player.IsAlive();
        var p = hasPlayer ? player!.Position : Vector3.Zero;
        foreach (var pool in CarPools.Values)
        {
            // Runs backwards because RemoveAt shifts the later entries down, and a forward loop
            // would skip one.
            for (int i = pool.Count - 1; i >= 0; i--)
            {
                var w = pool[i];
                if (!w.hull) { pool.RemoveAt(i); continue; }
                w.lifeTimer += dt;
                if (w.isActive)
                {
                    // Without a live player only the age counts, as the zero position stored above
                    // is no real place.
                    if (w.lifeTimer > timeToHideWrecks || (hasPlayer && Vector3.DistanceSquared(w.thisTrans.Position, p) > sqrDistOff)) Hide(w);
                }
                else if (w.lifeTimer > timeToDeleteWrecks)
                {
                    EngineObject.Destroy(w.hull);
                    pool.RemoveAt(i);
                }
            }
        }
    }

    private static void Hide(WreckedCar w)
    {
        w.hull.SetActive(false);
        w.isActive = false;
    }

    /// <summary>Hides every wreck (a fade to black ends); none is destroyed.</summary>
    public void Clear()
    {
        foreach (var pool in CarPools.Values)
            foreach (var w in pool)
                if (w.isActive && w.hull) Hide(w);
    }
}
