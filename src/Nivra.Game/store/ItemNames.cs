namespace Nivra.Store;

/// <summary>
/// The names players read for the catalogs' items. Catalog ids and the catalogs' display names
/// are keys (the clothing pieces' object names, the car models' names) and never shown: each item
/// has a name of its own here, in English, translated by the language table like every other text.
/// </summary>
public static class ItemNames
{
    // Item id, the catalog's display name, the name shown.
    private static readonly (string Id, string CatalogName, string Name)[] Items =
    [
        ("21", "Beanie_21", "Beanie"), ("1", "Cap_1", "Cap"), ("2", "Cap_2", "Striped cap"), ("3", "Hat_3", "Wide hat"),
        ("4", "Helmet_4", "Racing helmet"), ("22", "TopHat_22", "Top hat"), ("5", "Glasses_1", "Round glasses"),
        ("6", "Glasses_2", "Square glasses"), ("24", "Goggles_24", "Driving goggles"), ("7", "Sunglasses_3", "Sunglasses"),
        ("23", "Visor_23", "Visor"), ("25", "Bandana_25", "Bandana"), ("8", "Mask_1", "Cloth mask"), ("9", "Mask_2", "Painted mask"),
        ("10", "Mask_3", "Full mask"), ("26", "GasMask_26", "Gas mask"), ("16", "Serwal_4", "Trousers"), ("17", "Shoes_4", "Shoes"),
        ("20", "T_shirt_5", "T-shirt"),
        ("Chevrolet_Cruze_15", "Saloon", "Saloon"), ("Hatchback_3", "Hatchback", "Hatchback"), ("Coupe_7", "Coupe", "Coupe"),
        ("Toyota Hilux 2016 two cabin", "Pick-up", "Pick-up"), ("SUV_13", "SUV", "SUV"), ("Sport_11", "Sport", "Sports car"),
        ("Gas", "Gas", "Gas refill"), ("Kick", "Kick", "Kick"),
    ];

    /// <summary>The English names, for the language table's check.</summary>
    public static IEnumerable<string> English => Items.Select(item => item.Name);

    /// <summary>
    /// The name to show for an item given by its id or its catalog name, in the player's language.
    /// An item this table does not know (a new catalog entry) shows its catalog name without the
    /// id's trailing number and underscores.
    /// </summary>
    public static string Show(string idOrCatalogName)
    {
        string name = EnglishOf(idOrCatalogName);
        return English.Contains(name) ? Localization.Get(name) : name;
    }

    /// <summary>The English name of an item given by its id or its catalog name.</summary>
    public static string EnglishOf(string idOrCatalogName)
    {
        foreach (var (id, catalogName, name) in Items)
        {
            if (id == idOrCatalogName || catalogName == idOrCatalogName)
                return name;
        }
        return Readable(idOrCatalogName);
    }

    private static string Readable(string key)
    {
        int cut = key.LastIndexOf('_');
        if (cut > 0 && key[(cut + 1)..].All(char.IsAsciiDigit))
            key = key[..cut];
        return key.Replace('_', ' ');
    }
}
