using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace ContentHost;

/// <summary>Plain GET of the asset bundles (".bundle" files) under /ZAV/Bundles, with lengths and ranges.</summary>
internal static class BundleFiles
{
    public static void Use(WebApplication app, ContentLayout layout)
    {
        if (!Directory.Exists(layout.BundleDirectory))
        {
            return;
        }
        var types = new FileExtensionContentTypeProvider(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            [".bundle"] = "application/octet-stream",
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(layout.BundleDirectory),
            RequestPath = ContentLayout.BundlePath,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
        });
    }
}
