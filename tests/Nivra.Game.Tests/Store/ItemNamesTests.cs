using Nivra.Backend.Seed;
using Nivra.Store;

namespace Nivra.Game.Tests.Store;

public sealed class ItemNamesTests
{
    // Regression: ids such as "Goggles_24" and "Sport_11" were shown as titles, and two cars
    // carried real-world make-and-model names.
    [Fact]
    public void EveryCatalogItem_HasANameOfItsOwn_NeitherItsIdNorItsCatalogName()
    {
        var seed = SeedData.Load(null);
        var items = seed.Catalogs.SelectMany(c => c.Items).ToList();
        Assert.NotEmpty(items);
        Assert.All(items, item =>
        {
            string shown = ItemNames.EnglishOf(item.ItemId);
            Assert.Contains(shown, ItemNames.English);
            Assert.DoesNotContain('_', shown);
            Assert.Equal(shown, ItemNames.EnglishOf(item.DisplayName ?? item.ItemId));
        });
    }
}
