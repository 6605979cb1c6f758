using System.Data.Common;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Storage;

/// <summary>Inventory items as both stores keep them: one row of the items table each.</summary>
internal static class ItemRows
{
    /// <summary>The columns <see cref="Read"/> expects, in this order.</summary>
    public const string Columns = "instance_id, item_id, catalog_version, item_class, display_name, custom_data, unit_price, unit_currency, granted_ms";

    public static ItemInstance Read(DbDataReader reader) => new()
    {
        ItemInstanceId = reader.GetString(0),
        ItemId = reader.GetString(1),
        CatalogVersion = reader.GetString(2),
        ItemClass = reader.IsDBNull(3) ? null : reader.GetString(3),
        DisplayName = reader.IsDBNull(4) ? null : reader.GetString(4),
        CustomData = reader.IsDBNull(5) ? null : reader.GetString(5),
        UnitPrice = (uint)reader.GetInt64(6),
        UnitCurrency = reader.GetString(7),
        PurchaseDate = DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(8)),
    };

    /// <summary>A new instance of a catalog item bought at <paramref name="price"/> in <paramref name="currency"/>.</summary>
    public static ItemInstance Bought(CatalogItem item, string currency, int price, long nowMs) => new()
    {
        ItemInstanceId = SqliteBackendStore.NewId(),
        ItemId = item.ItemId,
        CatalogVersion = item.CatalogVersion,
        ItemClass = item.ItemClass,
        DisplayName = item.DisplayName,
        CustomData = item.CustomData,
        UnitPrice = (uint)price,
        UnitCurrency = currency,
        PurchaseDate = DateTimeOffset.FromUnixTimeMilliseconds(nowMs),
    };
}
