namespace Nivra.Backend.Storage.Postgres;

public sealed partial class PostgresBackendStore : ISharedSettings
{
    public string? GetSetting(string name) => Read(c => Scalar(c, null, "SELECT value FROM shared_settings WHERE name = @n;", ("n", name)) as string);

    public Task<string> GetOrAddSettingAsync(string name, string candidate) => WriteAsync(async (c, t) =>
    {
        await ExecuteAsync(c, t, "INSERT INTO shared_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING;", ("n", name), ("v", candidate));
        return (string)(await ScalarAsync(c, t, "SELECT value FROM shared_settings WHERE name = @n;", ("n", name)))!;
    });

    public Task SetSettingAsync(string name, string value) => WriteAsync((c, t) => ExecuteAsync(c, t,
        "INSERT INTO shared_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value;",
        ("n", name), ("v", value)));
}
