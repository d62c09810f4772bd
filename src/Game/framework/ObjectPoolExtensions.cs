/*
 * Forwards pool calls made on a template or a live object to ObjPoolScrN and keeps no state of its
 * own. Recycle takes the object that is to go back, while the spawn, count, list and destroy calls
 * take the template. The shorter GetSpawned and GetPooled overloads fill in a null list or no
 * appending before they forward.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The pool as calls on the template or object itself.</summary>
public static class ObjectPoolExtensions
{
    public static void CreatePool(this SceneObject template, int initialPoolSize) => ObjPoolScrN.CreatePool(template, initialPoolSize);
    public static SceneObject? Spawn(this SceneObject? template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => ObjPoolScrN.Spawn(template, position, rotation, parent);
    /// <summary>
    /// Takes the template's position but not its rotation, which becomes identity. The template is
    /// tested before its Transform is read, so a null one gives Vector3.Zero here and is still
    /// passed on to Spawn.
    /// </summary>
    public static SceneObject? DefaultSpawn(this SceneObject? template, Transform? parent)
        => ObjPoolScrN.Spawn(template, template ? template!.Transform.Position : Vector3.Zero, Quaternion.Identity, parent);
    public static void Recycle(this SceneObject obj) => ObjPoolScrN.Recycle(obj);
    /// <summary>
    /// Gives back the whole object that carries the component, with its other components. The
    /// component is dereferenced here, so a null one throws before the pool is reached.
    /// </summary>
    public static void Recycle<T>(this T obj) where T : Component => ObjPoolScrN.Recycle(obj.SceneObject);
    public static void RecycleAll(this SceneObject template) => ObjPoolScrN.RecycleAll(template);
    public static int CountPooled(this SceneObject template) => ObjPoolScrN.CountPooled(template);
    public static int CountSpawned(this SceneObject template) => ObjPoolScrN.CountSpawned(template);
    public static List<SceneObject> GetSpawned(this SceneObject template, List<SceneObject>? list, bool appendList) => ObjPoolScrN.GetSpawned(template, list, appendList);
    public static List<SceneObject> GetSpawned(this SceneObject template, List<SceneObject>? list) => ObjPoolScrN.GetSpawned(template, list, false);
    public static List<SceneObject> GetSpawned(this SceneObject template) => ObjPoolScrN.GetSpawned(template, null, false);
    public static List<SceneObject> GetPooled(this SceneObject template, List<SceneObject>? list, bool appendList) => ObjPoolScrN.GetPooled(template, list, appendList);
    public static List<SceneObject> GetPooled(this SceneObject template, List<SceneObject>? list) => ObjPoolScrN.GetPooled(template, list, false);
    public static List<SceneObject> GetPooled(this SceneObject template) => ObjPoolScrN.GetPooled(template, null, false);
    public static void DestroyPooled(this SceneObject template) => ObjPoolScrN.DestroyPooled(template);
    public static void DestroyAll(this SceneObject template) => ObjPoolScrN.DestroyAll(template);
}
