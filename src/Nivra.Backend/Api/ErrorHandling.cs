using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Api;

/// <summary>Turns every failure into the error body; unexpected ones are logged with their cause, never with the request's secrets.</summary>
public static class ErrorHandling
{
    public static async Task Handle(HttpContext context, RequestDelegate next, ILogger log, long maxBodyBytes)
    {
        try
        {
            await next(context);
        }
        catch (ApiError e)
        {
            if (e.Status >= 500)
            {
                log.LogError("{Path}: {Name}: {Details}", context.Request.Path, e.Name, e.Details);
            }
            await WriteAsync(context, e);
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
        catch (Exception e)
        {
            log.LogError(e, "{Method} {Path} failed", context.Request.Method, context.Request.Path);
            await WriteAsync(context, new ApiError(500, BackendErrorCodes.InternalError, "InternalError",
                "Something went wrong on the game service. Please try again later.", e.GetType().Name));
        }
    }

    public static Task WriteAsync(HttpContext context, ApiError error)
    {
        if (context.Response.HasStarted)
        {
            return Task.CompletedTask;
        }
        context.Response.Clear();
        context.Response.StatusCode = error.Status;
        return Write(context, error.ToResponse());
    }

    private static Task Write(HttpContext context, ErrorResponse body)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        return JsonSerializer.SerializeAsync(context.Response.Body, body, BackendJsonContext.Default.ErrorResponse, context.RequestAborted);
    }
}
