using Engine;

namespace Game;

/// <summary>
/// A building's window meshes, each over the building's unit box: the frames, the dark panes and the lit ones; all three
/// are culled at the distance listed for the floors' bands, named <paramref name="DistanceName"/>.
/// </summary>
public sealed record WindowGrid(Mesh Frames, Mesh Dark, Mesh Lit, string DistanceName);
