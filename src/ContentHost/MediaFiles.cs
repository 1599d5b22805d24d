using Microsoft.AspNetCore.StaticFiles;

namespace ContentHost;

/// <summary>Plain GET of the media files under /media, with content types, lengths and ranges.</summary>
internal static class MediaFiles
{
    public static void Use(WebApplication app, ContentLayout layout)
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".mp3"] = "audio/mpeg";
        types.Mappings[".wav"] = "audio/wav";
        types.Mappings[".ogg"] = "audio/ogg";
        types.Mappings[".mp4"] = "video/mp4";
        StaticFolder.Use(app, layout.MediaDirectory, ContentLayout.MediaPath, types);
    }
}
