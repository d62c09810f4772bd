using System.Numerics;
using Engine;

namespace Game;

/// <summary>The tyre marks on the road: a ring of sections, each joined to the one it continues by a dark quad.</summary>
public sealed class RCCmarksSomeN : Behaviour
{
    private static readonly WorldStatic<RCCmarksSomeN?> iSlot = new();
    public static RCCmarksSomeN? I { get => iSlot.Value; set => iSlot.Value = value; }

    [Serializable]
    public sealed class markSection
    {
        public Vector3 pos, normal, posl, posr;
        public Vector4 tangent;
        public float intensity;
        public int lastIndex;
    }

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int markID;
    public markSection[] marksN = [];
    public bool updBool;
    private MeshFilter? filter;

    protected override void Awake()
    {
        I = this;
        marksN = new markSection[Math.Max(1, maxMarks)];
        for (int i = 0; i < marksN.Length; i++) marksN[i] = new markSection();
        filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh ??= new Mesh { Name = "Skidmarks" };
    }

    protected override void Start() => Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    public Mesh? Mesh => filter.IsAlive() ? filter.Mesh : null;

    public Vector3 SectionPosition(int id) => marksN[Mod(id)].pos;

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

    public void Rebuild()
    {
        if (!filter.IsAlive()) return;
        var mesh = filter.Mesh ??= new Mesh { Name = "Skidmarks" };
        int n = Math.Min(markID, marksN.Length);
        var v = new List<Vector3>(n * 4);
        var nr = new List<Vector3>(n * 4);
        var col = new List<Color>(n * 4);
        var uv = new List<Vector2>(n * 4);
        var tri = new List<int>(n * 6);
        for (int i = 0; i < n; i++)
        {
            var s = marksN[i];
            if (s.lastIndex == -1 || s.lastIndex <= markID - marksN.Length) continue;
            var last = marksN[Mod(s.lastIndex)];
            int b = v.Count;
            v.Add(last.posl); v.Add(last.posr); v.Add(s.posl); v.Add(s.posr);
            nr.Add(last.normal); nr.Add(last.normal); nr.Add(s.normal); nr.Add(s.normal);
            var cl = new Color(0, 0, 0, last.intensity);
            var cs = new Color(0, 0, 0, s.intensity);
            col.Add(cl); col.Add(cl); col.Add(cs); col.Add(cs);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1));
            tri.Add(b); tri.Add(b + 2); tri.Add(b + 1);
            tri.Add(b + 2); tri.Add(b + 3); tri.Add(b + 1);
        }
        mesh.Triangles = [];
        mesh.Vertices = v.ToArray();
        mesh.Normals = nr.ToArray();
        mesh.Colors = col.ToArray();
        mesh.UV = uv.ToArray();
        mesh.Triangles = tri.ToArray();
        mesh.RecalculateBounds();
        mesh.MarkChanged();
    }
}
