/*
 * Locates the demo folder once, by walking up from the test binaries, and copies its content for
 * tests that need their own copy.
 */
namespace TestSupport;

/// <summary>The committed demo exhibition of the repository.</summary>
public static class DemoFiles
{
    public static string Directory { get; } = Find();

    public static void CopyContent(string target)
    {
        foreach (var file in System.IO.Directory.EnumerateFiles(Directory, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Directory, file);
            // The prefix is tested on the relative path, so DemoTool/a.cs is skipped, and so is a
            // top-level file such as DemoTool.txt.
            if (relative.StartsWith("DemoTool", StringComparison.Ordinal))
            {
                continue;
            }
            var destination = Path.Combine(target, relative);
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            // Throws if the destination file already exists, so use a fresh target.
            File.Copy(file, destination);
        }
    }

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var demo = Path.Combine(dir.FullName, "demo");
            // Requiring exhibit.json passes over unrelated folders named demo.
            if (File.Exists(Path.Combine(demo, "exhibit.json")))
            {
                return demo;
            }
        }
        throw new DirectoryNotFoundException("demo/exhibit.json not found above the test binaries");
    }
}
