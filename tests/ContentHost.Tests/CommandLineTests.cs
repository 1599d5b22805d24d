/*
 * Pins down how command-line arguments and environment variables become ContentHostOptions: an
 * option beats the environment, the environment beats the demo default, and a bad value ends in
 * ArgumentException. CommandLine.Parse gets the environment as a lookup function, so the tests
 * pass a lambda and set no real variables. The last test leaves the parser aside and checks the
 * default address and a refused start of the host.
 */
namespace ContentHost.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Answers for the API password variable and gives null for other names, so a test of another
    /// variable needs a lookup of its own.
    /// </summary>
    private static Func<string, string?> Env(string? password) =>
        name => name == ContentHostOptions.ApiPasswordVariable ? password : null;

    /// <summary>
    /// The last row shows that an empty variable counts as not set and falls through to the demo
    /// default, whereas an empty option is an error in Rejects_bad_arguments.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0], ContentHostOptions.DemoApiPassword)]
    [InlineData("from-env", new string[0], "from-env")]
    [InlineData("from-env", new[] { "--api-password", "from-arg" }, "from-arg")]
    [InlineData("", new[] { "--content", "x" }, ContentHostOptions.DemoApiPassword)]
    public void Takes_the_password_from_the_option_then_the_environment_then_the_demo_default(string? env, string[] args, string expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args, Env(env)).ApiPassword);
    }

    [Theory]
    [InlineData(null, new string[0], ContentHostOptions.DemoUploadPassword)]
    [InlineData("from-env", new string[0], "from-env")]
    [InlineData("from-env", new[] { "--upload-password", "from-arg" }, "from-arg")]
    public void Takes_the_upload_password_from_the_option_then_the_environment_then_the_demo_default(string? env, string[] args, string expected)
    {
        var options = CommandLine.Parse(args, name => name == ContentHostOptions.UploadPasswordVariable ? env : null);
        // Comparing the three values together also shows that the upload password does not spill
        // over into the API password.
        Assert.Equal((expected, "admin", ContentHostOptions.DemoApiPassword), (options.UploadPassword, options.UploadUser, options.ApiPassword));
    }

    [Fact]
    public void Reads_every_option()
    {
        var options = CommandLine.Parse(
            ["--content", "c", "--state", "s", "--urls", "http://127.0.0.1:9", "--public-url", "http://h:1",
             "--smtp", "relay:2525", "--mail-from", "m@x.de", "--max-worldmap-mb", "1.5", "--max-document-mb", "2", "--max-connections", "500", "--quiet"],
            Env(null));

        Assert.Equal(("c", "s", "http://127.0.0.1:9", "http://h:1", "relay:2525", "m@x.de"),
            (options.ContentDirectory, options.StateDirectory, options.Urls, options.PublicBaseUrl, options.SmtpRelay, options.MailFrom));
        // Megabytes are binary and may be fractions: 1.5 * 1,048,576 = 1,572,864. The false comes
        // from --quiet.
        Assert.Equal((1572864L, 2097152L, 500, false), (options.MaxWorldMapBytes, options.MaxModelDataBytes, options.MaxConnections, options.LogRequests));
    }

    /// <summary>
    /// Among the rows are an option without its value, a port above 65535, and a password whose €
    /// lies outside ISO-8859-1 although its ü lies inside.
    /// </summary>
    [Theory]
    [InlineData("--unknown", "x")]
    [InlineData("--content")]
    [InlineData("--smtp", "no-port")]
    [InlineData("--smtp", "host:99999")]
    [InlineData("--max-worldmap-mb", "-1")]
    [InlineData("--api-password", "")]
    [InlineData("--upload-password", "")]
    [InlineData("--upload-password", "Schlüssel€")]
    [InlineData("--max-connections", "0")]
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
