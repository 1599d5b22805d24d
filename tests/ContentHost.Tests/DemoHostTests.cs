/*
 * Checks that DemoHost removes its temporary root folder both after a failed start and after a
 * normal run. The failing cases are picked by a text that the set-up callback turns into a bad
 * option or an exception. The callback also notes the root folder, because a failed start returns
 * no host to ask for it.
 */
using System.Net;
using System.Net.Sockets;

namespace ContentHost.Tests;

/// <summary>The in-process host the tests start: its temporary folders go with it, whether it ran or failed to start.</summary>
public sealed class DemoHostTests
{
    /// <summary>
    /// The texts are the keys of the switch in the test below. "set-up throws" has no case of its
    /// own and reaches the default, which throws.
    /// </summary>
    public static TheoryData<string, Type> BadStarts => new()
    {
        { "password outside ISO-8859-1", typeof(ArgumentException) },
        { "state folder is the content folder", typeof(ArgumentException) },
        { "port in use", typeof(IOException) },
        { "set-up throws", typeof(InvalidOperationException) },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public async Task A_start_that_fails_leaves_no_temp_folder(string what, Type failure)
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so binding the host to it has to fail.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        string? root = null;
        bool copied = false;

        var start = await Assert.ThrowsAnyAsync<Exception>(() => DemoHost.StartAsync(o =>
        {
            // Read before the switch, since one case points StateDirectory elsewhere.
            root = Path.GetDirectoryName(o.StateDirectory);
            copied = File.Exists(Path.Combine(o.ContentDirectory, "exhibit.json"));
            switch (what)
            {
                case "password outside ISO-8859-1": o.ApiPassword = "Ключ"; break;
                case "state folder is the content folder": o.StateDirectory = o.ContentDirectory; break;
                case "port in use": o.Urls = "http://127.0.0.1:" + ((IPEndPoint)taken.LocalEndpoint).Port; break;
                default: throw new InvalidOperationException("set-up failed");
            }
        }));

        Assert.IsAssignableFrom(failure, start);
        Assert.True(copied, "the demo content is copied before the set-up runs");
        // Directory.Exists is also false for null; the check of copied above proves that the
        // callback ran and set root.
        Assert.False(Directory.Exists(root), root + " is left behind");
    }

    [Fact]
    public async Task A_host_that_ran_leaves_no_temp_folder()
    {
        string root;
        await using (var host = await DemoHost.StartAsync())
        {
            root = Path.GetDirectoryName(host.StateDirectory)!;
            Assert.True(File.Exists(Path.Combine(host.ContentDirectory, "exhibit.json")));
        }
        Assert.False(Directory.Exists(root), root + " is left behind");
    }
}
