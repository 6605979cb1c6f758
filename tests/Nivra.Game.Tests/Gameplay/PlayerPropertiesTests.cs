/*
 * Checks how car, fuel, clothes and drift values become keyed properties, and how such values are
 * read back. The writing side has to give each value an exact runtime type, because the readers
 * refuse the same number in another type. The reader tests therefore mix good values with wrong
 * types and with values of the right type that must not be applied.
 */
using Nivra.Engine;

namespace Nivra.Game.Tests.Gameplay;

public sealed class PlayerPropertiesTests
{
    [Fact]
    public void CarKeys_CarryTheExactTypes_FromTheRecordAndTheLiveFuel()
    {
        var record = new CarCustomztionJson { WheelType = 3, FrontSuspensionsDistances = 0.2f, RearSuspensionsDistances = 0.25f };

        // Colour and fuel are passed beside the record; the wheel type and both suspension
        // distances come out of it.
        var keys = PlayerProperties.CarKeys("1,0,0,1", 41.5f, record);

        Assert.Equal(5, keys.Count);
        Assert.Equal("1,0,0,1", Assert.IsType<string>(keys["carColor"]));
        Assert.Equal(41.5f, Assert.IsType<float>(keys["fullTank"]));
        Assert.Equal(3, Assert.IsType<int>(keys["WheelType"]));
        Assert.Equal(0.2f, Assert.IsType<float>(keys["FrontSuspensionsDistances"]));
        Assert.Equal(0.25f, Assert.IsType<float>(keys["RearSuspensionsDistances"]));
        // A refuel writes this one key alone, so the other car keys are not sent along.
        Assert.Equal(new object[] { "fullTank" }, PlayerProperties.FuelKey(Nivra.Store.Purchases.FullTank).Keys);
        Assert.IsType<int>(PlayerProperties.DriftKey(40)["drift"]);
    }

    [Fact]
    public void ProductIds_JoinInWearingOrder_AndReadBackOnlyWhatTheCatalogHolds()
    {
        var a = new ProductItem { ProductId = "a" };
        var b = new ProductItem { ProductId = "b" };
        var c = new ProductItem { ProductId = "c" };
        var unknown = new List<string>();

        string joined = PlayerProperties.JoinProductIds(new[] { a, b, c });
        // The catalogue is in another order and holds "B" where the string has "b". The result
        // follows the string, a then c, and ids match by case, so b ends up in unknown.
        var worn = PlayerProperties.ParseProductIds(joined, new[] { c, a, new ProductItem { ProductId = "B" } }, unknown);

        Assert.Equal("a,b,c", joined);
        Assert.Equal(new[] { a, c }, worn);
        Assert.Equal(new[] { "b" }, unknown);
        Assert.Equal("", PlayerProperties.ClothesKey(Array.Empty<ProductItem>())["equipedProductsString"]);
        Assert.Empty(PlayerProperties.ParseProductIds("", new[] { new ProductItem { ProductId = "" } }, unknown));
    }

    /// <summary>
    /// Four zeros are a well-formed colour and are still refused, as is a value that is not a
    /// string.
    /// </summary>
    public static TheoryData<object?, bool> ColourValues => new()
    {
        { "0.5,0.25,1,1", true },
        { "0,0,0,0", false },
        { "", false },
        { "red", false },
        { null, false },
        { 5, false },
    };

    [Theory]
    [MemberData(nameof(ColourValues))]
    public void CarColor_AppliesOnlyAColourStringThatIsNotAllZero(object? value, bool applies)
    {
        Assert.Equal(applies, PlayerProperties.TryReadCarColor(value, out var color));
        if (applies)
            Assert.Equal(new Color(0.5f, 0.25f, 1, 1), color);
    }

    /// <summary>
    /// 0 is a wheel type that applies, while -1 is not. 2f and 2L hold a usable number, but a boxed
    /// float or long is not an int.
    /// </summary>
    public static TheoryData<object?, bool> WheelValues => new() { { 2, true }, { 0, true }, { -1, false }, { 2f, false }, { 2L, false }, { null, false } };

    [Theory]
    [MemberData(nameof(WheelValues))]
    public void WheelType_IsAn32BitIntAndMinusOneKeepsTheWheels(object? value, bool applies) =>
        Assert.Equal(applies, PlayerProperties.TryReadWheelType(value, out _));

    /// <summary>
    /// 0.3 is a double and 1 is an int, so both fail on type; 0f and -0.1f have the right type and
    /// fail on range.
    /// </summary>
    public static TheoryData<object?, bool> SuspensionValues => new() { { 0.3f, true }, { 0f, false }, { -0.1f, false }, { 0.3, false }, { 1, false } };

    [Theory]
    [MemberData(nameof(SuspensionValues))]
    public void Suspension_AppliesOnlyA32BitFloatAboveZero(object? value, bool applies) =>
        Assert.Equal(applies, PlayerProperties.TryReadSuspension(value, out _));

    [Theory]
    [InlineData(null, 40, true)]
    [InlineData(40, 40, false)]
    [InlineData(40, 39, false)]
    [InlineData(40, 41, true)]
    public void Drift_IsPublishedWhenAbsentOrBeaten(object? published, int points, bool publish)
    {
        // A tie is not published: with 40 out already, 40 is held back and 41 is sent.
        Assert.Equal(publish, PlayerProperties.ShouldPublishDrift(published, points));
        Assert.Equal(published is int p ? p : 0, PlayerProperties.ReadDrift(published));
    }
}
