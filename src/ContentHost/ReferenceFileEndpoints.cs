/*
 * Registers one GET route per reference file, each opening its file anew through ContentLayout, so
 * an upload is served from the next request on without a restart.
 */
using Microsoft.Net.Http.Headers;

namespace ContentHost;

/// <summary>GET of the world map and the placement document: the uploaded copy first, else the committed one.</summary>
internal static class ReferenceFileEndpoints
{
    public static void Map(WebApplication app, ContentLayout layout)
    {
        MapOne(app, layout, ContentLayout.WorldMapFolder, ContentLayout.WorldMapName, "application/octet-stream");
        MapOne(app, layout, ContentLayout.ModelDataFolder, ContentLayout.ModelDataName, "application/json");
        MapOne(app, layout, ContentLayout.WorldMapFolder, ContentLayout.WorldMapPictureName, "image/png");
    }

    private static void MapOne(WebApplication app, ContentLayout layout, string folder, string name, string contentType)
    {
        app.MapGet($"/{folder}/{name}", (HttpContext context) =>
        {
            var stream = layout.OpenReferenceFile(folder, name);
            if (stream is null)
            {
                return Results.Text("Not found\n", "text/plain", statusCode: StatusCodes.Status404NotFound);
            }
            // The URL stays the same when an upload replaces the content, so clients must
            // revalidate a stored copy before using it again.
            context.Response.Headers[HeaderNames.CacheControl] = "no-cache";
            // The result disposes the stream once the response is sent, so the handler must not
            // close it.
            return Results.Stream(stream, contentType);
        });
    }
}
