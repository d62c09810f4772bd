using Engine;

namespace Game;

/// <summary>The colours one figure wears.</summary>
public sealed record FigurePalette(Color Skin, Color Hair, Color Shirt, Color Trousers, Color Shoes, Color? Hat = null, bool LongHair = false, bool Skirt = false,
    Color? Jacket = null, Color? Badge = null, Color? Band = null);
