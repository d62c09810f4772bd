using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The guns, masks and shared templates built in code: every gun with its four hold points (right hand,
/// right elbow, left hand, left elbow), the four head masks, money and markers and map icons.
/// </summary>
public static class ItemModels
{
    public static readonly ImmutableArray<string> HoldPoints = ["RightHand", "RightElbow", "LeftHand", "LeftElbow"];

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
        Resources.RegisterTemplate("Prefab/Money", () => DropKit.Money(Money("Money", 1f)));
        Resources.RegisterTemplate("Prefab/PistolCash", () => DropKit.Gun(Money("PistolCash", 0.7f)));
        Resources.RegisterTemplate("Prefab/TakenMoneyView", TakenMoneyView.Build);
        Resources.RegisterTemplate(EnemyHealCtrlN.TemplatePath, EnemyHealCtrlN.Build);
        PickupKit.Register();
        Resources.RegisterTemplate(MiniPullCheckArrow.TemplatePath, MiniPullCheckArrow.Template);
        Resources.RegisterTemplate(MissionBuilder.GiverTemplatePath, MissionBuilder.GiverTemplate);
        Resources.RegisterTemplate("Prefab/MiniMisCheckPoint", () => Ring("MiniMisCheckPoint", new Color(1f, 0.85f, 0.1f, 0.55f), 3f, 2.5f));
        Resources.RegisterTemplate("Prefab/Targeter", () => Ring("Targeter", new Color(1f, 0.2f, 0.1f, 0.8f), 1.2f, 0.05f));
        Resources.RegisterTemplate("Map/Icon", () => Icon("Icon", new Color(1f, 0.8f, 0.1f)));
        Resources.RegisterTemplate("Map/IconMap", MapIcons.MapIconTemplate);
        Resources.RegisterTemplate("Map/IconMiniMap", MapIcons.MiniMapIconTemplate);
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

    private static SceneObject Money(string name, float scale)
    {
        var root = new SceneObject(name);
        var green = MeshKit.Paint(new Color(0.3f, 0.65f, 0.3f));
        var band = MeshKit.Paint(new Color(0.9f, 0.85f, 0.6f));
        MeshKit.Part("Stack", root.Transform, MeshKit.Cube, green, new Vector3(0, 0.05f * scale, 0), new Vector3(0.32f, 0.1f, 0.16f) * scale);
        MeshKit.Part("Band", root.Transform, MeshKit.Cube, band, new Vector3(0, 0.05f * scale, 0), new Vector3(0.06f, 0.105f, 0.165f) * scale);
        return root;
    }

    private static SceneObject Ring(string name, Color c, float radius, float height)
    {
        var root = new SceneObject(name);
        MeshKit.Part("Ring", root.Transform, MeshKit.Cylinder, MeshKit.Paint(c, false), new Vector3(0, height * 0.5f, 0), new Vector3(radius * 2f, height * 0.5f, radius * 2f));
        return root;
    }

    private static SceneObject Icon(string name, Color c)
    {
        var root = new SceneObject(name);
        MeshKit.Part("Mark", root.Transform, Primitives.Shared(PrimitiveType.Plane), MeshKit.Paint(c, false), Vector3.Zero, new Vector3(0.4f, 1f, 0.4f));
        return root;
    }
}
