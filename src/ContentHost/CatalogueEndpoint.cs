using System.Text;
using ContentHost.Studio;
using Microsoft.Net.Http.Headers;

namespace ContentHost;

/// <summary>
/// GET /api/exhibit: the catalogue, behind Basic authentication, with media URLs pointing here.
/// Once the studio has published, its version is served, in the language the guide asks for.
/// </summary>
internal static class CatalogueEndpoint
{
    public static void Map(WebApplication app, ContentLayout layout, BasicAuthentication auth, Func<string> baseUrl, Func<PublishedVersion?> published)
    {
        Served? served = null;
        app.MapGet(ContentLayout.CataloguePath, async (HttpContext context) =>
        {
            if (!auth.IsAuthorized(context.Request.Headers.Authorization))
            {
                context.Response.Headers.WWWAuthenticate = auth.Challenge;
                return Results.Text("Authentication required\n", "text/plain", statusCode: StatusCodes.Status401Unauthorized);
            }
            context.Response.Headers[HeaderNames.CacheControl] = "no-store";
            if (published() is { } version)
            {
                // Rewritten once per version; a request only picks the bytes of its language.
                var current = served;
                if (current == null || current.Version != version || current.BaseUrl != baseUrl())
                {
                    current = served = new Served(version, baseUrl(), version.Catalogues.ToDictionary(
                        c => c.Key, c => Encoding.UTF8.GetBytes(Rewrite(Encoding.UTF8.GetString(c.Value), baseUrl()))));
                }
                var language = ChooseLanguage(context.Request, version);
                if (version.HasTranslations)
                {
                    context.Response.Headers[HeaderNames.ContentLanguage] = language;
                    context.Response.Headers[HeaderNames.Vary] = HeaderNames.AcceptLanguage;
                }
                return Results.Bytes(current.Bytes[language], "application/json; charset=utf-8");
            }
            if (!File.Exists(layout.CatalogueFilePath))
            {
                return Results.Text("No catalogue\n", "text/plain", statusCode: StatusCodes.Status404NotFound);
            }
            // Read on every request so that a regenerated demo is served without a restart.
            var text = await File.ReadAllTextAsync(layout.CatalogueFilePath, context.RequestAborted);
            return Results.Text(Rewrite(text, baseUrl()), "application/json; charset=utf-8");
        });
    }

    private sealed record Served(PublishedVersion Version, string BaseUrl, Dictionary<string, byte[]> Bytes);

    /// <summary>The first language of the request's Accept-Language (by quality) that the version has; else its default.</summary>
    public static string ChooseLanguage(HttpRequest request, PublishedVersion version)
    {
        if (!version.HasTranslations) return version.DefaultLanguage;
        var asked = request.GetTypedHeaders().AcceptLanguage;
        foreach (var entry in asked.OrderByDescending(l => l.Quality ?? 1))
        {
            if (entry.Quality == 0) continue;
            var code = entry.Value.ToString().Split('-', 2)[0].ToLowerInvariant();
            if (code == "*") return version.DefaultLanguage;
            if (version.Catalogues.ContainsKey(code)) return code;
        }
        return version.DefaultLanguage;
    }

    /// <summary>Replaces the host placeholder by the base URL (no trailing slash).</summary>
    public static string Rewrite(string catalogue, string baseUrl) =>
        catalogue.Replace(ContentLayout.HostPlaceholder, baseUrl.TrimEnd('/'), StringComparison.Ordinal);
}
