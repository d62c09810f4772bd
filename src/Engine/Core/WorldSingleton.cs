namespace Engine;

/// <summary>
/// The one instance of a type in the running world, kept in a <see cref="WorldStatic{T}"/> owned by the type's
/// assembly (so each world has its own, and a new run of the game starts without one). A destroyed engine object
/// reads as none, so a component need not let go of itself when it is destroyed. Exposed through the type's old
/// static name: <code>public static PlCtrl? I { get =&gt; WorldSingleton&lt;PlCtrl&gt;.Value; set =&gt; WorldSingleton&lt;PlCtrl&gt;.Value = value; }</code>
/// and claimed where the instance wakes (<c>I = this</c>). One slot per type: only the type itself declares it.
/// </summary>
public static class WorldSingleton<T> where T : class
{
    private static readonly WorldStatic<T?> slot = new(typeof(T).Assembly, null);

    public static T? Value
    {
        get
        {
            var v = slot.Value;
            return v is EngineObject { destroyed: true } ? null : v;
        }
        set => slot.Value = value;
    }
}
