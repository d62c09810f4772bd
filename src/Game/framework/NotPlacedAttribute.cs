namespace Game;

/// <summary>
/// Marks a type the game's design names that no scene, template or other live code makes or calls yet: kept so
/// the part that will use it finds it, and marked so a reader can tell it from live code. A test holds the marks
/// true: a marked type that something starts to use, or an unused component left unmarked, fails it.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class NotPlacedAttribute(string reason) : Attribute
{
    public string Reason => reason;
}
