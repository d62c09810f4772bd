/*
 * Lets tests check which lifecycle hooks ran and in what order, by having each hook append a line
 * to the shared Journal that WorldTest clears before every test.
 */
namespace Engine.Tests.Core;

/// <summary>Writes every lifecycle hook to the journal as "id:Hook".</summary>
public class Recorder : Behaviour
{
    public string Id = "r";
    /// <summary>
    /// Setting this to false mutes just the three per-frame hooks; Awake, OnEnable, Start,
    /// OnDisable and OnDestroy still write.
    /// </summary>
    public bool LogUpdates = true;

    protected override void Awake() => Journal.Add(Id + ":Awake");
    protected override void OnEnable() => Journal.Add(Id + ":OnEnable");
    protected override void Start() => Journal.Add(Id + ":Start");
    protected override void Update() { if (LogUpdates) Journal.Add(Id + ":Update"); }
    protected override void FixedUpdate() { if (LogUpdates) Journal.Add(Id + ":FixedUpdate"); }
    protected override void LateUpdate() { if (LogUpdates) Journal.Add(Id + ":LateUpdate"); }
    protected override void OnDisable() => Journal.Add(Id + ":OnDisable");
    protected override void OnDestroy() => Journal.Add(Id + ":OnDestroy");
}
