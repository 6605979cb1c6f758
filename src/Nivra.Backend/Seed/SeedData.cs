/*
 * Models the seed data and loads it from a file or from the resource built into the assembly. Load
 * deserializes, validates and only then returns, so its callers never receive data that failed the
 * checks. Unreadable, malformed and inconsistent seeds are reported as BackendStartException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Seed;

/// <summary>What the repository's seed file holds: currencies, catalogs, title data and remote configuration defaults.</summary>
public sealed record SeedData
{
    public List<string> Currencies { get; init; } = new();
    public Dictionary<string, int> StartingBalances { get; init; } = new();
    public Dictionary<string, string> TitleData { get; init; } = new();
    public List<SeedCatalog> Catalogs { get; init; } = new();

    /// <summary>The catalog a purchase that names none buys from.</summary>
    public string DefaultCatalogVersion { get; init; } = "";
    public Dictionary<string, RemoteConfigValue> RemoteConfig { get; init; } = new();

    /// <summary>The file named in the options, else the seed built into the assembly.</summary>
    public static SeedData Load(string? path)
    {
        try
        {
            // Only a null path selects the built-in seed. A named file that does not exist raises
            // an IOException, which is translated below, and there is no fallback to the built-in
            // data.
            using var stream = path is null
                ? typeof(SeedData).Assembly.GetManifestResourceStream("Nivra.Backend.seed.json")
                    ?? throw new BackendStartException("the built-in seed data is missing from the assembly")
                : File.OpenRead(path);
            // Deserialize returns null only for the JSON literal null; a file of zero bytes throws
            // JsonException and takes the path below.
            var seed = JsonSerializer.Deserialize(stream, SeedJsonContext.Default.SeedData)
                ?? throw new BackendStartException("the seed file is empty");
            seed.Validate();
            return seed;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new BackendStartException($"cannot read the seed data {path ?? "(built in)"}: {e.Message}", e);
        }
    }

    private void Validate()
    {
        // Stops at the first entry that does not fit, so a seed with several mistakes reveals them
        // one start at a time.
        foreach (var (key, value) in RemoteConfig)
        {
            if (!RemoteConfigValue.IsValid(value.Type, value.Value))
            {
                throw new BackendStartException($"seed remote configuration \"{key}\" has type {value.Type} and value {value.Value}, which do not fit");
            }
        }
        foreach (var catalog in Catalogs)
        {
            foreach (var item in catalog.Items)
            {
                // The comparison is case-sensitive: a price in "gold" is refused when the list has
                // only "Gold". An item without prices passes.
                if (item.VirtualCurrencyPrices.Keys.Any(c => !Currencies.Contains(c)))
                {
                    throw new BackendStartException($"seed item {catalog.CatalogVersion}/{item.ItemId} is priced in an unknown currency");
                }
            }
        }
    }
}
