/*
 * Maps layer names to bit positions through one 32-entry table, built once and only read
 * afterwards. GetMask finds each name's index through NameToLayer and sets that bit in an int.
 */
using System.Collections.Immutable;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Names of the 32 physics layers and masks built from them.</summary>
public static class LayerMask
{
    private static readonly ImmutableArray<string?> Names = MakeNames();

    private static ImmutableArray<string?> MakeNames()
    {
        var names = new string?[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[9] = "GunsCamera";
        names[10] = "Character";
        names[11] = "DeadLineEnemy";
        names[13] = "DeadUnit";
        names[28] = "PlayerCar";
        names[29] = "Player";
        // Wraps the array without copying it, so nothing may write to names afterwards.
        return ImmutableCollectionsMarshal.AsImmutableArray(names);
    }

    /// <summary>-1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>
    /// The unsigned cast turns -1 into a huge number, so one comparison rejects both ends.
    /// </summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    /// <summary>Unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // "Water" and "UI" give 16 | 32 = 48; a repeated name changes nothing.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
