/*
 * Keeps the latest tyre mark sections in a fixed ring and draws them as one mesh. AddSkidMark
 * writes a section into the next slot and returns its number, which the caller passes back as
 * lastIndex to continue the same trail. It only raises updBool; LateUpdate then calls Rebuild, so
 * many sections added in one frame cost a single rebuild. Awake must run first, since it creates
 * the ring and the buffers that the other methods index.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The tyre marks on the road: a ring of sections, each joined to the one it continues by a dark quad.</summary>
public sealed class RCCmarksSomeN : Behaviour
{
    public static RCCmarksSomeN? I { get => WorldSingleton<RCCmarksSomeN>.Value; set => WorldSingleton<RCCmarksSomeN>.Value = value; }

    [Serializable]
    public sealed class markSection
    {
        public Vector3 pos, normal, posl, posr;
        public Vector4 tangent;
        public float intensity;
        /// <summary>
        /// The running number of the section this one continues, not a slot; -1 starts a trail.
        /// </summary>
        public int lastIndex;
    }

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    /// <summary>
    /// The number the next section will get. It keeps growing past the ring's size, and Mod turns
    /// it into a slot.
    /// </summary>
    public int markID;
    public markSection[] marksN = [];
    public bool updBool;
    private MeshFilter? filter;

    protected override void Awake()
    {
        I = this;
        // At least one slot, or Mod would divide by zero.
        marksN = new markSection[Math.Max(1, maxMarks)];
        for (int i = 0; i < marksN.Length; i++) marksN[i] = new markSection();
        // The mesh has a quad for every section from the start: growing it while cars skid would allocate mid-game.
        int cap = marksN.Length;
        bufV = new Vector3[cap * 4];
        bufN = new Vector3[cap * 4];
        bufC = new Color[cap * 4];
        bufUV = new Vector2[cap * 4];
        bufT = new int[cap * 6];
        filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh ??= new Mesh { Name = "Skidmarks" };
    }

    /// <summary>
    /// Section positions go into the vertices unchanged, so the object has to sit unrotated at the
    /// origin for the marks to lie where they were made.
    /// </summary>
    protected override void Start() => Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    public Mesh? Mesh => filter.IsAlive() ? filter.Mesh : null;

    public Vector3 SectionPosition(int id) => marksN[Mod(id)].pos;

    /// <summary>
    /// The remainder in C# keeps the sign of its left side; adding the length and taking it again
    /// brings -1 to slot 1023 in a ring of 1024.
    /// </summary>
    private int Mod(int id) => ((id % marksN.Length) + marksN.Length) % marksN.Length;

    /// <summary>Adds a section; returns its number for the next section of the trail to continue, or -1.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f) return -1;
        var cur = marksN[Mod(markID)];
        cur.pos = pos + normal * groundOffset;
        cur.normal = normal;
        cur.intensity = intensity;
        cur.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            var last = marksN[Mod(lastIndex)];
            // Points across the trail: travel along +Z on flat ground gives -X. Two sections at
            // the same spot give zero, and the edges then meet in a quad without width.
            var side = MathX.NormalizedOrZero(Vector3.Cross(cur.pos - last.pos, normal));
            cur.posl = cur.pos + side * markWidth * 0.5f;
            cur.posr = cur.pos - side * markWidth * 0.5f;
            cur.tangent = new Vector4(side, 1f);
            if (last.lastIndex == -1)
            {
                last.tangent = cur.tangent;
                last.posl = cur.pos + side * markWidth * 0.5f;
                last.posr = cur.pos - side * markWidth * 0.5f;
            }
        }
        updBool = true;
        return markID++;
    }

    protected override void LateUpdate()
    {
        if (!updBool) return;
        updBool = false;
        Rebuild();
    }

    // The mesh's arrays, made once at full size: a rebuild while cars skid allocates nothing.
    private Vector3[] bufV = [], bufN = [];
    private Color[] bufC = [];
    private Vector2[] bufUV = [];
    private int[] bufT = [];

    public void Rebuild()
    {
        if (!filter.IsAlive()) return;
        var mesh = filter.Mesh ??= new Mesh { Name = "Skidmarks" };
        int n = Math.Min(markID, marksN.Length);
        int q = 0;
        // Before the ring has filled, only the slots written so far are read; i walks the slots
        // while q packs the drawn quads together at the front of the buffers.
        for (int i = 0; i < n; i++)
        {
            var s = marksN[i];
            if (!Drawn(s)) continue;
            var last = marksN[Mod(s.lastIndex)];
            int b = q * 4, t = q * 6;
            bufV[b] = last.posl; bufV[b + 1] = last.posr; bufV[b + 2] = s.posl; bufV[b + 3] = s.posr;
            bufN[b] = bufN[b + 1] = last.normal;
            bufN[b + 2] = bufN[b + 3] = s.normal;
            bufC[b] = bufC[b + 1] = new Color(0, 0, 0, last.intensity);
            bufC[b + 2] = bufC[b + 3] = new Color(0, 0, 0, s.intensity);
            bufUV[b] = new(0, 0); bufUV[b + 1] = new(1, 0); bufUV[b + 2] = new(0, 1); bufUV[b + 3] = new(1, 1);
            bufT[t] = b; bufT[t + 1] = b + 2; bufT[t + 2] = b + 1;
            bufT[t + 3] = b + 2; bufT[t + 4] = b + 3; bufT[t + 5] = b + 1;
            q++;
        }
        // Spare quads collapse onto the first vertex: nothing drawn, and the bounds stay on the marks.
        var rest = q > 0 ? bufV[0] : Vector3.Zero;
        for (int k = q * 4; k < bufV.Length; k++)
        {
            bufV[k] = rest;
            bufC[k] = Color.Clear;
        }
        for (int k = q * 6; k < bufT.Length; k++) bufT[k] = 0;
        // Compares references: once the mesh returns this very array the hand-over is skipped, and
        // MarkChanged alone announces the new contents.
        if (mesh.Vertices != bufV)
        {
            // Emptied first, so that no old index can point past the end of the new vertices
            // during the swap.
            mesh.Triangles = [];
            mesh.Vertices = bufV;
            mesh.Normals = bufN;
            mesh.Colors = bufC;
            mesh.UV = bufUV;
            mesh.Triangles = bufT;
        }
        mesh.MarkChanged(); // recalculates the bounds too
    }

    /// <summary>
    /// The section continued must still be in the ring, or the quad would stretch to an unrelated
    /// mark that took its slot. With 1024 slots and markID at 1030, lastIndex has to be 7 or more.
    /// </summary>
    private bool Drawn(markSection s) => s.lastIndex != -1 && s.lastIndex > markID - marksN.Length;
}
