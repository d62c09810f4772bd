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

    /// <summary>The people's templates, from their files under assets/Templates/Game/People (the civilians bleed the combat blood).</summary>
    public static void RegisterTemplates()
    {
        if (!Resources.HasTemplate(CombatFx.BloodPath)) CombatFx.Register();
        TemplateLoader.Install("Game/People/");
    }

    /// <summary>How far from the player an officer or a ghetto member shows on the maps: as far as they are kept in play.</summary>
    public const float MarkerRange = 100f;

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
