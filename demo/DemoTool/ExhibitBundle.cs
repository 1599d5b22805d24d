using Platform.World;

namespace DemoTool;

/// <summary>The asset bundle of the demo: every exhibit model of assets/Models, named by its id.</summary>
public static class ExhibitBundle
{
    public const string RelativePath = "ZAV/Bundles/exhibits.bundle";

    public static void Write(string modelFolder, string target)
    {
        var entries = Directory.GetFiles(modelFolder, "*.glb").Order(StringComparer.Ordinal)
            .Select(f => new AssetBundleArchive.Entry(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f)));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, AssetBundleArchive.Write(entries));
        Console.WriteLine($"{new FileInfo(target).Length,9} {RelativePath}");
    }
}
