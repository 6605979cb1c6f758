namespace Nivra.Backend.Storage;

/// <summary>The sign-in kinds an identity row can hold.</summary>
public static class Providers
{
    public const string Device = "device";
    public const string Google = "google";
    public const string Apple = "apple";

    /// <summary>The account providers players sign in with through a browser (not the device).</summary>
    public static bool IsAccountProvider(string name) =>
        name.Equals(Google, StringComparison.OrdinalIgnoreCase) || name.Equals(Apple, StringComparison.OrdinalIgnoreCase);
}
