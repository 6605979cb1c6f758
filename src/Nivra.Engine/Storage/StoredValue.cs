namespace Nivra.Engine.Storage;

/// <summary>The kind of a stored value; a value is read back only as the kind it was written as.</summary>
public enum StoredKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value with its exact kind: an int stays an int, a float stays a float.</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? Text)
{
    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null);

    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);

    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value);
}
