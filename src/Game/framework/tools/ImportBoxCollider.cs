/*
 * Carries box colliders from one object to others that show a mesh of the same name, by way of a
 * JSON file. To store, Save gathers the boxes into datas and SaveToJSON turns those into wtj and
 * writes it. To apply, LoadFromJSON fills wtj and ChangeBoxCollider rebuilds the colliders under
 * GO from it. The mesh name is the only link between a record and an object.
 */
using System.Numerics;
using Engine;

namespace Game;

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
        // TryAdd keeps the first object met for a mesh. A mesh already in dict does not enter
        // order, so call ClearDict before a Save that has to take every mesh again.
        foreach (var mf in GO.GetComponentsInChildren<MeshFilter>(true))
            if (mf.Mesh is not null && dict.TryAdd(mf.Mesh, mf.SceneObject)) order.Add(mf.Mesh);
        datas = [];
        foreach (var m in order)
        {
            var boxes = dict[m].GetComponents<BoxCollider>();
            // A mesh without boxes gets no record, so ChangeBoxCollider finds nothing under its
            // name and leaves its objects' colliders as they are.
            if (boxes.Length == 0) continue;
            datas.Add(new Data { mesh = m, list = boxes.Select(b => new Coordinat { center = b.Center, size = b.Size }).ToList() });
        }
    }

    public string SaveToJSON()
    {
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
                // The old boxes go before the new ones are added, so repeated runs do not pile
                // them up. If several records share the name, each replaces the one before, and
                // the record with the lowest index stays.
                foreach (var b in mf.SceneObject.GetComponents<BoxCollider>()) DestroyImmediate(b);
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
