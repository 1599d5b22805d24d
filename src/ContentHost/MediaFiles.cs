using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace ContentHost;

/// <summary>Plain GET of the media files under /media, with content types, lengths and ranges.</summary>
internal static class MediaFiles
{
    public static void Use(WebApplication app, ContentLayout layout)
    {
        if (!Directory.Exists(layout.MediaDirectory))
        {
            return;
        }
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".mp3"] = "audio/mpeg";
        types.Mappings[".wav"] = "audio/wav";
        types.Mappings[".ogg"] = "audio/ogg";
        types.Mappings[".mp4"] = "video/mp4";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(layout.MediaDirectory),
            RequestPath = ContentLayout.MediaPath,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
        });
    }
}
