using System.Numerics;
using Engine;

namespace Game;

public interface IFactoryElement<T>
{
    bool CreateElement(out T element);
}
