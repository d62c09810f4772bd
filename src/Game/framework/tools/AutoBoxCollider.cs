/*
 * Get notes the model's boxes, then visits each mesh object under GO, strips its box colliders and
 * adds the copies where the mesh is the model's own.
 */
using Engine;

namespace Game;

/// <summary>Gives every object showing the model's mesh copies of the model's box colliders.</summary>
[NotPlaced("a level-editing tool")]
public sealed class AutoBoxCollider : Behaviour
{
    public SceneObject? GO;
    public SceneObject? mainGO;

    public void Get()
    {
        if (GO is null || !GO || mainGO is null || !mainGO) return;
        var mainFilter = mainGO.GetComponent<MeshFilter>();
        var mainMesh = mainFilter.IsAlive() ? mainFilter.Mesh : null;
        // Taken as plain values because the model may itself lie under GO, where the loop destroys
        // its colliders.
        var boxes = mainGO.GetComponents<BoxCollider>().Select(b => (b.Center, b.Size)).ToList();
        foreach (var mf in GO.GetComponentsInChildren<MeshFilter>(true))
        {
            // Comes before the mesh test, so objects with other meshes lose their boxes too.
            foreach (var b in mf.SceneObject.GetComponents<BoxCollider>()) DestroyImmediate(b);
            if (mainMesh is null || !ReferenceEquals(mf.Mesh, mainMesh)) continue;
            foreach (var (c, s) in boxes)
            {
                var box = mf.SceneObject.AddComponent<BoxCollider>();
                box.Center = c;
                box.Size = s;
            }
        }
    }
}
