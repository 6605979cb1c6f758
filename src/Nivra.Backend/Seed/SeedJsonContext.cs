using System.Text.Json;
using System.Text.Json.Serialization;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Seed;

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SeedData))]
[JsonSerializable(typeof(Dictionary<string, RemoteConfigValue>))]
internal sealed partial class SeedJsonContext : JsonSerializerContext
{
}
