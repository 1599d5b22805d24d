/*
 * Runs the host from the command line: Main parses the arguments, then either stores a curator
 * account and exits or serves until shutdown. The exit code is 0 for success, 2 for refused input
 * and 1 for a failure while starting or storing.
 */
namespace ContentHost;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        ContentHostOptions options;
        try
        {
            options = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.AddCurator != null)
        {
            return AddCurator(options, Console.In);
        }
        // Disposal by "await using" happens inside this try, after the shutdown wait. An address
        // already in use surfaces from Kestrel as an IOException and so ends in exit code 1.
        try
        {
            await using var server = await ContentHostServer.StartAsync(options);
            await server.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception ex) when (ex is DirectoryNotFoundException or ArgumentException or IOException)
        {
            Console.Error.WriteLine($"Content host could not start: {ex.Message}");
            return 1;
        }
    }

    /// <summary>Adds a curator with the password given on the first line of input.</summary>
    internal static int AddCurator(ContentHostOptions options, TextReader input)
    {
        // The same fallback as in StartAsync, so the account lands in the folder a server started
        // with the same options reads.
        var state = options.StateDirectory ?? ContentHostOptions.DefaultStateDirectory();
        // Input that ends at once yields an empty password, which is left to Set to judge; Set
        // returns the reason for a refusal, or null.
        var password = input.ReadLine() ?? "";
        try
        {
            var refusal = new ContentHost.Studio.CuratorAccounts(state).Set(options.AddCurator!, password);
            if (refusal != null)
            {
                Console.Error.WriteLine(refusal);
                return 2;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The curator could not be stored in {state}: {ex.Message}");
            return 1;
        }
        Console.WriteLine($"Curator {options.AddCurator} can now sign in to the studio at /studio.");
        return 0;
    }
}
