using System.Text.Json.Serialization;

namespace Nivra.Backend.SignIn;

[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(long))]
internal sealed partial class SignInJsonContext : JsonSerializerContext
{
}
