/*
 * Gives tests the paths of sample GLB files beside their binaries, and drives a Node script that
 * validates or compresses models. Validate and Compress both go through Run, which finds the
 * script by way of the checkout's root and returns what it printed. Validate turns that text into
 * a verdict per file, while Compress drops it and relies on Run throwing when the script fails.
 */
using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// The glTF files from other tools beside the tests, and the field's own glTF tools (Khronos'
/// validator, glTF Transform with Draco and meshoptimizer) that scripts/setup.sh installs.
/// </summary>
public static class FieldModels
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "FieldModels");

    public static string Controller => Path.Combine(Folder, "controller-textured.glb");
    public static string Hand => Path.Combine(Folder, "hand-skinned.glb");
    public static string Bunny => Path.Combine(Folder, "bunny-draco.glb");

    public static IReadOnlyList<string> All => [Controller, Hand, Bunny];

    /// <summary>The checkout's root, found above the test's binaries.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "ExhibitionGuide.sln"))) return dir.FullName;
            throw new InvalidOperationException("The checkout's root was not found above " + AppContext.BaseDirectory);
        }
    }

    private static string Tools => Path.Combine(RepositoryRoot, "scripts", "gltf-tools");

    /// <summary>Khronos' validator over the files: per file, null when valid, else its errors.</summary>
    public static Dictionary<string, string?> Validate(params string[] files)
    {
        var output = Run("validate", files);
        var result = new Dictionary<string, string?>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("VALID ", StringComparison.Ordinal)) result[line[6..]] = null;
            else if (line.StartsWith("INVALID ", StringComparison.Ordinal))
            {
                // The search needs a colon followed by a space, so a Windows drive's colon is
                // passed over: "INVALID C:\a.glb: bad" gives the key "C:\a.glb" and the value
                // "bad".
                int colon = line.IndexOf(": ", 8, StringComparison.Ordinal);
                result[line[8..colon]] = line[(colon + 2)..];
            }
        }
        // Keys are paths as the tool printed them, so each must come back exactly as passed; a
        // file without a verdict throws rather than passing as valid.
        foreach (var file in files)
            if (!result.ContainsKey(file)) throw new InvalidOperationException("The validator said nothing about " + file + ":\n" + output);
        return result;
    }

    /// <summary>A Draco- ("draco") or meshopt-compressed ("meshopt") copy of a GLB, made by glTF Transform.</summary>
    public static void Compress(string kind, string input, string output) => Run(kind, [input, output]);

    private static string Run(string command, IEnumerable<string> args)
    {
        if (!Directory.Exists(Path.Combine(Tools, "node_modules")))
            throw new InvalidOperationException("The glTF tools are not installed: run scripts/setup.sh.");
        // The child's current folder is Tools, not the caller's, so pass full paths.
        var start = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Tools };
        start.ArgumentList.Add(Path.Combine(Tools, "gltf-tools.mjs"));
        start.ArgumentList.Add(command);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Stderr is drained in the background, since a full stderr pipe would block the child
        // while ReadToEnd waits for stdout to close.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000)) { process.Kill(); throw new TimeoutException("The glTF tools did not finish: " + command); }
        // A nonzero exit is let through for validate, whose caller judges by the printed lines.
        if (command != "validate" && process.ExitCode != 0) throw new InvalidOperationException($"The glTF tools failed ({command}): {stderr.Result}");
        return stdout;
    }
}
