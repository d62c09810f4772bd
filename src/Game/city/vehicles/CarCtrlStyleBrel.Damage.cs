/*
 * Dents the car's body on hard impacts and restores it on request. SetupDamage finds the body
 * mesh, snapshots its vertices and prepares the spark effects. A collision passes through Impact,
 * which may play the crash sound and offer a spark, then stores the dent in localVector and hands
 * the contact points to Deform. RepairCheck, run from Update, puts the snapshot back once
 * repairNow is set. The snapshot must be taken before the first dent, because both the dent limit
 * and the repair are measured from it.
 */
using System.Numerics;
using Engine;

namespace Game;

public sealed partial class CarCtrlStyleBrel
{
    [Serializable]
    public sealed class originalMeshVerts
    {
        public Vector3[] meshVerts = [];
    }

    public bool useDamage = true;
    public MeshFilter[] deformableMeshFilters = [];
    public originalMeshVerts[]? originalMeshData;
    public float damageRadius = 0.5f;
    public float randomizeVertices = 1f;
    /// <summary>
    /// The furthest a vertex may end up from its snapshot position, in the mesh's own units; zero
    /// or less lifts the limit.
    /// </summary>
    public float maximumDamage = 0.5f;
    /// <summary>
    /// Compared with speeds, not forces: first with the whole relative velocity, then with its part
    /// along the contact normal.
    /// </summary>
    public float minimumCollisionForce = 5f;
    public float damageMultiplier = 1f;
    /// <summary>
    /// Impact sets this before it calls Deform, which reads it as the dent's direction and depth in
    /// the car's frame; any other caller dents by whatever value was left here.
    /// </summary>
    public Vector3 localVector;
    public bool repairNow;
    public bool contactSparkle = true;
    public int maximumContactSparkle = 5;
    public List<ParticleSystem> contactSparkeList = [];

    /// <summary>Whether this car already drew on its own copies of the body meshes rather than the template's.</summary>
    private bool ownMeshes;

    private void SetupDamage()
    {
        // Filters assigned beforehand are kept; only an empty list falls back to the mesh of the
        // model renderer in CarDetails.
        if (deformableMeshFilters.Length == 0)
        {
            var details = GetComponent<CarDetails>();
            var filter = details.IsAlive() && details.ModelRenderer.IsAlive() ? details.ModelRenderer.SceneObject.GetComponent<MeshFilter>() : null;
            deformableMeshFilters = filter.IsAlive() ? [filter] : [];
        }
        MakeOriginalMeshData();
        if (!contactSparkle) return;
        var holder = ContactParticles();
        for (int i = 0; i < maximumContactSparkle; i++)
        {
            var go = VisualEffectController.AddSparks(new DefaultParameters(holder));
            if (go is null) break;
            // The sparks made here are the ones an impact places; they wait switched off until then.
            var ps = go.GetComponentInChildren<ParticleSystem>(true);
            if (ps.IsAlive())
            {
                ps.Stop(true);
                contactSparkeList.Add(ps);
            }
        }
    }

