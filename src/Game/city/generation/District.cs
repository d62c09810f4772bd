/*
 * Holds a named ground area that becomes one scene object.
 */
namespace Game;

public sealed class District
{
    public int Id;
    public string Name = "";
    public GroundRect Area;
}
