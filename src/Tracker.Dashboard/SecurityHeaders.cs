/*
 * An endpoint filter that sets the response's security and caching headers, then runs the rest of
 * the pipeline and passes its result through unchanged.
 */
using Microsoft.AspNetCore.Http;

namespace Zovanteer.Tracker.Dashboard;

/// <summary>Headers on every dashboard answer: no scripts or outside resources, no framing, no caching.</summary>
internal static class SecurityHeaders
{
    public static async ValueTask<object?> Filter(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        // Set before next runs, because headers can no longer change once the response has
        // started.
        var headers = context.HttpContext.Response.Headers;
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = "no-store";
        return await next(context);
    }
}