    /// <summary>
    /// Clones the vertices because Deform writes into the live array, which would otherwise change
    /// the snapshot too. A dead filter gets an empty entry, so index k means the same mesh in both
    /// arrays.
    /// </summary>
    private void MakeOriginalMeshData()
    {
        originalMeshData = new originalMeshVerts[deformableMeshFilters.Length];
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var m = deformableMeshFilters[i].IsAlive() ? deformableMeshFilters[i].Mesh : null;
            originalMeshData[i] = new originalMeshVerts { meshVerts = m is null ? [] : (Vector3[])m.Vertices.Clone() };
        }
    }

    /// <summary>
    /// Cars made from one template share its body mesh; before the first change a car takes copies of its own, so a
    /// dent or a repair on one car never shows on another.
    /// </summary>
    private void OwnMeshes()
    {
        if (ownMeshes) return;
        ownMeshes = true;
        foreach (var f in deformableMeshFilters)
            if (f.IsAlive() && f.Mesh is { } m) f.Mesh = m.Copy();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Impact(collision);
        ThirdPersonCharacter.HeavyTouch(collision);
    }

    /// <summary>
    /// A lasting contact only passes on the touch; dents come from the first contact, so a car
    /// leaning on a wall is not crushed further.
    /// </summary>
    protected override void OnCollisionStay(Collision collision) => ThirdPersonCharacter.HeavyTouch(collision);

    internal void Impact(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var rv = collision.RelativeVelocity;
        if (rv.LengthSquared() < minimumCollisionForce * minimumCollisionForce) return;
        var first = collision.GetContact(0);
        if (crashSound.IsAlive() && crashClips.Length > 0 && !collision.SceneObject.CompareTag("AI") && !collision.SceneObject.CompareTag("Player")
            && !(Transform.Parent.IsAlive() && first.ThisCollider is { } own && own.SceneObject == Transform.Parent.SceneObject))
        {
            crashSound.Volume = maxCrashSoundVolume;
            crashSound.Play();
        }
        if (!useDamage) return;
        OfferSpark(first.Point);
        var n = first.Normal;
        var up = Transform.Up;
        // Hits along the car's up axis are weakened, so landing on the wheels hardly dents: with
        // the normal parallel to up the factor is 0, with a dot product of 0.6 it is 0.4, and a
        // level side hit keeps its full speed.
        var v = rv * (1f - MathF.Abs(Vector3.Dot(up, n)));
        float len = v.Length();
        float cos = len > 1e-6f ? MathF.Abs(Vector3.Dot(n, v / len)) : 0f;
        // len * cos is the speed along the contact normal, so a glancing scrape stops here: 8 at
        // cos 0.5 gives 4, below the default 5. Its sound and spark have already been offered.
        if (len * cos < minimumCollisionForce) return;
        if (!AIController && FreeLookCam.I.IsAlive()) FreeLookCam.I.ShakeIt(0.1f, 0.1f);
        // At the default multiplier an impact speed of 10 becomes a dent vector 0.2 long.
        localVector = Transform.InverseTransformDirection(v) * damageMultiplier / 50f;
        if (originalMeshData is null) MakeOriginalMeshData();
        int count = collision.ContactCount;
        // Up to 16 points stay on the stack; a larger contact set goes to the heap to bound stack
        // use.
        Span<Vector3> points = count <= 16 ? stackalloc Vector3[count] : new Vector3[count];
        for (int i = 0; i < points.Length; i++) points[i] = collision.GetContact(i).Point;
        Deform(points, cos);
    }

    /// <summary>Dents every deformable mesh around the world points by <see cref="localVector"/>.</summary>
    public void Deform(ReadOnlySpan<Vector3> worldPoints, float cos)
    {
        OwnMeshes();
        var rnd = Application.Random;
        for (int k = 0; k < deformableMeshFilters.Length; k++)
        {
            var f = deformableMeshFilters[k];
            if (!f.IsAlive() || f.Mesh is not { } mesh) continue;
            var original = originalMeshData is { } od && k < od.Length ? od[k].meshVerts : mesh.Vertices;
            // The car's own copy is dented where it stands; a copy is made only when the limits are read from it.
            var verts = ReferenceEquals(original, mesh.Vertices) ? (Vector3[])mesh.Vertices.Clone() : mesh.Vertices;
            var t = f.Transform;
            // The dent vector is in the car's frame; the mesh may sit scaled or turned under the car.
            var dent = t.InverseTransformDirection(Transform.TransformDirection(localVector));
            foreach (var wp in worldPoints)
            {
                var p = t.InverseTransformPoint(wp);
                for (int i = 0; i < verts.Length; i++)
                {
                    float d = Vector3.Distance(p, verts[i]);
                    if (d >= damageRadius) continue;
                    // The push fades linearly with distance: at 0.25 from the point with radius
                    // 0.5 and cos 1, a 0.2 dent moves the vertex 0.1, plus a small random jitter.
                    // Moves add up over the contact points, and each later distance is measured
                    // from the vertex as already moved.
                    verts[i] += dent * ((damageRadius - d) / damageRadius * cos) + MathX.OnUnitSphere(rnd) * (randomizeVertices / 500f);
                    if (maximumDamage > 0f && i < original.Length)
                    {
                        var o = original[i];
                        var off = verts[i] - o;
                        // Pulls the vertex back onto a sphere around its snapshot position, so
                        // repeated hits cannot stretch the body without end: an offset of 0.8 is
                        // cut to 0.5 in the same direction.
                        if (off.LengthSquared() > maximumDamage * maximumDamage) verts[i] = o + Vector3.Normalize(off) * maximumDamage;
                    }
                }
            }
            mesh.Vertices = verts;
            mesh.RecalculateBounds();
            mesh.MarkChanged();
        }
    }

    private void RepairCheck()
    {
        if (!repairNow) return;
        if (originalMeshData is null) MakeOriginalMeshData();
        for (int k = 0; k < deformableMeshFilters.Length; k++)
        {
            var f = deformableMeshFilters[k];
            if (!f.IsAlive() || f.Mesh is not { } mesh || k >= originalMeshData!.Length) continue;
            if (!ownMeshes) continue; // never dented: already whole, and it still draws the template's mesh
            var whole = originalMeshData[k].meshVerts;
            // Refills the car's own array when the lengths match; otherwise it installs a clone.
            // Either way the snapshot itself never becomes the live array, where the next dent
            // would spoil it.
            if (mesh.Vertices.Length == whole.Length && !ReferenceEquals(mesh.Vertices, whole)) whole.CopyTo(mesh.Vertices);
            else mesh.Vertices = (Vector3[])whole.Clone();
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            mesh.MarkChanged();
        }
        repairNow = false;
    }

    private void OfferSpark(Vector3 point)
    {
        foreach (var ps in contactSparkeList)
        {
            if (!ps.IsAlive()) continue;
            if (ps.IsPlaying) break;
            // Placed before it is switched on and played, so that the burst starts at the contact.
            ps.Transform.Position = point;
            ps.SceneObject.SetActive(true);
            ps.Play();
        }
    }
}
