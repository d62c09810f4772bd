using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The city's people in the game scene: the navigation mesh over the city, the civilian and officer templates, the
/// walker population, the police with the wanted stars on the HUD, and the stars cleared when the player respawns.
/// </summary>
public static class PeopleBuilder
{
    public const string CivilianPath = "Game/People/Civilian";
    public const string WomanPath = "Game/People/Woman";
    public const string PolicePath = "Game/People/Police";
    public const string GangPath = "Game/People/Gang";

    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(CivilianPath, () => Civilian(FigureRole.Man, 2));
        Resources.RegisterTemplate(WomanPath, () => Civilian(FigureRole.Woman, 3));
        Resources.RegisterTemplate(PolicePath, Officer);
        Resources.RegisterTemplate(GangPath, GangMember);
    }

    private static SceneObject GangMember()
    {
        var go = HumanoidFigures.Create("Gang", FigureRole.Gang, 1, Vector3.Zero);
        go.SetActive(false);
        go.AddComponent<DmgScr>();
        CombatKit.AddFists(go, 6);
        go.GetComponent<HealScr>()!.Armor = 0;
        go.AddComponent<BandCtrlScrN>().BanditAgressiveIcon = MapMarker(go, "BanditAgressiveIcon", MapIconKind.Gang);
        return go;
    }

    private static SceneObject Civilian(FigureRole role, int variant)
    {
        var go = HumanoidFigures.Create("Civilian", role, variant, Vector3.Zero);
        go.SetActive(false);
        go.AddComponent<DmgScr>();
        CombatKit.AddFists(go, 5);
        if (!Resources.HasTemplate(CombatFx.BloodPath)) CombatFx.Register();
        var blood = EngineObject.Instantiate(Resources.LoadTemplate(CombatFx.BloodPath)!);
        blood.Name = NpcCtrlN.BloodName;
        blood.Transform.SetParent(go.Transform, false);
        blood.SetActive(false);
        go.AddComponent<NpcCtrlN>();
        var h = go.GetComponent<HealScr>()!;
        h.Health = role == FigureRole.Woman ? 30 : 40;
        h.Armor = 0;
        return go;
    }

    private static SceneObject Officer()
    {
        var go = HumanoidFigures.Create("Police", FigureRole.Police, 1, Vector3.Zero);
        go.SetActive(false);
        go.AddComponent<DmgScr>();
        CombatKit.AddFists(go, 8);
        go.AddComponent<CopNPC>().PoliceIcon = MapMarker(go, "PoliceIcon", MapIconKind.Police);
        go.GetComponent<HealScr>()!.Armor = 0;
        return go;
    }

    /// <summary>How far from the player an officer or a ghetto member shows on the maps: as far as they are kept in play.</summary>
    public const float MarkerRange = 100f;

    // A child of its own, so the owner can show and hide its map icon by switching the child.
    private static SceneObject MapMarker(SceneObject owner, string name, MapIconKind kind)
    {
        var icon = new SceneObject(name);
        icon.Transform.SetParent(owner.Transform, false);
        MapMarkers.Mark(icon, kind, MarkerRange);
        return icon;
    }

    /// <summary>Starts the bake of the walkable surface over the area and makes the population, the police and the gangs.</summary>
    public static void Build(GroundRect area, Transform? hud, Transform? city)
    {
        if (!Resources.HasTemplate(CivilianPath)) RegisterTemplates();
        new SceneObject("NavBake").AddComponent<NavBake>().Area = (new Vector2(area.MinX, area.MinZ), new Vector2(area.MaxX, area.MaxZ));
        var people = new SceneObject("WMetaCtrlN").AddComponent<WMetaCtrlN>();
        people.walkerTemplates = [.. new[] { CivilianPath, WomanPath }.Select(Resources.LoadTemplate).OfType<SceneObject>()];
        var police = new SceneObject("CopContrlN").AddComponent<CopContrlN>();
        police.PoliceTemplates = [.. new[] { PolicePath }.Select(Resources.LoadTemplate).OfType<SceneObject>()];
        if (hud.IsAlive()) BuildStars(hud!, police);
        var gangs = new SceneObject("BandContrl").AddComponent<BandContrl>();
        gangs.BanditTemplates = [.. new[] { GangPath }.Select(Resources.LoadTemplate).OfType<SceneObject>()];
        var starts = city.IsAlive() ? city!.FindDeep("GangStarts") : null;
        gangs.BanditStartPoints = starts.IsAlive() ? [.. starts!.Children] : [];
        police.SceneObject.AddComponent<PoliceRespawnLink>();
    }

    /// <summary>Five stars at the top of the HUD, lit by the police's wanted level.</summary>
    public static CopStarsPan BuildStars(Transform hud, CopContrlN police)
    {
        var row = UiBuild.Rect("CopStarsPan", hud, new(0.5f, 1f), new(0, -40), new(200, 34));
        row.SceneObject.SetActive(false);
        var images = new Image?[5];
        for (int i = 0; i < images.Length; i++)
        {
            var star = UiBuild.Rect("Star" + i, row, new(0f, 0.5f), new(20 + i * 40, 0), new(24, 24));
            star.LocalRotation = MathX.Euler(0f, 0f, 45f);
            images[i] = UiBuild.Image(star, Color.White, false);
        }
        var pan = row.SceneObject.AddComponent<CopStarsPan>();
        pan.StarsImages = images;
        pan.StarOn = GameSprites.Get("star_on", new Color(1f, 0.82f, 0.15f));
        pan.StarOff = GameSprites.Get("star_off", new Color(0.1f, 0.1f, 0.12f, 0.45f));
        row.SceneObject.SetActive(true);
        // The HUD may still be switched off, so the pan has not woken to count its stars yet.
        pan.lenghtIt = images.Length;
        pan.CheckStars(police.Stars);
        police.ChangeStars += pan.CheckStars;
        return pan;
    }
}
