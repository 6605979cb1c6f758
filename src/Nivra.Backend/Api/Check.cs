namespace Nivra.Backend.Api;

/// <summary>Field checks for request bodies; each refusal names the field for the log.</summary>
public static class Check
{
    public static string Text(string? value, string field, int maxLength)
    {
        if (string.IsNullOrEmpty(value))
        {
            throw ApiError.BadRequest($"{field} is required");
        }
        if (value.Length > maxLength)
        {
            throw ApiError.BadRequest($"{field} is longer than {maxLength} characters");
        }
        return value;
    }
}
