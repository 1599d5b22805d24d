/*
 * Runs the content host as a console program: it parses the arguments, starts the server and waits
 * for shutdown. The exit code is 0 after help or a normal stop, 2 for bad arguments and 1 for a
 * folder, argument or I/O error while hosting.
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
        // IOException also covers an address that is already in use.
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
}
