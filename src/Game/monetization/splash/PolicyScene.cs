/*
 * Builds the policy scene in code: a canvas with its scaler, a VivoStart, and the policy panel
 * whose two buttons call that component's Agree and Refuse.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The store edition's policy scene: the policy text with its agree and refuse buttons.</summary>
[NotPlaced("the policy scene of a store edition, which registers it")]
public static class PolicyScene
{
    public const int BuildIndex = 3;

    public static IEnumerable<float>? Build(Scene scene)
    {
        var canvas = SceneObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = ScreensBuilder.Reference;
        var start = new SceneObject("VivoStart").AddComponent<VivoStart>();
        // Any value but 0 keeps VivoStart.Start from queueing another load of the policy scene.
        start.m_index = 1;
        var panel = PublisherBuilder.PolicyPanel(canvas.Transform, start.Agree, start.Refuse);
        panel.SetActive(true);
        return null;
    }
}
