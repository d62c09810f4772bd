/*
 * Toggles the light on the same object, waits, then toggles it back, using a routine that Fire
 * starts.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>Flashes its light once per <see cref="Fire"/>.</summary>
[NotPlaced("an effect no template carries")]
public class LightFlicker : Behaviour
{
    public float time = 0.05f;
    public float timer;

    /// <summary>
    /// The routine is started by name, so renaming Flicker means changing this string too.
    /// </summary>
    public void Fire() => StartRoutine("Flicker");

    private IEnumerator Flicker()
    {
        var light = GetComponent<Light>();
        if (light is not null) light.Enabled = !light.Enabled;
        do
        {
            yield return null;
            timer -= Clock.DeltaTime;
        } while (timer > 0f);
        timer = time;
        if (light is not null && light) light.Enabled = !light.Enabled;
    }
}
