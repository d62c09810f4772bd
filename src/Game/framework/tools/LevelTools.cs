/*
 * Holds scene-editing tools that work on all meshes under a root object, and the file access they
 * share. AutoRenderDistance and ImportBoxCollider follow one pattern: a scan groups objects by
 * mesh in dict and datas, SaveToJSON turns datas into wtj and writes it, and LoadFromJSON reads
 * wtj back. AutoRenderDistance applies loaded records inside Get, so load first; ImportBoxCollider
 * applies them in ChangeBoxCollider. Files identify a mesh by its name, while dict goes by the
 * Mesh itself. AutoBoxCollider and EditorGenerateEnviroment change the scene directly and use no
 * file.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.OptimizeOnDistance;

namespace Game;

/// <summary>The level tools' data files under the data folder; written by creating or truncating them.</summary>
public static class LevelToolFiles
{
    public const string RenderOnDistance = "/BorinScripts/RenderOnDistance.txt";
    public const string BoxColliderOnGo = "/BorinScripts/BoxColliderOnGo.txt";

    /// <summary>
    /// Joined as plain text because the names start with a slash: Path.Combine would take such a
    /// name as rooted and drop the data folder.
    /// </summary>
    public static string PathOf(string file) => Application.DataPath + file;

    public static string Write(string file, string text)
    {
        var path = PathOf(file);
        // WriteAllBytes does not create missing folders, so the folder has to exist first; an
        // existing one is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
        return path;
    }

    public static string? Read(string file)
    {
        var path = PathOf(file);
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
    }

    /// <summary>The render distance a mesh gets from its size: its largest local bounds maximum, at least 100 m.</summary>
    public static float DistanceOf(Mesh mesh)
    {
        // Only the upper corner counts: a maximum of (3, 250, 40) gives 250, while a mesh reaching
        // from -300 to 20 on each axis counts as 20 and gets 100.
        var max = mesh.Bounds.Max;
        return MathF.Max(MathF.Max(max.X, max.Y), MathF.Max(max.Z, 100f));
    }
}

/// <summary>Gives every mesh under a root a render distance, shared by all objects showing the same mesh.</summary>
public sealed class AutoRenderDistance : Behaviour
{
    public sealed class RenderDATA
    {
        public SceneObject go = null!;
        public MeshRenderer? mr;
        /// <summary>
        /// Get fills this through RodOf, so it is set for every entry, whereas mr stays empty for
        /// an object without a renderer.
        /// </summary>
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
    /// <summary>
    /// Kept between calls of Get. A mesh found here is not new and gets no entry in the next datas,
    /// so ClearDict has to come before a full rescan.
    /// </summary>
    public Dictionary<Mesh, List<SceneObject>> dict = [];
    public List<Data> datas = [];
    public WrapperToJson wtj = new();

    /// <summary>
    /// Adds the component when the object has none, so a scan with Get also changes the scene.
    /// </summary>
    private static RenderOnDistance RodOf(SceneObject o) => o.GetComponent<RenderOnDistance>() ?? o.AddComponent<RenderOnDistance>();

    /// <summary>
    /// Groups the objects under GO by mesh and settles their distances in two passes. The first
    /// gives starting values from the mesh size; the second replaces them with the records in wtj,
    /// if there are any.
    /// </summary>
    public void Get()
    {
        if (GO is null || !GO) return;
        var order = new List<Mesh>();
        foreach (var mf in GO.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = mf.Mesh;
            if (mesh is null) continue;
            if (!dict.TryGetValue(mesh, out var list))
            {
                dict[mesh] = list = [];
                order.Add(mesh);
                // The first object of a new mesh takes the size-based distance even if it already
                // had another one.
                RodOf(mf.SceneObject).Dist = LevelToolFiles.DistanceOf(mesh);
            }
            // The check keeps an object from being listed twice when Get runs again over the same
            // root.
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
        // Without records only a distance of 0 is changed, to 100. With records, each object of a
        // recorded mesh takes the stored distance, and the objects of a mesh without a record keep
        // theirs.
        bool loaded = wtj.dataSave.Count > 0;
        foreach (var d in datas)
        {
            if (loaded)
            {
                // The last record wins if a file repeats a name.
                var rec = wtj.dataSave.LastOrDefault(r => r.nameMesh == d.mesh.Name);
                if (rec is null) Log.Info("Name mesh=" + d.mesh.Name + " not exist");
                else foreach (var r in d.list) r.Rod.Dist = rec.dist;
            }
            else
                foreach (var r in d.list)
                    if (r.Rod.Dist == 0f) r.Rod.Dist = 100f;
            d.count = d.list.Length;
        }
        datas.RemoveAll(d => d.count == 0);
    }

    /// <summary>Writes data file 1 and returns its path; names shared by two meshes are left out and reported.</summary>
    public string SaveToJSON()
    {
        // The first object of each mesh speaks for its group, so a distance changed on another
        // copy reaches the file only after AcceptChange has spread it.
        var records = new List<WrapperToJson.DataToJSON>();
        for (int i = datas.Count - 1; i >= 0; i--)
            records.Add(new WrapperToJson.DataToJSON { nameMesh = datas[i].mesh.Name, dist = datas[i].list[0].Rod.Dist });
        // A record is found again by name alone, so two meshes with one name could not be told
        // apart on loading. For the names A, B, A both orders of the pair are compared: the error
        // is logged twice and only B is written.
        var repeated = new HashSet<string>();
        for (int i = 0; i < records.Count; i++)
            for (int k = 0; k < records.Count; k++)
                if (i != k && records[i].nameMesh == records[k].nameMesh)
                {
                    Log.Error(nameof(AutoRenderDistance) + " error: nameMesh=" + records[i].nameMesh + " is dublicat");
                    repeated.Add(records[i].nameMesh);
                }
        // The new wtj also counts as loaded, so a later Get applies these distances.
        wtj = new WrapperToJson { dataSave = records.Where(r => !repeated.Contains(r.nameMesh)).ToList() };
        var json = Json.ToJson(wtj);
        Log.Info(json);
        return LevelToolFiles.Write(LevelToolFiles.RenderOnDistance, json);
    }

    /// <summary>
    /// A null result becomes an empty wrapper, which makes Get fall back on the size-based
    /// distances.
    /// </summary>
    public void LoadFromJSON() => wtj = Json.FromJson<WrapperToJson>(LevelToolFiles.Read(LevelToolFiles.RenderOnDistance)) ?? new WrapperToJson();

    /// <summary>
    /// Spreads the distance of one edited object to the others in its mesh group, except those
    /// marked DontRegister. The search ends at the first group that holds the object; an object in
    /// no group changes nothing.
    /// </summary>
    public void AcceptChange(SceneObject go)
    {
        for (int i = datas.Count - 1; i >= 0; i--)
        {
            var own = datas[i].list.FirstOrDefault(r => r.go == go);
            if (own is null) continue;
            foreach (var r in datas[i].list)
                if (!r.Rod.DontRegister) r.Rod.Dist = own.Rod.Dist;
            return;
        }
    }

    public void ClearDict() => dict.Clear();

    public void EnableAllMeshRenderer()
    {
        if (GO is null || !GO) return;
        foreach (var mr in GO.GetComponentsInChildren<MeshRenderer>(true)) mr.Enabled = true;
    }
}

/// <summary>Stores the box colliders of the first object of every mesh, and puts them on every object of that mesh.</summary>
public sealed class ImportBoxCollider : Behaviour
{
    public sealed class Coordinat
    {
        public Vector3 center, size;
    }

    public sealed class Data
    {
        public Mesh mesh = null!;
        public List<Coordinat> list = [];
    }

    public sealed class WrapperToJson
    {
        public sealed class DataToJSON
        {
            public string nameMesh = "";
            public Vector3[] coordCenter = [];
            public Vector3[] coordSize = [];
        }

        public List<DataToJSON> dataSave = [];
    }

    public SceneObject? GO;
    public Dictionary<Mesh, SceneObject> dict = [];
    public List<Data> datas = [];
    public WrapperToJson wtj = new();

    public void Save()
    {
        if (GO is null || !GO) return;
        var order = new List<Mesh>();
        // Only the first object met for each mesh supplies the boxes, and only meshes new to dict
        // are taken, so ClearDict comes before a full rescan.
        foreach (var mf in GO.GetComponentsInChildren<MeshFilter>(true))
            if (mf.Mesh is not null && dict.TryAdd(mf.Mesh, mf.SceneObject)) order.Add(mf.Mesh);
        datas = [];
        foreach (var m in order)
        {
            var boxes = dict[m].GetComponents<BoxCollider>();
            if (boxes.Length == 0) continue;
            datas.Add(new Data { mesh = m, list = boxes.Select(b => new Coordinat { center = b.Center, size = b.Size }).ToList() });
        }
    }

    public string SaveToJSON()
    {
        // Starting from an empty wrapper drops records that were loaded or saved earlier; the file
        // then holds just what datas holds.
        wtj = new WrapperToJson();
        for (int i = datas.Count - 1; i >= 0; i--)
            wtj.dataSave.Add(new WrapperToJson.DataToJSON
            {
                nameMesh = datas[i].mesh.Name,
                coordCenter = datas[i].list.Select(c => c.center).ToArray(),
                coordSize = datas[i].list.Select(c => c.size).ToArray(),
            });
        return LevelToolFiles.Write(LevelToolFiles.BoxColliderOnGo, Json.ToJson(wtj));
    }

    public void LoadFromJSON() => wtj = Json.FromJson<WrapperToJson>(LevelToolFiles.Read(LevelToolFiles.BoxColliderOnGo)) ?? new WrapperToJson();

    public void ChangeBoxCollider()
    {
        if (GO is null || !GO) return;
        foreach (var mf in GO.GetComponentsInChildren<MeshFilter>(true))
        {
            if (mf.Mesh is null) continue;
            for (int i = wtj.dataSave.Count - 1; i >= 0; i--)
            {
                var rec = wtj.dataSave[i];
                if (rec.nameMesh != mf.Mesh.Name) continue;
                Log.Info("out of range " + rec.coordCenter + " nameMeshWTJ " + rec.nameMesh + " nameMeshGO " + mf.Mesh.Name);
                // Clearing first makes the step repeatable: an object ends with the record's
                // boxes, not with those added to its old ones.
                foreach (var b in mf.SceneObject.GetComponents<BoxCollider>()) DestroyImmediate(b);
                // Centres and sizes are paired by index, so 3 centres with 2 sizes give 2 boxes.
                int n = Math.Min(rec.coordCenter.Length, rec.coordSize.Length);
                for (int k = 0; k < n; k++)
                {
                    var box = mf.SceneObject.AddComponent<BoxCollider>();
                    box.Center = rec.coordCenter[k];
                    box.Size = rec.coordSize[k];
                }
            }
        }
    }

    public void ClearDict() => dict.Clear();
}

/// <summary>Gives every object showing the model's mesh copies of the model's box colliders.</summary>
public sealed class AutoBoxCollider : Behaviour
{
    public SceneObject? GO;
    public SceneObject? mainGO;

    public void Get()
    {
        if (GO is null || !GO || mainGO is null || !mainGO) return;
        var mainFilter = mainGO.GetComponent<MeshFilter>();
        var mainMesh = mainFilter.IsAlive() ? mainFilter.Mesh : null;
        // Copied into plain values before the loop, because the model may itself lie under GO and
        // would lose its colliders there before they were read.
        var boxes = mainGO.GetComponents<BoxCollider>().Select(b => (b.Center, b.Size)).ToList();
        foreach (var mf in GO.GetComponentsInChildren<MeshFilter>(true))
        {
            // This comes before the mesh test, so objects showing another mesh lose their boxes
            // too and get none back.
            foreach (var b in mf.SceneObject.GetComponents<BoxCollider>()) DestroyImmediate(b);
            // Compares the Mesh itself, not its name: a different mesh of the same name does not
            // match.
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

/// <summary>Lays copies of an object along the line from Begin to End, overlapping a little.</summary>
public sealed class EditorGenerateEnviroment : Behaviour
{
    public Transform? Begin, End;
    public bool X = true, Y, Z;
    public float PercentOverlay = 5f;
    public SceneObject? par;

    public void Generate()
    {
        if (Begin is null || !Begin || End is null || !End) return;
        var delta = End.Position - Begin.Position;
        float length = delta.Length();
        var dir = length > 0 ? delta / length : Vector3.Zero;
        var mr = Begin.SceneObject.GetComponent<MeshRenderer>();
        var bounds = mr.IsAlive() ? mr.WorldBounds.Size : Vector3.One;
        // The first axis switched on wins, in the order X, Y, Z; with none on, the size is 1.
        float size = X ? bounds.X : Y ? bounds.Y : Z ? bounds.Z : 1f;
        float step = size * (1f - PercentOverlay / 100f);
        par = new SceneObject("Parent");
        // An overlay of 100 percent or more, or a flat mesh, gives no forward step. Stopping here
        // avoids a division by zero and leaves an empty parent.
        if (step <= 0f) return;
        int count = (int)(length / step + 1e-4f);
        for (int i = 0; i < count; i++)
        {
            var copy = Instantiate(Begin.SceneObject, par.Transform);
            copy.Name = Begin.SceneObject.Name + "_" + i;
            // Counting starts one step away, since Begin itself stands at the start of the line.
            copy.Transform.Position = Begin.Position + dir * step * (i + 1);
            copy.Transform.Rotation = Begin.Rotation;
        }
    }

    public void AddBeginEnd()
    {
        if (par is null || !par) return;
        if (Begin.IsAlive()) Begin.SetParent(par.Transform, true);
        if (End.IsAlive()) End.SetParent(par.Transform, true);
    }

    public void RemoveBeginEnd()
    {
        if (Begin.IsAlive()) Begin.SetParent(null, true);
        if (End.IsAlive()) End.SetParent(null, true);
    }

    public void Delete()
    {
        if (par is not null && par) DestroyImmediate(par);
    }
}
