using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The guns, masks and shared templates built in code: every gun with its four hold points (right hand,
/// right elbow, left hand, left elbow), the four head masks, money and markers and map icons.
/// </summary>
public static class ItemModels
{
    public static readonly string[] HoldPoints = ["RightHand", "RightElbow", "LeftHand", "LeftElbow"];

    public static void Register()
    {
        CombatFx.Register();
        foreach (var name in WeaponTable.Current.AllWeapons.Select(w => w.Name))
        {
            Resources.RegisterTemplate("Weapons/Game/" + name, () => Gun(name));
            Resources.RegisterTemplate("Weapons/Models/" + name, () => Gun(name));
        }
        foreach (var name in ClothTable.Current.AllClothes.Select(c => c.Name))
        {
            Resources.RegisterTemplate("Clothes/Game/Head/" + name, () => Mask(name));
            Resources.RegisterTemplate("Clothes/Models/Head/" + name, () => Mask(name));
        }
        TemplateLoader.Install();
    }

    private static readonly Color Metal = new(0.15f, 0.15f, 0.17f);
    private static readonly Color Wood = new(0.42f, 0.26f, 0.14f);

    public static SceneObject Gun(string name)
    {
        var root = new SceneObject(name);
        var t = root.Transform;
        var metal = MeshKit.Paint(Metal);
        float len = name switch { "Glock" => 0.2f, "Shotgun" => 0.9f, "m4" => 0.85f, _ => 1.1f };
        bool longGun = name != "Glock";
        MeshKit.Part("Receiver", t, MeshKit.Cube, metal, new Vector3(0, 0, len * 0.15f), new Vector3(0.05f, 0.09f, len * 0.45f));
        MeshKit.Part("Barrel", t, MeshKit.Cylinder, metal, new Vector3(0, 0.02f, len * 0.55f), new Vector3(0.03f, len * 0.25f, 0.03f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        MeshKit.Part("Grip", t, MeshKit.Cube, name == "Shotgun" ? MeshKit.Paint(Wood) : metal, new Vector3(0, -0.08f, 0), new Vector3(0.04f, 0.12f, 0.05f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f));
        if (longGun)
            MeshKit.Part("Stock", t, MeshKit.Cube, name == "m4" ? metal : MeshKit.Paint(Wood), new Vector3(0, -0.02f, -len * 0.25f), new Vector3(0.05f, 0.1f, len * 0.3f));
        if (name == "Carabin")
            MeshKit.Part("Scope", t, MeshKit.Cylinder, metal, new Vector3(0, 0.08f, len * 0.15f), new Vector3(0.045f, 0.15f, 0.045f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        MeshKit.Anchor("Muzzle", t, new Vector3(0, 0.02f, len * 0.8f));
        var ik = MeshKit.Anchor("IkPoints", t, Vector3.Zero).Transform;
        MeshKit.Anchor(HoldPoints[0], ik, new Vector3(0, -0.06f, 0));
        MeshKit.Anchor(HoldPoints[1], ik, new Vector3(0.25f, -0.2f, -0.25f));
        MeshKit.Anchor(HoldPoints[2], ik, longGun ? new Vector3(0, -0.04f, len * 0.4f) : new Vector3(-0.03f, -0.08f, 0.02f));
        MeshKit.Anchor(HoldPoints[3], ik, new Vector3(-0.25f, -0.2f, longGun ? len * 0.2f : -0.2f));
        return root;
    }

    public static SceneObject Mask(string name)
    {
        var root = new SceneObject(name);
        var t = root.Transform;
        var (face, mark) = name switch
        {
            "Hollis K" => (new Color(0.92f, 0.9f, 0.84f), new Color(0.1f, 0.1f, 0.1f)),
            "Wild Tiger" => (new Color(0.95f, 0.55f, 0.1f), new Color(0.08f, 0.06f, 0.05f)),
            "Panda" => (new Color(0.96f, 0.96f, 0.96f), new Color(0.05f, 0.05f, 0.05f)),
            _ => (new Color(1f, 0.85f, 0.1f), new Color(0.3f, 0.05f, 0.05f)),
        };
        MeshKit.Part("Face", t, MeshKit.Sphere, MeshKit.Paint(face), new Vector3(0, 0, 0.02f), new Vector3(0.22f, 0.27f, 0.24f));
        var m = MeshKit.Paint(mark);
        foreach (int side in new[] { -1, 1 })
            MeshKit.Part("Eye", t, MeshKit.Sphere, m, new Vector3(side * 0.05f, 0.03f, 0.13f), name == "Panda" ? new Vector3(0.07f, 0.06f, 0.03f) : new Vector3(0.04f, 0.025f, 0.02f));
        if (name == "Wild Tiger")
            for (int i = 0; i < 3; i++)
                MeshKit.Part("Stripe", t, MeshKit.Cube, m, new Vector3(0, 0.12f - i * 0.04f, 0.1f), new Vector3(0.02f, 0.015f, 0.04f));
        if (name == "Grin")
            MeshKit.Part("Mouth", t, MeshKit.Cube, m, new Vector3(0, -0.06f, 0.13f), new Vector3(0.1f, 0.02f, 0.02f));
        return root;
    }
}
