/*
 * Checks the catalogue endpoint and the media files it points to, through real HTTP requests to a
 * demo host started for each case. The tests cover which Basic credentials are accepted, how media
 * addresses are written into the JSON, and that each address delivers the file on disk. Requests
 * that need access build their header with DemoHost.Basic, while refused or deliberately different
 * headers are put together here with B64.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace ContentHost.Tests;

public sealed class CatalogueTests
{
    /// <summary>
    /// Each entry breaks one thing: no header, wrong user, wrong password, one character too many,
    /// one too few, no colon, invalid base64, and the right credentials under the wrong scheme. The
    /// two near misses would catch a comparison that looks only at a prefix.
    /// </summary>
    public static TheoryData<string?> RefusedAuthorizations => new()
    {
        null,
        $"Basic {B64($"guest:{ContentHostOptions.DemoApiPassword}")}",
        $"Basic {B64("api:wrong")}",
        $"Basic {B64($"api:{ContentHostOptions.DemoApiPassword}x")}",
        $"Basic {B64($"api:{ContentHostOptions.DemoApiPassword[..^1]}")}",
        $"Basic {B64("api")}",
        "Basic not-base64!",
        $"Bearer {B64($"api:{ContentHostOptions.DemoApiPassword}")}",
    };

    [Theory]
    [MemberData(nameof(RefusedAuthorizations))]
    public async Task Refuses_missing_or_wrong_credentials_with_a_basic_challenge(string? authorization)
    {
        await using var host = await DemoHost.StartAsync();
        var request = new HttpRequestMessage(HttpMethod.Get, "api/exhibit");
        if (authorization is not null)
        {
            // Skips the client's header parsing, so that malformed values also reach the host as
            // written.
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        using var response = await host.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        var challenge = Assert.Single(response.Headers.WwwAuthenticate);
        Assert.Equal("Basic", challenge.Scheme);
        Assert.StartsWith("realm=\"", challenge.Parameter);
        // A refusal must not carry catalogue data in its body; the name is that of a demo exhibit.
        Assert.DoesNotContain("Amphora", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Serves_the_catalogue_with_media_urls_on_this_host()
    {
        await using var host = await DemoHost.StartAsync();

        using var response = await host.GetCatalogueAsync(DemoHost.Basic("api", ContentHostOptions.DemoApiPassword));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var text = await response.Content.ReadAsStringAsync();
        // The placeholder must have been replaced by the host's address before the catalogue goes
        // out.
        Assert.DoesNotContain("{host}", text);
        using var catalogue = JsonDocument.Parse(text);
        var urls = CatalogueMedia.Urls(catalogue.RootElement).ToList();
        // Needed because Assert.All passes on an empty list, which would hide a catalogue without
        // any media.
        Assert.NotEmpty(urls);
        Assert.All(urls, url => Assert.StartsWith(host.Server.BaseUrl + "/media/", url));
    }

    [Fact]
    public async Task Accepts_a_password_outside_ascii_encoded_as_latin1()
    {
        const string password = "Schlüssel-ß";
        await using var host = await DemoHost.StartAsync(o => o.ApiPassword = password);

        // The same password gives different bytes in the two requests: "ü" is the single byte FC
        // in Latin-1 but C3 BC in UTF-8. Only the first form may be accepted.
        using var latin1 = await host.GetCatalogueAsync(DemoHost.Basic("api", password));
        using var utf8 = await host.GetCatalogueAsync(new AuthenticationHeaderValue("Basic", B64($"api:{password}")));

        Assert.Equal(HttpStatusCode.OK, latin1.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, utf8.StatusCode);
    }

    [Fact]
    public async Task Writes_the_configured_public_url_into_media_addresses()
    {
        // The configured address ends in a slash, while the expected prefix has just one before
        // "media", so the host must not double it.
        await using var host = await DemoHost.StartAsync(o => o.PublicBaseUrl = "https://museum.example/");

        using var response = await host.GetCatalogueAsync(DemoHost.Basic("api", ContentHostOptions.DemoApiPassword));
        using var catalogue = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        Assert.All(CatalogueMedia.Urls(catalogue.RootElement), url => Assert.StartsWith("https://museum.example/media/", url));
    }

    [Fact]
    public async Task Every_media_url_of_the_catalogue_is_served_byte_for_byte()
    {
        await using var host = await DemoHost.StartAsync();
        using var response = await host.GetCatalogueAsync(DemoHost.Basic("api", ContentHostOptions.DemoApiPassword));
        using var catalogue = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        // Several entries may share a file, and fetching it once is enough.
        foreach (var url in CatalogueMedia.Urls(catalogue.RootElement).Distinct())
        {
            // The URL is used as the catalogue gives it, blanks included; the client escapes them.
            using var media = await host.Client.GetAsync(new Uri(url));
            Assert.Equal(HttpStatusCode.OK, media.StatusCode);
            var name = url[(url.LastIndexOf('/') + 1)..];
            var expected = await File.ReadAllBytesAsync(Path.Combine(host.ContentDirectory, "media", name));
            Assert.Equal(expected, await media.Content.ReadAsByteArrayAsync());
            Assert.Equal(expected.Length, media.Content.Headers.ContentLength);
            Assert.Equal(ExpectedType(name), media.Content.Headers.ContentType?.MediaType);
        }
    }

    /// <summary>
    /// The catalogue's source file lies beside the media folder, so these paths try to reach it
    /// directly, with dots and with encoded dots, thereby getting round the password. The first
    /// path is simply a missing file.
    /// </summary>
    [Theory]
    [InlineData("media/nothing.jpg")]
    [InlineData("media/../exhibit.json")]
    [InlineData("media/%2e%2e/exhibit.json")]
    [InlineData("exhibit.json")]
    public async Task Serves_nothing_outside_the_media_folder(string path)
    {
        await using var host = await DemoHost.StartAsync();

        using var response = await host.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// Throws on an unlisted extension, so a new kind of media in the demo content fails the test
    /// until its type is added here.
    /// </summary>
    private static string ExpectedType(string name) => Path.GetExtension(name) switch
    {
        ".jpg" => "image/jpeg",
        ".png" => "image/png",
        ".mp3" => "audio/mpeg",
        ".mp4" => "video/mp4",
        var other => throw new InvalidOperationException($"unexpected media type {other}"),
    };

    /// <summary>
    /// Encodes as UTF-8, which equals Latin-1 for plain ASCII text; the two differ only for
    /// characters beyond it.
    /// </summary>
    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
}
