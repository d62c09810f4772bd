/*
 * Copies the ticked axes of Target's world position and rotation on each Update, and does nothing
 * without a target. Position and rotation are handled apart, each with a direct copy for three
 * ticked axes and a mixed one for fewer.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Copies chosen axes of another transform every frame.</summary>
public sealed class FollowTargetInUpdate : Behaviour
{
    public bool CopyPosX, CopyPosZ, CopyPosY, CopyRotX, CopyRotY, CopyRotZ;
    public Transform? Target;
    public Transform thisTrans = null!;
    /// <summary>
    /// Axes that are not ticked keep their values from Awake here, and a mixed copy writes them
    /// back each frame, over any other movement.
    /// </summary>
    public Vector3 pos, rot;

    protected override void Awake()
    {
        thisTrans = Transform;
        pos = thisTrans.Position;
        rot = thisTrans.EulerAngles;
    }

    protected override void Update()
    {
        if (!Target) return;
        if (CopyPosX && CopyPosY && CopyPosZ) thisTrans.Position = Target!.Position;
        else if (CopyPosX || CopyPosY || CopyPosZ)
        {
            var p = Target!.Position;
            if (CopyPosX) pos.X = p.X;
            if (CopyPosY) pos.Y = p.Y;
            if (CopyPosZ) pos.Z = p.Z;
            thisTrans.Position = pos;
        }
        // Copying the whole rotation avoids a detour through Euler angles.
        if (CopyRotX && CopyRotY && CopyRotZ) thisTrans.Rotation = Target!.Rotation;
        else if (CopyRotX || CopyRotY || CopyRotZ)
        {
            var e = Target!.EulerAngles;
            if (CopyRotX) rot.X = e.X;
            if (CopyRotY) rot.Y = e.Y;
            if (CopyRotZ) rot.Z = e.Z;
            thisTrans.EulerAngles = rot;
        }
    }
}
