namespace Nivra.Backend.Storage.Postgres;

public sealed partial class PostgresBackendStore : ISharedSettings
{
    public string? GetSetting(string name) => Read(c => Scalar(c, null, "SELECT value FROM shared_settings WHERE name = @n;", ("n", name)) as string);

    // The first process to add a setting wins; the others read its value (the read after the insert sees a concurrent winner's commit).
    public Task<string> GetOrAddSettingAsync(string name, string candidate) => WriteAsync(async w =>
    {
        string value;
        await using (var reader = await w.ReadAsync(
            new Statement("INSERT INTO shared_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING;", ("n", name), ("v", candidate)),
            new Statement("SELECT value FROM shared_settings WHERE name = @n;", ("n", name))))
        {
            // Only statements that return rows have a result: the SELECT's is the first.
            await reader.ReadAsync();
            value = reader.GetString(0);
        }
        await w.CommitAsync();
        return value;
    });

    public Task SetSettingAsync(string name, string value) => WriteOneAsync(
        "INSERT INTO shared_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value;",
        ("n", name), ("v", value));
}
