/*
 * Setting owner starts a routine that fades the current sprite out, stores the new owner, swaps
 * the sprite and fades it in. A new change stops the routine still running, so two fades do not
 * fight over the colour. _owner changes only after the fade-out, so until then the getter still
 * reports the previous owner.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>Marks a district of the map with its owner's sprite, cross-fading when the owner changes (on real time, so
/// it also runs during a pause).</summary>
public sealed class MapZoneOwner : Behaviour
{
    public enum Owner { None = 0, Player = 1, Dravik = 2 }

    public static readonly Color cHidden = new(1f, 1f, 1f, 0f);
    public const float fadeTime = 1f;

    public Owner _owner;
    public SpriteRenderer? zoneRenderer;
    public Sprite?[] zoneSprites = [];
    private Routine? changing;

    public Owner owner
    {
        get => _owner;
        set
        {
            if (value == _owner) return;
            if (changing is not null) StopRoutine(changing);
            changing = StartRoutine(Change(value));
        }
    }

    protected override void Awake()
    {
        zoneRenderer ??= GetComponent<SpriteRenderer>();
        if (zoneRenderer is null)
        {
            Log.Error("No zone sprite to change on gameobject " + SceneObject.Name);
            Destroy(this);
        }
    }

    private IEnumerator Change(Owner next)
    {
        if (next == _owner || zoneRenderer is null) yield break;
        if (_owner != Owner.None)
            for (float end = Clock.RealtimeSinceStartup + fadeTime; Clock.RealtimeSinceStartup < end; )
            {
                // With 0.25 s left of 1 s the factor is 0.75, three quarters of the way to hidden.
                zoneRenderer.Color = Color.Lerp(Color.White, cHidden, 1f - (end - Clock.RealtimeSinceStartup) / fadeTime);
                yield return null;
            }
        _owner = next;
        if (next == Owner.None) { zoneRenderer.Color = cHidden; yield break; }
        // None has no sprite, so Player (1) reads index 0 and Dravik (2) index 1; a short array
        // gives null.
        int i = (int)next - 1;
        zoneRenderer.Sprite = i < zoneSprites.Length ? zoneSprites[i] : null;
        for (float end = Clock.RealtimeSinceStartup + fadeTime; Clock.RealtimeSinceStartup < end; )
        {
            zoneRenderer.Color = Color.Lerp(cHidden, Color.White, 1f - (end - Clock.RealtimeSinceStartup) / fadeTime);
            yield return null;
        }
        // The loop ends before its factor reaches 1, so full white is set here.
        zoneRenderer.Color = Color.White;
        changing = null;
    }
}
