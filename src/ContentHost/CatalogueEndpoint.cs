using Microsoft.Net.Http.Headers;

namespace ContentHost;

/// <summary>GET /api/exhibit: the catalogue, behind Basic authentication, with media URLs pointing here.</summary>
internal static class CatalogueEndpoint
{
    public static void Map(WebApplication app, ContentLayout layout, BasicAuthentication auth, Func<string> baseUrl)
    {
        app.MapGet(ContentLayout.CataloguePath, async (HttpContext context) =>
        {
            if (!auth.IsAuthorized(context.Request.Headers.Authorization))
            {
                context.Response.Headers.WWWAuthenticate = auth.Challenge;
                return Results.Text("Authentication required\n", "text/plain", statusCode: StatusCodes.Status401Unauthorized);
            }
            if (!File.Exists(layout.CatalogueFilePath))
            {
                return Results.Text("No catalogue\n", "text/plain", statusCode: StatusCodes.Status404NotFound);
            }
            // Read on every request so that a regenerated demo is served without a restart.
            var text = await File.ReadAllTextAsync(layout.CatalogueFilePath, context.RequestAborted);
            context.Response.Headers[HeaderNames.CacheControl] = "no-store";
            return Results.Text(Rewrite(text, baseUrl()), "application/json; charset=utf-8");
        });
    }

    /// <summary>Replaces the host placeholder by the base URL (no trailing slash).</summary>
    public static string Rewrite(string catalogue, string baseUrl) =>
        catalogue.Replace(ContentLayout.HostPlaceholder, baseUrl.TrimEnd('/'), StringComparison.Ordinal);
}
