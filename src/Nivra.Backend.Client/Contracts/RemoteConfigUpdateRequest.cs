namespace Nivra.Backend.Client.Contracts;

/// <summary>Operator change of remote configuration; a null value drops the override and the default applies again.</summary>
public sealed record RemoteConfigUpdateRequest
{
    public Dictionary<string, RemoteConfigValue?>? Values { get; init; }
}
