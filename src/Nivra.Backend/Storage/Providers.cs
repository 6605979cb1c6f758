namespace Nivra.Backend.Storage;

/// <summary>The sign-in kinds an identity row can hold.</summary>
public static class Providers
{
    public const string Device = "device";
    public const string Google = "google";
    public const string Apple = "apple";
}
