using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The parts of a car template that are shaped by the car table: the rigid body and its box, four wheel colliders
/// hung so the car rests at half travel, the details and the driving model tuned from the table.
/// </summary>
public static class CarRig
{
    public static readonly ImmutableArray<string> ColliderNames = ["WC_FL", "WC_FR", "WC_RL", "WC_RR"];

    /// <summary>Shift points as shares of the top speed, and each gear's torque as a share of first gear's.</summary>
    public static readonly ImmutableArray<float> GearShares = [0.22f, 0.38f, 0.54f, 0.7f, 0.86f, 1f];
    public static readonly ImmutableArray<float> GearTorque = [1f, 0.78f, 0.62f, 0.5f, 0.42f, 0.36f];

    public const float NaturalFrequency = 10f;

    public static float MassOf(CarModels.Shape shape) => shape switch
    {
        CarModels.Shape.Sport => 1250f,
        CarModels.Shape.Suv => 1800f,
        CarModels.Shape.Van => 1900f,
        CarModels.Shape.Armoured => 3000f,
        CarModels.Shape.Police => 1400f,
        _ => 1300f,
    };

    /// <summary>The top speed in km/h from the table's speed figure (70 to 160).</summary>
    public static float TopSpeed(float stat) => 80f + 0.5f * stat;

    /// <summary>The car's box and rigid body, as heavy as its shape.</summary>
    public static void EquipHull(SceneObject root, CarModels.Spec s)
    {
        float ground = CarModels.GroundClearance(s);
        float top = ground + s.Height + CarModels.CabinHeight(s.Shape);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(s.Width, top - ground - 0.05f, s.Length);
        box.Center = new Vector3(0, (top + ground + 0.05f) * 0.5f, 0);
        root.AddComponent<Rigidbody>().Mass = MassOf(s.Shape);
    }

    /// <summary>The wheels, the driving model tuned from the car table, the details and the engine's effect point.</summary>
    public static void EquipDrive(SceneObject root, int catalogId, CarModels.Spec s)
    {
        var t = root.Transform;
        var stats = CarTable.Current.Categories.SelectMany(c => c.Cars).FirstOrDefault(c => c.Id == catalogId);
        float mass = MassOf(s.Shape);
        float groundClearance = CarModels.GroundClearance(s);
        var wheels = t.Find("Wheels");
        var holder = MeshKit.Anchor("WheelColliders", t, Vector3.Zero).Transform;
        // At rest the wheel hangs at half its travel, which the driving model sets to 2g/w^2.
        float halfTravel = 9.81f / (NaturalFrequency * NaturalFrequency);
        var ctrl = root.AddComponent<CarCtrlStyleBrel>();
        var w = new[] { ctrl.FrontLeft, ctrl.FrontRight, ctrl.RearLeft, ctrl.RearRight };
        for (int i = 0; i < 4; i++)
        {
            var visual = wheels.IsAlive() ? wheels.Find(CarModels.WheelNames[i]) : null;
            var at = visual.IsAlive() ? visual.LocalPosition : Vector3.Zero;
            var go = MeshKit.Anchor(ColliderNames[i], holder, at + new Vector3(0, halfTravel, 0));
            var wc = go.AddComponent<WheelCollider>();
            wc.Radius = s.Wheel;
            wc.Mass = 20f;
            w[i].WC = wc;
            w[i].WCTransform = go.Transform;
            w[i].VisualModelTransform = visual;
            w[i].Radius = s.Wheel;
            w[i].motorWheel = true; // four-wheel drive: the torque stays within what the tyres grip
        }
        ctrl.COM = t.Find("COM");
        ctrl.naturalFrequency = NaturalFrequency;
        float topSpeed = TopSpeed(stats?.Speed ?? 100f);
        ctrl.maxspeed = topSpeed;
        ctrl.engineTorque = 3000f * mass / 1300f;
        ctrl.steerAngle = 30f + (stats?.Control ?? 100f) * 0.1f;
        ctrl.totalGears = GearShares.Length;
        ctrl.gearSpeed = GearShares.Select(k => k * topSpeed).ToArray();
        ctrl.engineTorqueCurve = ctrl.gearSpeed.Select((gs, g) => new AnimationCurve(
            new Keyframe(0f, GearTorque[g]), new Keyframe(gs, 0.85f * GearTorque[g]), new Keyframe(gs * 1.25f, 0.3f * GearTorque[g]))).ToArray();
        var body = t.Find("Body");
        var bodyFilter = body.IsAlive() ? body.SceneObject.GetComponent<MeshFilter>() : null;
        ctrl.deformableMeshFilters = bodyFilter.IsAlive() ? [bodyFilter] : [];

        var details = root.AddComponent<CarDetails>();
        details.ID = catalogId + 1;
        details.ModelRenderer = body.IsAlive() ? body.SceneObject.GetComponent<MeshRenderer>() : null;
        var doors = t.Find("Doors");
        details.Doors = doors.IsAlive() ? Enumerable.Range(0, doors.ChildCount).Select(doors.GetChild).ToArray() : [];
        details.Seats = details.Doors.Length;

        MeshKit.Anchor("EngineEffect", t, new Vector3(0, groundClearance + s.Height + 0.1f, s.Length * 0.32f));
    }

    /// <summary>The wreck's box, over its burnt hull.</summary>
    public static void EquipWreck(SceneObject root, CarModels.Spec s)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(s.Width, s.Height + 0.5f, s.Length);
        box.Center = new Vector3(0, CarModels.GroundClearance(s) + (s.Height + 0.5f) * 0.5f, 0);
    }
}
