namespace ContentHost.Tests;

public sealed class CommandLineTests
{
    private static Func<string, string?> Env(string? password) =>
        name => name == ContentHostOptions.ApiPasswordVariable ? password : null;

    [Theory]
    [InlineData(null, new string[0], ContentHostOptions.DemoApiPassword)]
    [InlineData("from-env", new string[0], "from-env")]
    [InlineData("from-env", new[] { "--api-password", "from-arg" }, "from-arg")]
    [InlineData("", new[] { "--content", "x" }, ContentHostOptions.DemoApiPassword)]
    public void Takes_the_password_from_the_option_then_the_environment_then_the_demo_default(string? env, string[] args, string expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args, Env(env)).ApiPassword);
    }

    [Fact]
    public void Reads_every_option()
    {
        var options = CommandLine.Parse(
            ["--content", "c", "--state", "s", "--urls", "http://127.0.0.1:9", "--public-url", "http://h:1",
             "--smtp", "relay:2525", "--mail-from", "m@x.de", "--max-worldmap-mb", "1.5", "--max-document-mb", "2", "--quiet"],
            Env(null));

        Assert.Equal(("c", "s", "http://127.0.0.1:9", "http://h:1", "relay:2525", "m@x.de"),
            (options.ContentDirectory, options.StateDirectory, options.Urls, options.PublicBaseUrl, options.SmtpRelay, options.MailFrom));
        Assert.Equal((1572864L, 2097152L, false), (options.MaxWorldMapBytes, options.MaxModelDataBytes, options.LogRequests));
    }

    [Theory]
    [InlineData("--unknown", "x")]
    [InlineData("--content")]
    [InlineData("--smtp", "no-port")]
    [InlineData("--smtp", "host:99999")]
    [InlineData("--max-worldmap-mb", "-1")]
    [InlineData("--api-password", "")]
    public void Rejects_bad_arguments(params string[] args)
    {
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args, Env(null)));
    }

    [Fact]
    public async Task Defaults_bind_to_loopback_and_refuse_a_state_folder_equal_to_the_content()
    {
        Assert.StartsWith("http://127.0.0.1:", new ContentHostOptions().Urls);
        await Assert.ThrowsAsync<ArgumentException>(() => DemoHost.StartAsync(o => o.StateDirectory = o.ContentDirectory));
    }
}
