namespace Game;

/// <summary>The survival kind. Its start-up listens to nothing, so only a cancel ends it; no giver draws it.</summary>
public sealed class OSMMissionChaosWalker(OSMMissionInfo info) : OSMMissionTemplate(info)
{
}
