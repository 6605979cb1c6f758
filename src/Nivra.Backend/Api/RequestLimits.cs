using Microsoft.AspNetCore.Http;
using Nivra.Backend.Client;

namespace Nivra.Backend.Api;

/// <summary>
/// Bounds on the request line and the headers, checked here so that a refusal carries the error body;
/// the HTTP server's own (larger) limits stay as the last line, where it answers without a body.
/// </summary>
public static class RequestLimits
{
    public const int MaxRequestLineBytes = 8 * 1024;
    public const int MaxHeaderBytes = 32 * 1024;

    public static void Check(HttpRequest request)
    {
        var target = (request.Path.Value?.Length ?? 0) + (request.QueryString.Value?.Length ?? 0);
        if (target > MaxRequestLineBytes)
        {
            throw new ApiError(414, BackendErrorCodes.RequestTooLarge, "RequestTooLarge", "The request was too large.",
                $"the request target is {target} characters; the limit is {MaxRequestLineBytes}");
        }
        var headers = 0;
        foreach (var (name, values) in request.Headers)
        {
            headers += name.Length + 4;
            foreach (var value in values)
            {
                headers += value?.Length ?? 0;
            }
        }
        if (headers > MaxHeaderBytes)
        {
            throw new ApiError(431, BackendErrorCodes.RequestTooLarge, "RequestTooLarge", "The request was too large.",
                $"the headers hold {headers} characters; the limit is {MaxHeaderBytes}");
        }
    }
}
