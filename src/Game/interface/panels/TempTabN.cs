/*
 * Shows one to three tabs, picked at random on each enabling, and hides the rest.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A decoration of tabs with random plus-numbers, spread over its container.</summary>
[NotPlaced("the older shop views, replaced by the one shop window")]
public sealed class TempTabN : Behaviour
{
    public RectTransform? Container;
    public RectTransform?[] TabElements = [];

    protected override void OnEnable() => SetTabulation(Application.Random.Next(1, 4));

    public void SetTabulation(int nums)
    {
        // Capped first, so that the spacing below is worked out for tabs that exist.
        nums = Math.Min(nums, TabElements.Length);
        float w = Container.IsAlive() ? Container.Size.X : 0f;
        for (int i = 0; i < TabElements.Length; i++)
        {
            var e = TabElements[i];
            if (e is null || !e) continue;
            e.SceneObject.SetActive(i < nums);
            if (i >= nums) continue;
            int k = i + 1;
            var text = e.SceneObject.GetComponentInChildren<Text>(true);
            if (text.IsAlive()) text.Content = "+" + Application.Random.Next(1, 10000);
            // Starts at -0.1w and divides 1.1w into nums + 1 steps. With w 100, three tabs and a
            // tab width of 30, x is 27.5, 55 and 82.5.
            float x = w - 1.1f * w + 1.1f * w / (nums + 1) * k + e.Size.X / 3f;
            e.AnchoredPosition = new Vector2(x, 0f);
        }
    }
}
