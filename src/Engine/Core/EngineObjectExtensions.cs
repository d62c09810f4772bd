using System.Diagnostics.CodeAnalysis;

namespace Engine;

public static class EngineObjectExtensions
{
    /// <summary>Whether the reference holds an object not yet destroyed. Use it where <c>?.</c> or <c>!</c> would
    /// reach a destroyed object as if it were alive; the compiler then knows the reference is not null.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.destroyed;
}
