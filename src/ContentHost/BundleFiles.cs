using Microsoft.AspNetCore.StaticFiles;

namespace ContentHost;

/// <summary>Plain GET of the asset bundles (".bundle" files) under /ZAV/Bundles, with lengths and ranges.</summary>
internal static class BundleFiles
{
    public static void Use(WebApplication app, ContentLayout layout)
        => StaticFolder.Use(app, layout.BundleDirectory, ContentLayout.BundlePath,
            new FileExtensionContentTypeProvider(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
            {
                [".bundle"] = "application/octet-stream",
            }));
}

/// <summary>Plain GET of the exhibit models (".glb" files) under /ZAV/Models, with lengths and ranges.</summary>
internal static class ModelFiles
{
    public static void Use(WebApplication app, ContentLayout layout)
        => StaticFolder.Use(app, layout.ModelDirectory, ContentLayout.ModelPath,
            new FileExtensionContentTypeProvider(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
            {
                [".glb"] = "model/gltf-binary",
            }));
}
