namespace Game;

/// <summary>A product as the store knows it, with its localized title and price.</summary>
public sealed record StoreProduct(string Id, ProductType Type)
{
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public string? PriceText { get; init; }
    public decimal Price { get; init; }
    public string CurrencyCode { get; init; } = "";
    public bool AvailableToPurchase { get; init; } = true;
}
