/*
 * Runs the real packer as a separate process on a folder of good and bad files, then starts a host
 * on the result. The packer writes into the host's content folder from the set-up callback, so its
 * work is done before the host serves its first request. The test then follows each file through
 * three places: the line the packer printed, the file served over HTTP and the entry in the
 * catalogue. Packer finds and starts the tool and returns its exit code with its output.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Platform.Json;
using TestSupport;

namespace ContentHost.Tests;

/// <summary>
/// The curator's packer run as a curator runs it, on a folder of GLB files: what the guide's model
/// loader reads is served by the content host and named in its catalogue; the rest is refused
/// with its reason.
/// </summary>
public class ModelPackerTests
{
    private static (int ExitCode, string Output) Packer(params string[] args)
    {
        // Climbs from the test's output folder to the one with the solution file. If there is
        // none, dir ends as null and the next statement throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "ExhibitionGuide.sln"))) dir = dir.Parent;
        // The tool must already be built in the Debug configuration; nothing here builds it.
        var tool = Path.Combine(dir!.FullName, "demo", "DemoTool", "bin", "Debug", "net10.0", "DemoTool.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(tool);
        start.ArgumentList.Add("pack-models");
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Standard output is collected in the background while the error stream is read to its
        // end. Reading one after the other could block both processes once the unread pipe is
        // full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the packer did not end");
        return (process.ExitCode, output.Result + errors);
    }

    [Fact]
    public async Task The_packer_serves_the_readable_models_and_says_why_it_refused_the_others()
    {
        var folder = Directory.CreateTempSubdirectory("glb-folder-").FullName;
        try
        {
            var column = GlbFiles.Block(0.5f, 1.6f, 0.5f, (0.8f, 0.1f, 0.6f));
            var lantern = GlbFiles.Block(0.3f, 0.9f, 0.3f, (0.9f, 0.7f, 0.1f));
            // A copy, because the sound bytes of column are still written to disk and compared
            // with the served file later.
            var lying = column.ToArray();
            // A GLB file has a 12-byte header, so offset 12 holds the length of its first chunk.
            // The value written is four times the whole file, more than can follow.
            BitConverter.GetBytes(column.Length * 4).CopyTo(lying, 12);
            File.WriteAllBytes(Path.Combine(folder, "Saeule.glb"), column);
            File.WriteAllBytes(Path.Combine(folder, "Laterne.glb"), lantern);
            File.WriteAllBytes(Path.Combine(folder, "Kaputt.glb"), lying);
            File.WriteAllText(Path.Combine(folder, "Seite.glb"), "<html><body>Anmelden</body></html>");
            // The content is the same sound model, so the file name alone is the reason for the
            // refusal.
            File.WriteAllBytes(Path.Combine(folder, "Mit Leerzeichen.glb"), column);
            File.WriteAllText(Path.Combine(folder, "liesmich.txt"), "Modelle der Ausstellung");
            (int ExitCode, string Output) packed = (-1, "the packer did not run");

            // The start values of packed stay only if the callback never runs, and the check of
            // the exit code then fails with their message.
            await using var host = await DemoHost.StartAsync(options => packed = Packer(folder, "--content", options.ContentDirectory));

            // Exit code 1 reports that files were refused, even though others were packed. The
            // output is passed along to show the reason if the check fails.
            Assert.True(packed.ExitCode == 1, packed.Output);
            var lines = packed.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Contains("packed  Saeule.glb as /ZAV/Models/Saeule.glb (" + column.Length + " bytes)", lines);
            Assert.Contains(lines, l => l.StartsWith("refused Kaputt.glb: The model Kaputt.glb could not be read", StringComparison.Ordinal));
            Assert.Contains("refused Seite.glb: Seite.glb is not a binary glTF (.glb) file", lines);
            Assert.Contains(lines, l => l.StartsWith("refused Mit Leerzeichen.glb: the file name is the exhibit's id", StringComparison.Ordinal));
            Assert.Contains("refused liesmich.txt: only binary glTF files (.glb) are packed", lines);
            // Packed are Saeule and Laterne; refused are Kaputt, Seite, the name with a space and
            // the text file.
            Assert.Equal("2 packed, 4 refused", lines[^1]);

            // The host serves what was packed, and its catalogue names it with size and hash.
            Assert.Equal(column, await host.Client.GetByteArrayAsync("ZAV/Models/Saeule.glb"));
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await host.Client.GetAsync("ZAV/Models/Kaputt.glb")).StatusCode);
            using var answer = await host.GetCatalogueAsync(DemoHost.Basic("api", ContentHostOptions.DemoApiPassword));
            var catalogue = JsonNode.Parse(await answer.Content.ReadAsStringAsync());
            // Single throws unless exactly one entry has the id, so a model that appeared as a
            // second entry beside its exhibit would fail the test.
            JsonNode Object(string id) => catalogue["objects"].Children.Single(o => o["id"].Value == id);
            Assert.Equal(host.BaseUrl + "/ZAV/Models/Saeule.glb", Object("Saeule")["model"]["url"].Value);
            // The hash is taken from the bytes made here, so it also proves that packing left them
            // unchanged.
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(column)), Object("Saeule")["model"]["sha256"].Value);
            Assert.Equal("Saeule", Object("Saeule")["title"].Value);
            // An exhibit of the catalogue keeps its texts and info points and gets the model beside them.
            Assert.Equal(host.BaseUrl + "/ZAV/Models/Laterne.glb", Object("Laterne")["model"]["url"].Value);
            Assert.True(Object("Laterne")["infoPoints"].Count > 0);
            // A refused file must leave no entry behind, or a guide would be sent to a model that
            // answers 404.
            Assert.DoesNotContain(catalogue["objects"].Children, o => o["id"].Value is "Kaputt" or "Seite");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
