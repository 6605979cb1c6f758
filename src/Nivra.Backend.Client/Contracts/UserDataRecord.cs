namespace Nivra.Backend.Client.Contracts;

/// <summary>One user-data entry: its string value and when it was last written.</summary>
public sealed record UserDataRecord
{
    public string Value { get; init; } = "";
    public DateTimeOffset LastUpdated { get; init; }
}
