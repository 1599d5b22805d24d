using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace ContentHost;

/// <summary>Plain GET of the files of one folder under a request path, with lengths and ranges; files of other types are not served.</summary>
internal static class StaticFolder
{
    public static void Use(WebApplication app, string directory, string requestPath, FileExtensionContentTypeProvider types)
    {
        if (!Directory.Exists(directory))
        {
            return;
        }
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(directory),
            RequestPath = requestPath,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
        });
    }
}
