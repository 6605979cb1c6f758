using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Storage;

namespace Nivra.Backend.Api;

/// <summary>Turns every failure into the error body; unexpected ones are logged with their cause, never with the request's secrets.</summary>
public static class ErrorHandling
{
    /// <summary>Seconds a client is asked to wait after a storage failure: long enough for an operator to free the disk.</summary>
    public const int StorageRetryAfterSeconds = 30;

    /// <summary>Seconds a client is asked to wait while the shared database cannot be reached: a restart or a failover takes seconds.</summary>
    public const int DatabaseRetryAfterSeconds = 5;

    public static async Task Handle(HttpContext context, RequestDelegate next, BackendServices s)
    {
        var log = s.Log;
        var maxBodyBytes = s.Options.MaxRequestBodyBytes;
        try
        {
            await next(context);
        }
        catch (Exception e) when (e is ApiError or Refusal)
        {
            var error = e as ApiError ?? Answer((Refusal)e);
            if (error.Status >= 500 && error.Code != BackendErrorCodes.StorageUnavailable)
            {
                log.LogError("{Path}: {Name}: {Details}", context.Request.Path, error.Name, error.Details);
            }
            await WriteAsync(context, error);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await WriteAsync(context, ApiError.TooLarge(maxBodyBytes));
        }
        catch (BadHttpRequestException e)
        {
            await WriteAsync(context, ApiError.BadRequest(e.Message));
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; there is nobody to answer.
        }
        catch (Exception e) when (StorageHealth.IsStorageFailure(e))
        {
            // Nothing was written (the transaction rolled back); the same request can succeed once the disk takes writes again.
            s.Folded.Warn("storage failure", $"{context.Request.Method} {context.Request.Path}: the database could not be written: {e.Message}");
            await WriteAsync(context, StorageUnavailable(e.Message, s.Options));
        }
        catch (Exception e)
        {
            log.LogError(e, "{Method} {Path} failed", context.Request.Method, context.Request.Path);
            await WriteAsync(context, new ApiError(500, BackendErrorCodes.InternalError, "InternalError",
                "Something went wrong on the game service. Please try again later.", e.GetType().Name));
        }
    }

    /// <summary>How HTTP answers each kind of refusal; the domain code never names a status.</summary>
    private static ApiError Answer(Refusal refusal)
    {
        var status = refusal.Kind switch
        {
            RefusalKind.Invalid => StatusCodes.Status400BadRequest,
            RefusalKind.Conflict => StatusCodes.Status409Conflict,
            RefusalKind.NotSignedIn => StatusCodes.Status401Unauthorized,
            RefusalKind.Unavailable => StatusCodes.Status503ServiceUnavailable,
            _ => throw new ArgumentOutOfRangeException(nameof(refusal), refusal.Kind, null),
        };
        return new ApiError(status, refusal.Code, refusal.Name, refusal.Message, refusal.Details);
    }

    public static ApiError StorageUnavailable(string cause, BackendOptions options) =>
        new(503, BackendErrorCodes.StorageUnavailable, "StorageUnavailable", "The game service cannot save right now. Please try again in a little while.",
            $"storage failure: {cause}")
        {
            RetryAfterSeconds = options.Store is { Length: > 0 } ? DatabaseRetryAfterSeconds : StorageRetryAfterSeconds,
        };

    public static Task WriteAsync(HttpContext context, ApiError error)
    {
        if (context.Response.HasStarted)
        {
            return Task.CompletedTask;
        }
        var retryAfter = context.Response.Headers.RetryAfter;
        context.Response.Clear();
        context.Response.Headers.RetryAfter = error.RetryAfterSeconds is { } seconds
            ? seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : retryAfter;
        context.Response.StatusCode = error.Status;
        return Write(context, error.ToResponse());
    }

    private static Task Write(HttpContext context, ErrorResponse body)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        return JsonSerializer.SerializeAsync(context.Response.Body, body, BackendJsonContext.Default.ErrorResponse, context.RequestAborted);
    }
}
