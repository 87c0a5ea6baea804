using System.Text;
using Microsoft.AspNetCore.Http.Features;

namespace Kettleburn.Server.Hosting;

/// <summary>The outermost layer: caps request bodies, sets the safety headers, and turns any failure into a
/// short text answer, never a stack trace.</summary>
public sealed class RequestGuard(RequestDelegate next, ServerSettings settings, ILogger<RequestGuard> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var headers = context.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";

        if (context.Request.ContentLength > settings.MaxRequestBodyBytes)
        {
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, "request too large");
            return;
        }
        var sizeLimit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeLimit is { IsReadOnly: false }) sizeLimit.MaxRequestBodySize = settings.MaxRequestBodyBytes;

        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e)
        {
            await Refuse(context, e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "request too large" : "bad request");
        }
        catch (InvalidDataException)
        {
            // The form reader's limits on field count and length.
            await Refuse(context, StatusCodes.Status400BadRequest, "form too large");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            // Only the exception's type and message: a request's form values never go into one of ours.
            log.LogError("{Method} {Path} failed: {Type}: {Message}", context.Request.Method, context.Request.Path, e.GetType().Name, e.Message);
            await Refuse(context, StatusCodes.Status500InternalServerError, "server error");
        }
    }

    private static async Task Refuse(HttpContext context, int status, string text)
    {
        if (context.Response.HasStarted) return;
        context.Response.Clear();
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(text, Encoding.UTF8);
    }
}
