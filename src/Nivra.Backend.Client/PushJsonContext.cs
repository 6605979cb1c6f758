using System.Text.Json.Serialization;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Client;

/// <summary>Compile-time JSON metadata of the push messaging bodies.</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(PushRegisterResponse))]
[JsonSerializable(typeof(PushPollRequest))]
[JsonSerializable(typeof(PushPollResponse))]
[JsonSerializable(typeof(PushSendRequest))]
[JsonSerializable(typeof(PushSendResponse))]
[JsonSerializable(typeof(EmptyBody))]
public sealed partial class PushJsonContext : JsonSerializerContext
{
}

/// <summary>The body of a request that carries nothing.</summary>
public sealed class EmptyBody
{
}
