/*
 * Chooses each frame between two modes for an AI car by comparing its waypoint with the player's.
 * While Wait is set, HoldBack brakes the car until the player's waypoint has caught up; otherwise
 * the distance to the player decides the speed limit, the braking and the damage. Both modes act
 * by writing to the AI driver, so Update does nothing unless the car, its AI and playerTransform
 * are alive. CarPlayer may be missing: the player then counts as being at waypoint 0.
 */
using Engine;

namespace Game;

/// <summary>
/// A mission car racing the player's car along the same route: waits ahead when the player falls behind, holds its
/// speed near him, and blows up when he is hopelessly far behind.
/// </summary>
[ExecutionOrder(10)]
public sealed class KeepUpScr : Behaviour
{
    /// <summary>The top speed that marks "no speed of the car's own" and stands in for a player's car without an AI driver.</summary>
    public const float Marker = 81f;

    public AboutCar? car;
    public AboutCar? CarPlayer;
    public Transform? playerTransform;
    public float speedLevel;
    public float distanceCutoff = 20f;
    public bool Wait;
    public bool notStarted;
    public float DistExplode = 200f;

    protected override void Awake()
    {
        car = GetComponent<AboutCar>();
        playerTransform = PlScrN.CurrentObjectPlayerControl;
    }

    private TScarsAITraff? Ai => car.IsAlive() ? car.AI as TScarsAITraff : null;
    private TScarsAITraff? PlayerAi => CarPlayer.IsAlive() ? CarPlayer.AI as TScarsAITraff : null;

    protected override void Update()
    {
        var ai = Ai;
        if (ai is null || !ai || !playerTransform.IsAlive() || !car.IsAlive()) return;
        var pai = PlayerAi;
        int playerPoint = pai is not null && pai ? pai.currentWPPoint : 0;
        if (playerPoint < ai.currentWPPoint) Wait = true;
        float carSpeed = car.Controller.IsAlive() ? car.Controller.speed : 0f;
        if (Wait)
        {
            // Drawing level ends the hold, except at the last waypoint: on a path of length 30 it
            // ends at 28 but stays on at 29.
            if (playerPoint < ai.currentWPPoint) HoldBack(ai);
            else if (ai.currentWPPoint < ai.GetPathLength() - 1 || playerPoint < 5)
            {
                ai.UnBrake();
                Wait = notStarted = ai.doNotReset = false;
            }
            else HoldBack(ai);
        }
        else
        {
            // Marker is skipped so that speedLevel keeps the last limit that was not a
            // placeholder; limits written further down are read back here on the next pass.
            if (ai.maximumSpeed != Marker) speedLevel = ai.maximumSpeed;
            float d2 = System.Numerics.Vector3.DistanceSquared(playerTransform.Position, car.TF.Position);
            float ms = carSpeed / 3.6f;
            // Dividing by 3.6 turns km/h into m/s, so the near zone widens with speed: at 72 the
            // sum is 400 + 400, a distance of about 28.
            if (d2 > distanceCutoff * distanceCutoff + ms * ms)
            {
                if (ai.maximumSpeed > 80f) ai.limitSpeed = ai.isSpeedLimited = false;
                else
                {
                    ai.limitSpeed = ai.isSpeedLimited = true;
                    ai.maximumSpeed = ai.speedLimit = 80f;
                }
                if (d2 > DistExplode * DistExplode && car.LifeControl.IsAlive()) car.LifeControl.SetDamage(200f);
            }
            else
            {
                ai.limitSpeed = ai.isSpeedLimited = true;
                float speed;
                float playerSpeed = CarPlayer.IsAlive() && CarPlayer.Controller.IsAlive() ? CarPlayer.Controller.speed : 0f;
                if (d2 < distanceCutoff * distanceCutoff)
                {
                    if (carSpeed > playerSpeed + 1f) ai.EmergencyBrake(0.3f);
                    speed = 80f;
                }
                else
                {
                    ai.UnBrake();
                    speed = pai is not null && pai ? pai.maximumSpeed : Marker;
                }
                ai.maximumSpeed = ai.speedLimit = MathF.Min(speed, speedLevel);
            }
        }
        // Comes after both modes, so even a car being held back has its brake released once it has
        // all but stopped.
        if (carSpeed < 1f) ai.UnBrake();
    }

    private void HoldBack(TScarsAITraff ai)
    {
        ai.EmergencyBrake(notStarted ? 1f : 0.8f);
        ai.doNotReset = true;
    }
}
