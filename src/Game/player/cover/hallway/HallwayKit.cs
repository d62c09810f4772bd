using System.Numerics;
using Engine;

namespace Game;

/// <summary>The pieces of the hallway fight that need code: an enemy's gun, the fight's swipe pad and the flying camera.</summary>
public static class HallwayKit
{
    public const string CorridorPath = "Hallway/Corridor";

    /// <summary>The arguments of the template part "HallwayGun": the gun's kind and the side its shots leave from.</summary>
    public sealed record GunArgs(WeaponsKinds Kind, int Side = 0);

    /// <summary>
    /// Gives an enemy its gun: the model in the right hand for the eye, and the gun that fires, in front of the chest at
    /// the muzzle of its side (1 left, 2 right, else the centre), over a gun record of that kind.
    /// </summary>
    public static void AddEnemyGun(SceneObject enemy, WeaponsKinds kind, int side)
    {
        var row = StaticDataObjects.Weapons.GetInfo((int)kind);
        if (row is null)
        {
            EditorDebugError.AnyError(typeof(HallwayKit), "no weapon row for kind " + (int)kind, false);
            return;
        }
        var hand = enemy.Transform.FindDeep("RightHand");
        var model = Resources.LoadTemplate("Weapons/Game/" + row.Name);
        Transform? muzzle = null;
        if (model is not null && hand.IsAlive())
        {
            var look = EngineObject.Instantiate(model);
            look.Transform.SetParent(hand, false);
            look.Transform.LocalPosition = new Vector3(0, -0.08f, 0.04f);
            look.Transform.LocalRotation = Quaternion.Identity;
            muzzle = look.Transform.FindDeep("Muzzle");
        }
        var gunObj = new SceneObject("Gun");
        gunObj.Transform.SetParent(enemy.Transform, false);
        var gun = gunObj.AddComponent<GunFireReworkN>();
        gun.CheckPosition(side);
        gun.shootPoint = gunObj.Transform;
        var recordObj = new SceneObject("Record");
        recordObj.SetActive(false);
        recordObj.Transform.SetParent(gunObj.Transform, false);
        var record = recordObj.AddComponent<PropertiesWeapon>();
        record.Type = kind;
        var flashTemplate = Resources.LoadTemplate(CombatFx.MuzzlePath);
        if (flashTemplate is not null)
        {
            var flash = EngineObject.Instantiate(flashTemplate);
            flash.Transform.SetParent(muzzle.IsAlive() ? muzzle! : gunObj.Transform, false);
            flash.SetActive(false);
            record.ViewEffect = flash;
        }
        gun.propertiesWeapon = record;
    }

    /// <summary>
    /// The fight's swipe pad over the whole HUD, just above the look pad (so the buttons stay on top), hidden until a
    /// battle starts. The look pad stays the game's look pad.
    /// </summary>
    public static CoverControlTouchPad BuildPad(Transform hud, CanvasScaler? scaler)
    {
        var look = TouchPad.I;
        var padObj = UiBuild.Stretch("HallwayCoverPad", hud).SceneObject;
        var lookObj = hud.Find("LookTouchPad");
        if (lookObj is not null) padObj.Transform.SetSiblingIndex(lookObj.GetSiblingIndex() + 1);
        for (int i = 0; i < 2; i++)
        {
            var area = UiBuild.Image(UiBuild.Stretch("TouchArea" + i, padObj.Transform), new Color(1, 1, 1, 0));
            area.SceneObject.AddComponent<TouchArea>().ID = i;
        }
        var pad = padObj.AddComponent<CoverControlTouchPad>();
        pad.ThisCanvas = scaler;
        pad.controlStyle = ControlStyle.Relative;
        // Every pad claims the look pad's slot as it wakes: the look pad keeps it.
        if (look.IsAlive()) TouchPad.I = look;
        padObj.SetActive(false);
        return pad;
    }
}
