using Microsoft.AspNetCore.StaticFiles;

namespace ContentHost;

/// <summary>Plain GET of the media files under /media (the content's and the studio's uploads), with content types, lengths and ranges.</summary>
internal static class MediaFiles
{
    public static void Use(WebApplication app, ContentLayout layout, string uploadedMedia)
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".mp3"] = "audio/mpeg";
        types.Mappings[".wav"] = "audio/wav";
        types.Mappings[".ogg"] = "audio/ogg";
        types.Mappings[".opus"] = "audio/ogg";
        types.Mappings[".flac"] = "audio/flac";
        types.Mappings[".aac"] = "audio/aac";
        types.Mappings[".m4a"] = "audio/mp4";
        types.Mappings[".webm"] = "video/webm";
        types.Mappings[".mkv"] = "video/x-matroska";
        types.Mappings[".mov"] = "video/quicktime";
        types.Mappings[".mp4"] = "video/mp4";
        StaticFolder.Use(app, layout.MediaDirectory, ContentLayout.MediaPath, types);
        // The studio's uploads, named by content hash, so they never shadow a file of the content folder.
        StaticFolder.Use(app, uploadedMedia, ContentLayout.MediaPath, types);
    }
}
