using System.Numerics;
using Engine;

namespace Game;

/// <summary>Makes the gangs' starts, the pickups' spawn points and the quest givers' posts, each post with a marker pole and its sign.</summary>
internal sealed class SpawnPointBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var d = ctx.Data;
        var kit = ctx.Kit;
        ctx.Points("GangStarts", "GangStart_", d.GangStarts);
        ctx.Points("PickupSpawns", "PickupSpawn_", d.PickupSpawns);
        var givers = ctx.Points("QuestGiverPosts", "QuestGiverPost_", d.QuestGivers);
        foreach (var post in givers.Children)
        {
            MeshKit.Part("Post", post, kit.LampPole, kit.Paint(new Color(0.95f, 0.75f, 0.1f)), new Vector3(0, 1.2f, 0), new Vector3(0.15f, 2.4f, 0.15f));
            // Wide enough for the post's name beside its icon at a size read from the pavement, in either language.
            ShopSign.Make(ctx, post, BuildingSiteKind.None, new Vector3(0, 2.9f, 0), Quaternion.Identity, 4f);
        }
    }
}
