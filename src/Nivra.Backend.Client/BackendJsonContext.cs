using System.Text.Json.Serialization;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Client;

/// <summary>Compile-time JSON metadata for every body on the wire; shared by the server and the client.</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(DeviceLoginRequest))]
[JsonSerializable(typeof(GoogleLoginRequest))]
[JsonSerializable(typeof(AppleLoginRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(LinkResponse))]
[JsonSerializable(typeof(OpenIdProvidersResponse))]
[JsonSerializable(typeof(OpenIdLoginRequest))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResponse))]
[JsonSerializable(typeof(PlayerInfoRequest))]
[JsonSerializable(typeof(PlayerInfo))]
[JsonSerializable(typeof(AddCurrencyRequest))]
[JsonSerializable(typeof(AddCurrencyResponse))]
[JsonSerializable(typeof(CatalogRequest))]
[JsonSerializable(typeof(CatalogResponse))]
[JsonSerializable(typeof(PurchaseRequest))]
[JsonSerializable(typeof(PurchaseResponse))]
[JsonSerializable(typeof(UpdateUserDataRequest))]
[JsonSerializable(typeof(UpdateUserDataResponse))]
[JsonSerializable(typeof(RemoteConfigResponse))]
[JsonSerializable(typeof(RemoteConfigUpdateRequest))]
[JsonSerializable(typeof(Dictionary<string, RemoteConfigValue>))]
[JsonSerializable(typeof(DevAccountRequest))]
[JsonSerializable(typeof(DevGoogleCodeResponse))]
[JsonSerializable(typeof(DevAppleTokenResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(RevokeResponse))]
[JsonSerializable(typeof(AdvertRequest))]
[JsonSerializable(typeof(AdvertResponse))]
[JsonSerializable(typeof(AdvertRewardRequest))]
[JsonSerializable(typeof(AdvertShownRequest))]
[JsonSerializable(typeof(AdvertShownResponse))]
[JsonSerializable(typeof(RoomTokenRequest))]
[JsonSerializable(typeof(RoomTokenResponse))]
[JsonSerializable(typeof(KickPurchaseRequest))]
[JsonSerializable(typeof(KickPurchaseResponse))]
[JsonSerializable(typeof(KickRefundRequest))]
[JsonSerializable(typeof(List<ItemInstance>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
public sealed partial class BackendJsonContext : JsonSerializerContext
{
}
