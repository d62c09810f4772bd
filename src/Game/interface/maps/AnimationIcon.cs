/*
 * Builds and drives two icons for one map object, each from its own template. Either half may be
 * missing, so the methods check MapIcon and MiniMapIcon separately and carry on with the one that
 * is there. The constructor parents both halves to the roots held by MpObjCtrl, then applies
 * sprite, priority and animation through the same setters that later changes use.
 */
using System.Numerics;
using Engine;
using Game;

namespace GameMaps;

/// <summary>The icon pair of a marker: one lying flat on the big map, one on the minimap.</summary>
public sealed class AnimationIcon
{
    public MpIcN? MapIcon;
    public MiniMapIcon? MiniMapIcon;
    private bool activeAnimationValue;
    /// <summary>A pulse drives the big-map icon's scale.</summary>
    public bool activeAnimation => activeAnimationValue;

    /// <summary>Lying flat, facing up.</summary>
    public static readonly Quaternion rotIcon = MathX.Euler(new Vector3(90, 0, 0));

    /// <summary>The side of an icon on the big map in its parent's units at the map's starting zoom.</summary>
    public const float MapIconSide = 19.6f;

    public AnimationIcon() { }

    public AnimationIcon(MpObjN obj)
    {
        var mapTemplate = ObjectTemplatesData.Get("IconMap");
        if (mapTemplate is not null)
        {
            var go = EngineObject.Instantiate(mapTemplate);
            MapIcon = go.GetComponent<MpIcN>();
            if (MapIcon.IsAlive())
            {
                // Without a living root the icon is still made but stays unparented, so MpObjCtrl
                // needs its roots before icons are created.
                var root = MpObjCtrl.MapIconsRoot;
                if (root.IsAlive()) go.Transform.SetParent(root, false);
                go.Transform.LocalRotation = Quaternion.Identity;
                MapIcon.isScaleable = obj.isMapScaleable;
            }
            else EditorDebugError.ComponentIsNull(typeof(AnimationIcon), typeof(MpIcN), false);
        }
        var miniTemplate = ObjectTemplatesData.Get("IconMiniMap");
        if (miniTemplate is not null)
        {
            var go = EngineObject.Instantiate(miniTemplate);
            MiniMapIcon = go.GetComponent<MiniMapIcon>();
            if (MiniMapIcon.IsAlive())
            {
                var root = MpObjCtrl.MinimapIconsRoot;
                if (root.IsAlive()) go.Transform.SetParent(root, false);
                go.Transform.LocalScale = Vector3.One;
            }
            else EditorDebugError.ComponentIsNull(typeof(AnimationIcon), typeof(MiniMapIcon), false);
        }
        SetSprite(obj.Sprite);
        SetPriority(obj.Priority);
        // Comes last because it starts playing, so the icon has its sprite and size before a pulse
        // reads its scale.
        SetAnimations(obj.isPulsing);
    }

    public void SetSprite(Sprite? sprite)
    {
        // A null sprite leaves the current picture and scale as they are.
        if (sprite is null) return;
        float ex = sprite.Rect.Width / sprite.PixelsPerUnit * 0.5f, ey = sprite.Rect.Height / sprite.PixelsPerUnit * 0.5f;
        if (MapIcon.IsAlive())
        {
            // Each axis is scaled on its own, so a sprite of any shape fills a square of
            // MapIconSide. A sprite 64 pixels wide at 100 per unit is 0.64 units, ex is 0.32, and
            // the scale 39.2 / 1.28 = 30.625 makes it 19.6 wide.
            var scale = new Vector3(2f * MapIconSide / (4f * ex), 2f * MapIconSide / (4f * ey), 2f * MapIconSide);
            MapIcon.Transform.LocalScale = scale;
            // Set in world space, so the icon lies flat however its parent is turned.
            MapIcon.Transform.Rotation = rotIcon;
            MapIcon.baseScale = scale;
            if (MapIcon.Icon.IsAlive()) MapIcon.Icon.Sprite = sprite;
        }
        if (MiniMapIcon.IsAlive() && MiniMapIcon.Icon.IsAlive()) MiniMapIcon.Icon.Sprite = sprite;
    }

    public void SetPriority(int priority)
    {
        if (MapIcon.IsAlive() && MapIcon.Icon.IsAlive()) MapIcon.Icon.SortingOrder = priority;
        // On the minimap the priority becomes the icon's place among its siblings instead of a
        // sorting order.
        if (MiniMapIcon.IsAlive()) MiniMapIcon.Transform.SetSiblingIndex(priority);
    }

    public void SetAnimations(bool isPulse)
    {
        var mapAnim = MapIcon.IsAlive() ? MapIcon.AnimControl : null;
        var miniAnim = MiniMapIcon.IsAlive() ? MiniMapIcon.AnimControl : null;
        if (isPulse)
        {
            activeAnimationValue = true;
            if (mapAnim.IsAlive())
            {
                // The kind must be set before PlayAnim below, since the routine's name is derived
                // from TA. When isPulse is false the kind already on each icon is kept and played.
                mapAnim.TA = SprtAnimPlayN.TypeAnimation.ShrinkEnlarge;
                mapAnim.Loop = true;
                mapAnim.PlayOnEnable = true;
            }
            if (miniAnim.IsAlive()) miniAnim.TA = AnimationsInCanvas.TypeAnimation.ShrinkEnlarge;
        }
        if (miniAnim.IsAlive())
        {
            miniAnim.Loop = true;
            miniAnim.PlayOnEnable = true;
        }
        PlayAnim();
    }

    public void PlayAnim()
    {
        if (MapIcon.IsAlive() && MapIcon.AnimControl.IsAlive()) MapIcon.AnimControl.PlayAnim();
        if (MiniMapIcon.IsAlive() && MiniMapIcon.AnimControl.IsAlive()) MiniMapIcon.AnimControl.PlayAnim();
    }

    public void StopAnim()
    {
        if (MapIcon.IsAlive() && MapIcon.AnimControl.IsAlive()) MapIcon.AnimControl.StopAnim();
        if (MiniMapIcon.IsAlive() && MiniMapIcon.AnimControl.IsAlive()) MiniMapIcon.AnimControl.StopAnim();
    }

    public void FlashAnimationActive(float time, bool force) => activeAnimationValue = true;

    public void FlashAnimationActive(bool force) => activeAnimationValue = true;
}
