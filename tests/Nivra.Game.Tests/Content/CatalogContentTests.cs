/*
 * Cross-checks the seed catalogs against the content that draws them. Clothes are matched to
 * pieces of the character model by display name and to their pictures by item id, while cars are
 * matched to prefabs and pictures by item id. The seed data is loaded once and shared by the
 * tests, which only read it. Two small helpers judge the pictures: one measures how much is drawn,
 * the other compares raw bytes.
 */
using Nivra.Backend.Seed;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Rendering;
using Nivra.Engine.Resources;

namespace Nivra.Game.Tests.Content;

/// <summary>The seed catalog and the models must agree: every item a player can buy has a model, and every model a picture.</summary>
public sealed class CatalogContentTests
{
    private static readonly SeedData Seed = SeedData.Load(null);

    /// <summary>
    /// Single throws when no catalog or more than one has this version, so a missing catalog fails
    /// a test instead of leaving its loops with nothing to check.
    /// </summary>
    private static SeedCatalog Catalog(string version) => Seed.Catalogs.Single(c => c.CatalogVersion == version);

    [Fact]
    public void EveryClothesItem_IsASwitchedOffPieceOfTheCharacter_NamedByItsDisplayName()
    {
        using var host = new HeadlessHost();
        var character = CharacterModel.Build(default, System.Numerics.Quaternion.Identity);
        var products = character.Transform.GetChild(0);
        foreach (var item in Catalog("Clothes").Items)
        {
            var piece = products.Find(item.DisplayName!);
            Assert.True(piece is not null, $"the character lacks '{item.DisplayName}'");
            Assert.False(piece!.GameObject.ActiveSelf);
            var design = ClothingCatalog.Find(item.DisplayName!)!;
            Assert.Equal((item.ItemId, item.ItemClass), (design.ProductId, design.ProductClass));
        }
        // The loop proves that each item has a piece. Equal counts then rule out a piece the
        // catalog does not sell, as long as display names are distinct.
        Assert.Equal(Catalog("Clothes").Items.Count, products.ChildCount);
    }

    [Fact]
    public void ShopCategories_HoldFiveVisiblyDifferentItemsEach_CheapestWithinMinutesOfDrifting()
    {
        foreach (var category in new[] { "Head1", "Head2", "Head3" })
        {
            var items = Catalog("Clothes").Items.Where(i => i.ItemClass == category).ToList();
            Assert.True(items.Count >= 5, $"{category} has {items.Count} items");
            // About a coin a second of drifting: the cheapest in a few minutes, the dearest in an hour or less.
            Assert.InRange(items.Min(i => i.VirtualCurrencyPrices["GO"]), 120u, 600u);
            // Two items with byte-identical pictures collapse into one under Distinct, which makes
            // the count below fall short.
            var pictures = items.Select(i => PreviewPictures.Product(i.ItemId).Rgba).ToList();
            Assert.Equal(items.Count, pictures.Distinct(new BytesComparer()).Count());
        }
        var cars = Catalog("TEST").Items;
        Assert.True(cars.Count >= 5);
        Assert.Equal(cars.Count, cars.Select(c => PreviewPictures.Car(c.ItemId).Rgba).Distinct(new BytesComparer()).Count());
    }

    [Fact]
    public void Resources_HoldEveryCarTemplateAndPicture_AndEveryClothesPicture()
    {
        using var host = new HeadlessHost();
        var resources = host.Runtime.AddSystem(new ResourceRegistry());
        ContentResources.Register(resources);
        foreach (var car in Catalog("TEST").Items)
        {
            var built = resources.Load<Prefab>("Cars/" + car.ItemId)!.Build();
            Assert.Equal((car.ItemId, "Car"), (built.Name, built.Tag));
            Assert.True(Coverage(resources.Load<Picture>("CarsPreview/" + car.ItemId)!) > 0.2f, car.ItemId);
        }
        foreach (var item in Catalog("Clothes").Items)
            Assert.True(Coverage(resources.Load<Picture>("ProdPreview/" + item.ItemId)!) > 0.03f, item.DisplayName);
        Assert.Equal("character", resources.Load<Prefab>("Characters/TheKorlan_7")!.Build().Tag);
    }

    /// <summary>Share of the picture's pixels that are drawn (not transparent).</summary>
    private static float Coverage(Picture picture)
    {
        // Pixels are four bytes with alpha last, hence the start at 3 and the step of 4. A 100 by
        // 100 picture with 2,500 alpha bytes above 128 gives 0.25.
        int drawn = 0;
        for (int i = 3; i < picture.Rgba.Length; i += 4)
        {
            if (picture.Rgba[i] > 128)
                drawn++;
        }
        return drawn / (float)(picture.Width * picture.Height);
    }

    private sealed class BytesComparer : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        /// <summary>
        /// Equal arrays have equal lengths, so this keeps the hash contract. Pictures of one size
        /// all collide and are told apart by Equals, which is fine for a handful.
        /// </summary>
        public int GetHashCode(byte[] obj) => obj.Length;
    }
}
