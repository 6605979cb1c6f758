/// <summary>One piece of clothing: offered by the clothes catalog, owned or worn by the player.</summary>
public class ProductItem
{
    /// <summary>Catalog item id; listed in "equipedProducts" and names the "ProdPreview/" picture.</summary>
    public string ProductId { get; set; } = "";

    /// <summary>Display name; also the object name of the piece on every character model.</summary>
    public string ProductName { get; set; } = "";

    public string ProductDescription { get; set; } = "";

    /// <summary>Price in coins ("GO").</summary>
    public int ProductPrice { get; set; }

    /// <summary>Clothing category, e.g. "Head1", "Bottom", "Feet", "Top".</summary>
    public string ProductClass { get; set; } = "";

    /// <summary>True while the player does not own the piece.</summary>
    public bool IsLocked { get; set; }

    /// <summary>Whether the player may take the piece off once worn.</summary>
    public bool Removable { get; set; }
}
