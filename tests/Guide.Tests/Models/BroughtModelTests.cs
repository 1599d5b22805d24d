using Guide.Models;
using Platform.Scenes;
using Platform.World;

namespace Guide.Tests.Models;

/// <summary>A model the content host brought is shown over the built-in one of the same id, and only while it can be read.</summary>
public class BroughtModelTests
{
    private static int Vertices(GameObject template)
        => template.GetComponentsInChildren<MeshFilter>(includeInactive: true).Sum(f => f.SharedMesh!.Vertices.Length);

    [Fact]
    public void A_brought_model_replaces_the_built_in_one_and_a_broken_one_gives_way_to_it()
    {
        using var w = new GuideWorld();
        int builtIn = Vertices(ExhibitModels.Template("Laterne")!);
        var block = GlbFiles.Block(0.4f, 1.2f, 0.4f, (0.2f, 0.7f, 0.3f));
        Directory.CreateDirectory(ExhibitModels.DownloadedFolder);
        File.WriteAllBytes(ExhibitModels.DownloadedPath("Laterne"), block);
        File.WriteAllBytes(ExhibitModels.DownloadedPath("Saeule"), block);

        Assert.Equal(24, Vertices(ExhibitModels.Template("Laterne")!));
        Assert.Equal(24, Vertices(ExhibitModels.Template("Saeule")!));
        Assert.Equal(ExhibitModels.DownloadedPath("Laterne"), ExhibitModels.ModelPath("Laterne"));
        // The room lists the demo's exhibits and then the brought one.
        Assert.Equal(ExhibitModels.Demo.Select(e => e.Id).Append("Saeule"), ExhibitModels.Known().Select(e => e.Id));

        File.WriteAllBytes(ExhibitModels.DownloadedPath("Laterne"), block.AsSpan(0, 100).ToArray());
        File.SetLastWriteTimeUtc(ExhibitModels.DownloadedPath("Laterne"), DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(builtIn, Vertices(ExhibitModels.Template("Laterne")!));
        Assert.Contains(w.LogSink.Lines, l => l.Contains("brought by the content host cannot be shown", StringComparison.Ordinal));
    }
}
