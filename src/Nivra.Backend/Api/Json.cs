using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;
using Nivra.Backend.Client;

namespace Nivra.Backend.Api;

/// <summary>Reads request bodies strictly and writes answers, all through the shared compile-time metadata.</summary>
public static class Json
{
    /// <summary>
    /// Unknown members are refused so that a misspelt field is an error, not a silent default; a member
    /// given twice is refused too, since which copy wins is up to each reader.
    /// </summary>
    private static readonly JsonSerializerOptions Strict = new(BackendJsonContext.Default.Options)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(BackendJsonContext.Default, PushJsonContext.Default),
    };

    public static BackendJsonContext Types => BackendJsonContext.Default;

    /// <summary>The request's body as <typeparamref name="T"/>, read strictly; anything else is refused with 1000.</summary>
    public static async Task<T> ReadAsync<T>(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentType is { } contentType && !contentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            throw ApiError.BadRequest($"content type {contentType} is not application/json");
        }
        var strictType = (JsonTypeInfo<T>)Strict.GetTypeInfo(typeof(T));
        T? value;
        try
        {
            value = await JsonSerializer.DeserializeAsync(request.Body, strictType, context.RequestAborted);
        }
        catch (JsonException e)
        {
            throw ApiError.BadRequest($"the body is not valid for this route: {e.Message}");
        }
        return value ?? throw ApiError.BadRequest("the body is empty or null");
    }

    public static IResult Ok<T>(T value, JsonTypeInfo<T> type) => Results.Json(value, type);
}
