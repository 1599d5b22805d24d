/*
 * Chooses what a run does from its arguments, be it the asset encryption tool, the usage text or
 * the guide itself, and returns the exit code.
 */
using Guide.App.Host;
using Guide.Transfer;

namespace Guide;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "encrypt-asset") return EncryptAssetTool.Run(args.Skip(1).ToArray(), Console.In);
        var options = GuideOptions.Parse(args, out var error);
        // Tested before error, so --help wins with exit code 0 even when Parse reports an error.
        if (args.Contains("--help"))
        {
            Console.WriteLine(GuideOptions.Usage);
            return 0;
        }
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(GuideOptions.Usage);
            return 2;
        }
        return GuideHost.Run(options);
    }
}
