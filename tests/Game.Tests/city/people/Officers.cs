/*
 * Makes an officer from the police template, registering the templates if missing. The controller
 * is assigned before the officer is activated, and the officer is added to livedPolicemans by hand
 * because the controller did not spawn it.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>Officers from the game's own template, standing where a test wants them.</summary>
internal static class Officers
{
    public static CopNPC Make(CopContrlN police, Vector3 at, float sight = 20f)
    {
        if (!Resources.HasTemplate(PeopleBuilder.PolicePath)) PeopleBuilder.RegisterTemplates();
        var go = EngineObject.Instantiate(Resources.LoadTemplate(PeopleBuilder.PolicePath)!, at, Quaternion.Identity);
        var cop = go.GetComponent<CopNPC>()!;
        cop.controller = police;
        go.SetActive(true);
        cop.SetParametersForCop(40, 0.5f, 0.3f, sight, 5, true);
        police.livedPolicemans.Add(cop);
        return cop;
    }
}
