/*
 * Groups the objects under GO by mesh and keeps one render distance for each group. Get fills dict
 * and datas and settles the distances; SaveToJSON then writes one distance per mesh name from
 * datas. LoadFromJSON only fills wtj, so its distances reach the objects at the next Get.
 * AcceptChange copies one edited object's distance to its group. Call ClearDict before repeating
 * Get, because meshes already in dict are not listed in datas again.
 */
using System.Numerics;
using Engine;
using OptimizeOnDistance;

namespace Game;

/// <summary>Gives every mesh under a root a render distance, shared by all objects showing the same mesh.</summary>
public sealed class AutoRenderDistance : Behaviour
{
    public sealed class RenderDATA
    {
        public SceneObject go = null!;
        public MeshRenderer? mr;
        public RenderOnDistance Rod = null!;
        public Vector3 pos;
    }

    public sealed class Data
    {
        public Mesh mesh = null!;
        public RenderDATA[] list = [];
        public int count;
    }

    public sealed class WrapperToJson
    {
        public sealed class DataToJSON
        {
            public string nameMesh = "";
            public float dist;
        }

        public List<DataToJSON> dataSave = [];
    }

    public SceneObject? GO;
    public bool OffMeshInEditor = true;
    public Dictionary<Mesh, List<SceneObject>> dict = [];
    public List<Data> datas = [];
    public WrapperToJson wtj = new();

    /// <summary>
    /// Adds the component when it is missing, so even a read through this can change the object.
    /// </summary>
    private static RenderOnDistance RodOf(SceneObject o) => o.GetComponent<RenderOnDistance>() ?? o.AddComponent<RenderOnDistance>();

    public void Get()
    {
        if (GO is null || !GO) return;
        // Holds the meshes first met in this call, in that order; datas is built from it alone.
        var order = new List<Mesh>();
        foreach (var mf in GO.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = mf.Mesh;
            if (mesh is null) continue;
            if (!dict.TryGetValue(mesh, out var list))
            {
                dict[mesh] = list = [];
                order.Add(mesh);
                // The first object of a mesh takes the mesh's distance even if it already had one
                // of its own; later copies do so only when they lack the component.
                RodOf(mf.SceneObject).Dist = LevelToolFiles.DistanceOf(mesh);
            }
            if (!list.Contains(mf.SceneObject))
            {
                // Every copy of a mesh starts with the mesh's distance, the one the file will store for it.
                if (list.Count > 0 && mf.SceneObject.GetComponent<RenderOnDistance>() is null) RodOf(mf.SceneObject).Dist = RodOf(list[0]).Dist;
                list.Add(mf.SceneObject);
            }
        }
        datas = order.Select(m => new Data
        {
            mesh = m,
            list = dict[m].Select(o => new RenderDATA { go = o, mr = o.GetComponent<MeshRenderer>(), pos = o.Transform.Position, Rod = RodOf(o) }).ToArray(),
        }).ToList();
        // Records in wtj, whether loaded or left by SaveToJSON, take precedence; without any, a
        // distance of 0 becomes 100.
        bool loaded = wtj.dataSave.Count > 0;
        foreach (var d in datas)
        {
            if (loaded)
            {
                // Matching is by mesh name and the last record of a name wins. A mesh without a
                // record keeps its distances.
                var rec = wtj.dataSave.LastOrDefault(r => r.nameMesh == d.mesh.Name);
                if (rec is null) Log.Info("Name mesh=" + d.mesh.Name + " not exist");
                else foreach (var r in d.list) r.Rod.Dist = rec.dist;
            }
            else
                foreach (var r in d.list)
                    if (r.Rod.Dist == 0f) r.Rod.Dist = 100f;
            d.count = d.list.Length;
        }
        // SaveToJSON and its list[0] rely on no group being empty.
        datas.RemoveAll(d => d.count == 0);
    }

    /// <summary>Writes data file 1 and returns its path; names shared by two meshes are left out and reported.</summary>
    public string SaveToJSON()
    {
        var records = new List<WrapperToJson.DataToJSON>();
        for (int i = datas.Count - 1; i >= 0; i--)
            records.Add(new WrapperToJson.DataToJSON { nameMesh = datas[i].mesh.Name, dist = datas[i].list[0].Rod.Dist });
        // A name cannot tell two meshes apart on loading, so neither is stored. Each pair is
        // compared both ways, so two meshes with one name are reported twice.
        var repeated = new HashSet<string>();
        for (int i = 0; i < records.Count; i++)
            for (int k = 0; k < records.Count; k++)
                if (i != k && records[i].nameMesh == records[k].nameMesh)
                {
                    Log.Error(nameof(AutoRenderDistance) + " error: nameMesh=" + records[i].nameMesh + " is dublicat");
                    repeated.Add(records[i].nameMesh);
                }
        // The next Get treats this as loaded data and applies it.
        wtj = new WrapperToJson { dataSave = records.Where(r => !repeated.Contains(r.nameMesh)).ToList() };
        var json = Json.ToJson(wtj);
        Log.Info(json);
        return LevelToolFiles.Write(LevelToolFiles.RenderOnDistance, json);
    }

    /// <summary>
    /// Falls back to an empty wrapper so that Get can count the records without meeting null.
    /// </summary>
    public void LoadFromJSON() => wtj = Json.FromJson<WrapperToJson>(LevelToolFiles.Read(LevelToolFiles.RenderOnDistance)) ?? new WrapperToJson();

    public void AcceptChange(SceneObject go)
    {
        for (int i = datas.Count - 1; i >= 0; i--)
        {
            // Searches for the group holding the edited object; an object in no group changes
            // nothing.
            var own = datas[i].list.FirstOrDefault(r => r.go == go);
            if (own is null) continue;
            // Objects marked DontRegister keep their own distance, though one of them can still be
            // the source.
            foreach (var r in datas[i].list)
                if (!r.Rod.DontRegister) r.Rod.Dist = own.Rod.Dist;
            return;
        }
    }

    /// <summary>
    /// Leaves datas as it is, so saving and AcceptChange still work until the next Get.
    /// </summary>
    public void ClearDict() => dict.Clear();

    public void EnableAllMeshRenderer()
    {
        if (GO is null || !GO) return;
        foreach (var mr in GO.GetComponentsInChildren<MeshRenderer>(true)) mr.Enabled = true;
    }
}
