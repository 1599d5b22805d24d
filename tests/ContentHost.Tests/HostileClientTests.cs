/*
 * Sends the host what a careless or hostile client might and checks that it holds its rules.
 * Passwords outside ISO-8859-1 are refused at start, and a question mark does not pass for a
 * letter at login. The mail script is limited per client, once over HTTP and once directly on
 * MailRateLimit with a clock moved by hand. Address literals must have four parts that fit an IPv4
 * address.
 */
using System.Diagnostics;
using System.Net;

namespace ContentHost.Tests;

/// <summary>The host against clients that try its limits: lossy passwords, mail floods, bogus address literals.</summary>
public sealed class HostileClientTests
{
    private const string Script = "ZAV/SendMail/sendMail.php";

    private static FormUrlEncodedContent Mail(string email) =>
        new([new("email", email), new("lang", "DE")]);

    [Theory]
    [InlineData("geheim€日本")]
    [InlineData("Ключ")]
    public async Task A_password_that_basic_authentication_cannot_carry_exactly_is_refused_at_start(string password)
    {
        // The same rule is checked by three routes: the parser, a host started in-process with the
        // option set directly, and the real program with the password in its environment.
        var parse = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--api-password", password], _ => null));
        Assert.Contains("ISO-8859-1", parse.Message);
        var start = await Assert.ThrowsAsync<ArgumentException>(() => DemoHost.StartAsync(o => o.ApiPassword = password));
        Assert.Contains("ISO-8859-1", start.Message);

        // As a program: a clear message and no host.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "ContentHost.dll"), "--urls", "http://127.0.0.1:0", "--quiet" }) psi.ArgumentList.Add(a);
        // Sets the variable for the child process alone, leaving the environment of the test run
        // as it is.
        psi.Environment[ContentHostOptions.ApiPasswordVariable] = password;
        using var program = Process.Start(psi)!;
        // Reading starts before the wait, so a full error pipe cannot block the child from ending.
        var stderr = program.StandardError.ReadToEndAsync();
        // A host that accepted the password would keep running, and the test would fail here after
        // 30 seconds.
        Assert.True(program.WaitForExit(30_000));
        Assert.Equal(2, program.ExitCode);
        Assert.Contains("ISO-8859-1", await stderr);
    }

    [Fact]
    public async Task Question_marks_in_place_of_the_letters_do_not_log_in()
    {
        // ß exists in ISO-8859-1, so this password is allowed at start. The "?" is what a lossy
        // conversion commonly puts in place of a letter it cannot carry.
        await using var host = await DemoHost.StartAsync(o => o.ApiPassword = "geheim-ß");
        using var lossy = await host.GetCatalogueAsync(DemoHost.Basic("api", "geheim-?"));
        using var exact = await host.GetCatalogueAsync(DemoHost.Basic("api", "geheim-ß"));
        Assert.Equal(HttpStatusCode.Unauthorized, lossy.StatusCode);
        Assert.Equal(HttpStatusCode.OK, exact.StatusCode);
    }

    [Fact]
    public async Task The_mail_script_takes_a_few_requests_a_minute_from_one_client_and_answers_the_rest_429()
    {
        await using var host = await DemoHost.StartAsync();
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++)
        {
            using var response = await host.Client.PostAsync(Script, Mail($"gast{i}@example.org"));
            codes.Add(response.StatusCode);
        }
        // The default limit is five a minute: of eight quick requests the first five pass and the
        // last three get 429.
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)), codes);
        // A request turned away by the limit writes no mail.
        Assert.Equal(5, Directory.GetFiles(host.Outbox).Length);

        await using var strict = await DemoHost.StartAsync(o => o.MailRequestsPerMinute = 1);
        using var first = await strict.Client.PostAsync(Script, Mail("a@example.org"));
        // A different address from the same client is still refused, so the count goes by client
        // and not by recipient.
        using var second = await strict.Client.PostAsync(Script, Mail("b@example.org"));
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.TooManyRequests), (first.StatusCode, second.StatusCode));
        Assert.Equal(1, CommandLine.Parse(["--mail-per-minute", "1"], _ => null).MailRequestsPerMinute);
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--mail-per-minute", "0"], _ => null));
    }

    /// <summary>
    /// Stands still until a test moves Now, so a minute passes without waiting.
    /// </summary>
    private sealed class ManualTime : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void The_limit_counts_each_client_over_a_sliding_minute()
    {
        var time = new ManualTime();
        var limit = new MailRateLimit(5, time);
        var visitor = IPAddress.Parse("127.0.0.1");
        var other = IPAddress.Parse("127.0.0.2");
        // The five requests fall at 0, 10, 20, 30 and 40 seconds, and the clock stands at 50
        // afterwards.
        for (int i = 0; i < 5; i++)
        {
            Assert.True(limit.TryAcquire(visitor));
            time.Now += TimeSpan.FromSeconds(10);
        }
        // At 50 seconds all five still count. This refused attempt must not take a place itself,
        // or the one at 60 seconds would be refused as well.
        Assert.False(limit.TryAcquire(visitor));
        Assert.True(limit.TryAcquire(other));
        time.Now += TimeSpan.FromSeconds(10); // the first request is a minute old now
        Assert.True(limit.TryAcquire(visitor));
        // The requests at 10, 20, 30, 40 and 60 seconds fill the window again.
        Assert.False(limit.TryAcquire(visitor));
    }

    [Theory]
    [InlineData("x@[999.999.999.999]", HttpStatusCode.BadRequest)]
    [InlineData("x@[256.0.0.1]", HttpStatusCode.BadRequest)]
    [InlineData("x@[10.0.0.300]", HttpStatusCode.BadRequest)]
    [InlineData("x@[255.255.255.255]", HttpStatusCode.OK)]
    [InlineData("x@[192.168.0.1]", HttpStatusCode.OK)]
    public async Task An_address_literal_must_be_a_real_ipv4_address(string email, HttpStatusCode expected)
    {
        await using var host = await DemoHost.StartAsync();
        using var response = await host.Client.PostAsync(Script, Mail(email));
        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, DemoHost.Snapshot(host.Outbox).Count);
    }
}
