/*
 * Supplies new elements on request; a false result means none was made.
 */
namespace Game;

public interface IFactoryElement<T>
{
    bool CreateElement(out T element);
}
