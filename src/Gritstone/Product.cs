using Engine;

namespace Gritstone;

/// <summary>The product's own names: the window's title and the folder its save lives under.</summary>
public static class Product
{
    public const string Name = "Gritstone";
    public const string DataFolder = "gritstone";

    /// <summary>Names the program before anything reads the data folder (the executable and the tools that run the game).</summary>
    public static void Apply() => Application.ProductName = DataFolder;
}
