using Nivra.Engine;

namespace Nivra;

/// <summary>
/// The in-world coordinator of "MapScene". For now it holds the player's clothes lists, which the
/// profile decoding fills; the rest of the hub joins it later.
/// </summary>
public partial class GameManager : SceneSingleton<GameManager>
{
    /// <summary>The worn clothes, in wearing order; the items are shared with the owned list.</summary>
    public List<ProductItem> equipedProductsItems = new();

    /// <summary>The owned clothes: inventory pieces first, then the three default pieces.</summary>
    public List<ProductItem> boughtProductsItems = new();
}
