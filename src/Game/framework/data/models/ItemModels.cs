using System.Collections.Immutable;
using Engine;

namespace Game;

/// <summary>
/// The item templates: every gun with its four hold points (right hand, right elbow, left hand, left elbow) under
/// "IkPoints", the head masks, money and markers and map icons, all files under assets/Templates.
/// </summary>
public static class ItemModels
{
    public static readonly ImmutableArray<string> HoldPoints = ["RightHand", "RightElbow", "LeftHand", "LeftElbow"];

    /// <summary>The combat effects, and the guns, masks, markers, drops and icons from their files under assets/Templates.</summary>
    public static void Register()
    {
        CombatFx.Register();
        TemplateLoader.Install();
    }
}
