using System.Diagnostics;

namespace ContentHost;

/// <summary>One English console line per request: method, escaped path, status, time. No headers, no query.</summary>
internal static class RequestLogging
{
    public static void Use(WebApplication app, ILogger log)
    {
        app.Use(async (context, next) =>
        {
            var watch = Stopwatch.StartNew();
            try
            {
                await next(context);
            }
            finally
            {
                log.LogInformation("{Method} {Path} -> {Status} ({Elapsed} ms)",
                    context.Request.Method, context.Request.Path.ToUriComponent(),
                    context.Response.StatusCode, watch.ElapsedMilliseconds);
            }
        });
    }
}
