/*
 * Covers the marker mail script as it works without a relay: a valid form gives status 200 and one
 * JSON file in the outbox, and a bad one gives an error status and no file. The tests post forms
 * over HTTP and then look into the outbox folder. Each case starts a host of its own, so the
 * outbox begins empty and the limit on mails per minute is not used up by other cases.
 */
using System.Net;
using System.Text.Json;

namespace ContentHost.Tests;

public sealed class MailTests
{
    private const string Script = "ZAV/SendMail/sendMail.php";

    /// <summary>
    /// Pairs instead of a dictionary allow the same key twice, which one of the BadForms needs.
    /// </summary>
    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    /// <summary>
    /// The rows cover umlauts in both halves of the address, an underscore with a subdomain, and an
    /// address literal. The lower-case "en" must be accepted and stored as "EN".
    /// </summary>
    [Theory]
    [InlineData("besucher@example.org", "DE")]
    [InlineData("Jürgen.Groß@museum-köln.de", "DE")]
    [InlineData("visitor_1@mail.example.museum", "EN")]
    [InlineData("a-b@[127.0.0.1]", "en")]
    public async Task Writes_one_outbox_file_with_address_language_and_marker(string email, string lang)
    {
        await using var host = await DemoHost.StartAsync();

        using var response = await host.Client.PostAsync(Script, Form(("email", email), ("lang", lang)));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var file = Assert.Single(Directory.GetFiles(host.Outbox));
        Assert.EndsWith(".json", file);
        using var mail = JsonDocument.Parse(await File.ReadAllTextAsync(file));
        // The address must come back exactly as typed, umlauts included.
        Assert.Equal(email, mail.RootElement.GetProperty("to").GetString());
        Assert.Equal(lang.ToUpperInvariant(), mail.RootElement.GetProperty("language").GetString());
        Assert.Equal("ZAV-Marker", mail.RootElement.GetProperty("marker").GetString());
        var subject = mail.RootElement.GetProperty("subject").GetString();
        Assert.Equal(lang == "DE" ? "Ihr Marker für die Ausstellung" : "Your marker for the exhibition", subject);
    }

    [Fact]
    public async Task Each_request_gets_its_own_outbox_file()
    {
        await using var host = await DemoHost.StartAsync();

        // Three requests stay below the default limit of five a minute; a longer loop here would
        // run into 429.
        for (var i = 0; i < 3; i++)
        {
            (await host.Client.PostAsync(Script, Form(("email", $"gast{i}@example.org"), ("lang", "DE")))).EnsureSuccessStatusCode();
        }

        // GetFiles promises no order, so the addresses are sorted before the lists are compared.
        var recipients = Directory.GetFiles(host.Outbox)
            .Select(f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.GetProperty("to").GetString())
            .Order();
        Assert.Equal(["gast0@example.org", "gast1@example.org", "gast2@example.org"], recipients);
    }

    /// <summary>
    /// Spaces and line ends at the edges must lead to refusal, not to trimming. The row with Bcc
    /// matters most: a line break let through into a mail header could add a recipient. The comma
    /// row would likewise turn one address into two.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("kein-at-zeichen.de")]
    [InlineData("a@b")]
    [InlineData("a@b.c")]
    [InlineData(" besucher@example.org")]
    [InlineData("besucher@example.org\n")]
    [InlineData("besucher@example.org\r\nBcc: alle@example.org")]
    [InlineData("zwei worte@example.org")]
    [InlineData("a..b@example.org")]
    [InlineData(".a@example.org")]
    [InlineData("a@-example.org")]
    [InlineData("\"quoted\"@example.org")]
    [InlineData("<script>@example.org")]
    [InlineData("a@example.org,b@example.org")]
    public async Task Rejects_an_invalid_address_and_writes_nothing(string email)
    {
        await using var host = await DemoHost.StartAsync();

        using var response = await host.Client.PostAsync(Script, Form(("email", email), ("lang", "DE")));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(DemoHost.Snapshot(host.Outbox));
    }

    [Fact]
    public async Task Rejects_an_address_longer_than_mail_allows()
    {
        await using var host = await DemoHost.StartAsync();
        // 60 + 1 + 243 + 3 = 307 characters, where 243 is four labels of 60 with three dots. The
        // local part stays within 64 and each label within 63, so the total length is the one
        // thing wrong.
        var email = new string('a', 60) + "@" + string.Join(".", Enumerable.Repeat(new string('b', 60), 4)) + ".de";

        using var response = await host.Client.PostAsync(Script, Form(("email", email), ("lang", "DE")));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(DemoHost.Snapshot(host.Outbox));
    }

    /// <summary>
    /// Each array lists keys and values in turn. The rows lack the address, lack the language, name
    /// an unknown language and give the address twice.
    /// </summary>
    public static TheoryData<string[]> BadForms => new()
    {
        new[] { "lang", "DE" },
        new[] { "email", "gast@example.org" },
        new[] { "email", "gast@example.org", "lang", "FR" },
        new[] { "email", "gast@example.org", "email", "zweiter@example.org", "lang", "DE" },
    };

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task Rejects_missing_or_repeated_fields_and_unknown_languages(string[] pairs)
    {
        await using var host = await DemoHost.StartAsync();
        // Cuts the flat list into pairs: "email", "a", "lang", "DE" becomes (email, a) and (lang,
        // DE). An array of odd length would fail at p[1].
        var fields = pairs.Chunk(2).Select(p => (p[0], p[1])).ToArray();

        using var response = await host.Client.PostAsync(Script, Form(fields));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(DemoHost.Snapshot(host.Outbox));
    }

    [Fact]
    public async Task Rejects_a_multipart_body_and_a_get()
    {
        await using var host = await DemoHost.StartAsync();
        // Both fields hold valid values, so the refusal can only come from the kind of body.
        var multipart = new MultipartFormDataContent { { new StringContent("gast@example.org"), "email" }, { new StringContent("DE"), "lang" } };

        using var post = await host.Client.PostAsync(Script, multipart);
        using var get = await host.Client.GetAsync(Script + "?email=gast@example.org&lang=DE");

        Assert.Equal(HttpStatusCode.BadRequest, post.StatusCode);
        // The query carries valid values too, so it is the method that is refused.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
        Assert.Empty(DemoHost.Snapshot(host.Outbox));
    }
}
