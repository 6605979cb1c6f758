using System.Globalization;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Config;
using Nivra.Backend.Seed;

namespace Nivra.Backend.Adverts;

/// <summary>
/// Makes advert creatives from the game's own catalog (a car of the garage, a piece of the clothes
/// shop) and from the house campaign, which an operator sets through the remote configuration
/// ("advert_house_headline", "advert_house_line"; an empty headline switches it off).
/// </summary>
public sealed class AdvertCreatives
{
    public const string HouseHeadlineKey = "advert_house_headline";
    public const string HouseLineKey = "advert_house_line";
    public const string CarsCatalog = "TEST";
    public const string ClothesCatalog = "Clothes";

    private readonly Catalogs _catalogs;
    private readonly RemoteConfigService _config;
    private readonly string _currency;

    public AdvertCreatives(Catalogs catalogs, RemoteConfigService config, string currency)
    {
        _catalogs = catalogs;
        _config = config;
        _currency = currency;
    }

    /// <summary>One creative: headline, line and picture path; <paramref name="pick"/> chooses among the candidates.</summary>
    public (string Headline, string Line, string? PicturePath) Make(Func<int, int> pick)
    {
        var candidates = new List<(string, string, string?)>();
        foreach (var car in ForSale(CarsCatalog))
            candidates.Add((car.DisplayName ?? car.ItemId, $"In the garage now for {Price(car)} coins", "CarsPreview/" + car.ItemId));
        foreach (var piece in ForSale(ClothesCatalog))
            candidates.Add((piece.DisplayName ?? piece.ItemId, $"New in the clothes shop: {Price(piece)} coins", "ProdPreview/" + piece.ItemId));
        var house = House();
        // The house campaign, when set, runs as often as all catalog adverts together.
        if (house is { } h && (candidates.Count == 0 || pick(2) == 0))
            return (h.Headline, h.Line, null);
        if (candidates.Count == 0)
            return ("Nivra", "Drift on the city's roads to earn coins", null);
        return candidates[pick(candidates.Count)];
    }

    /// <summary>The coins a completed rewarded view pays: the promised "rewardedAdValue".</summary>
    public int RewardAmount() =>
        _config.Current.TryGetValue("rewardedAdValue", out var v) ? (int)Math.Max(0, Math.Min(int.MaxValue, v.AsDouble())) : 0;

    private (string Headline, string Line)? House()
    {
        var values = _config.Current;
        var headline = values.TryGetValue(HouseHeadlineKey, out var h) ? h.Value.Trim() : "";
        var line = values.TryGetValue(HouseLineKey, out var l) ? l.Value.Trim() : "";
        return headline.Length == 0 ? null : (headline, line);
    }

    private IEnumerable<CatalogItem> ForSale(string version) =>
        (_catalogs.Items(version) ?? []).Where(i => i.VirtualCurrencyPrices.TryGetValue(_currency, out var p) && p > 0);

    private string Price(CatalogItem item) => item.VirtualCurrencyPrices[_currency].ToString(CultureInfo.InvariantCulture);
}
