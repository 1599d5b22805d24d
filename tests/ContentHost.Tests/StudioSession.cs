/*
 * Plays one browser against the studio for the tests. The cookie container carries the session,
 * and GetAsync keeps the anti-forgery token of the page it reads, which PostAsync appends to the
 * next form; so fetch a page before posting a form that should pass. SaveObjectAsync fetches the
 * editor and hands its HTML to PostEditorAsync, which reads the fields back by regex, lays the
 * changes over them and posts them as multipart.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;

namespace ContentHost.Tests;

/// <summary>One browser's session with the studio: its cookies, and forms sent with the page's anti-forgery token.</summary>
internal sealed partial class StudioSession : IDisposable
{
    public const string Password = "Vitrine-2026";

    private readonly CookieContainer cookies = new();

    public StudioSession(DemoHost host, string acceptLanguage = "de-DE")
    {
        Host = host;
        // Redirects are not followed, so a caller sees the status and Location of the first
        // answer. The handler shares the container behind Cookies, which lets a test read or plant
        // cookies.
        Client = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false })
        {
            BaseAddress = new Uri(host.BaseUrl + "/"),
        };
        Client.DefaultRequestHeaders.AcceptLanguage.ParseAdd(acceptLanguage);
    }

    public DemoHost Host { get; }

    public HttpClient Client { get; }

    public CookieContainer Cookies => cookies;

    /// <summary>The anti-forgery token of the last page fetched.</summary>
    public string Token { get; private set; } = "";

    /// <summary>Adds the curator to the host's state folder.</summary>
    public static void AddCurator(DemoHost host, string name) =>
        Assert.Null(new ContentHost.Studio.CuratorAccounts(host.StateDirectory).Set(name, Password));

    public async Task<(HttpStatusCode Status, string Html)> GetAsync(string path)
    {
        using var response = await Client.GetAsync(path.TrimStart('/'));
        var html = await response.Content.ReadAsStringAsync();
        // A page without a token field leaves the previous Token in place.
        if (TokenField().Match(html) is { Success: true } m) Token = WebUtility.HtmlDecode(m.Groups[1].Value);
        return (response.StatusCode, html);
    }

    public async Task<HttpResponseMessage> SignInAsync(string name, string password = Password)
    {
        // The sign-in form needs its own token, hence the fetch. Afterwards Token still holds the
        // sign-in page's value until another page is read.
        await GetAsync("studio/anmelden");
        return await PostAsync("studio/anmelden", ("name", name), ("password", password));
    }

    public async Task<HttpResponseMessage> PostAsync(string path, params (string Name, string Value)[] fields)
    {
        var all = fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).Append(new("token", Token));
        return await Client.PostAsync(path.TrimStart('/'), new FormUrlEncodedContent(all));
    }

    /// <summary>The editor's form of an object as the page has it, with the given fields changed and files added.</summary>
    public async Task<HttpResponseMessage> SaveObjectAsync(string id, string action, IEnumerable<(string Name, string Value)>? fields = null,
        IEnumerable<(string Field, string FileName, byte[] Bytes, string Type)>? files = null, string? revision = null)
    {
        var (_, html) = await GetAsync("studio/objekt?id=" + Uri.EscapeDataString(id));
        return await PostEditorAsync(html, id, action, fields, files, revision);
    }

    /// <summary>
    /// Takes the HTML as an argument so that a test can post a page it read earlier, with the
    /// revision that page had.
    /// </summary>
    public async Task<HttpResponseMessage> PostEditorAsync(string editorHtml, string id, string action, IEnumerable<(string Name, string Value)>? fields = null,
        IEnumerable<(string Field, string FileName, byte[] Bytes, string Type)>? files = null, string? revision = null)
    {
        // One value per name, and the later write wins: page, then fields, then revision, then id
        // and action. Token is not added here, so the anti-forgery token has to be among the
        // fields read from the page.
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match m in InputField().Matches(editorHtml)) values[WebUtility.HtmlDecode(m.Groups[1].Value)] = WebUtility.HtmlDecode(m.Groups[2].Value);
        foreach (Match m in HiddenField().Matches(editorHtml)) values[WebUtility.HtmlDecode(m.Groups[1].Value)] = WebUtility.HtmlDecode(m.Groups[2].Value);
        foreach (Match m in TextArea().Matches(editorHtml)) values[WebUtility.HtmlDecode(m.Groups[1].Value)] = WebUtility.HtmlDecode(m.Groups[2].Value);
        foreach (var (name, value) in fields ?? []) values[name] = value;
        if (revision != null) values["revision"] = revision;
        values["id"] = id;
        values["action"] = action;
        // Written by hand, as a browser would, so that a file name may hold what HttpClient's headers refuse (NUL).
        const string boundary = "studio-form-boundary";
        var body = new MemoryStream();
        void Text(string text) => body.Write(Encoding.UTF8.GetBytes(text));
        foreach (var (name, value) in values) Text($"--{boundary}\r\nContent-Disposition: form-data; name=\"{name}\"\r\n\r\n{value}\r\n");
        foreach (var (field, fileName, bytes, type) in files ?? [])
        {
            Text($"--{boundary}\r\nContent-Disposition: form-data; name=\"{field}\"; filename=\"{fileName}\"\r\nContent-Type: {type}\r\n\r\n");
            body.Write(bytes);
            Text("\r\n");
        }
        // The closing boundary ends in two more dashes; without them the reader would wait for
        // another part.
        Text($"--{boundary}--\r\n");
        var form = new ByteArrayContent(body.ToArray());
        form.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data; boundary=" + boundary);
        return await Client.PostAsync("studio/objekt?id=" + Uri.EscapeDataString(id), form);
    }

    public async Task<string> BodyAsync(HttpResponseMessage response) => await response.Content.ReadAsStringAsync();

    public void Dispose() => Client.Dispose();

    [GeneratedRegex("name=\"token\" value=\"([^\"]*)\"")]
    private static partial Regex TokenField();

    /// <summary>
    /// Attribute order counts: an input matches just when id, name and value follow one another
    /// like this. One written otherwise is silently left out of the post.
    /// </summary>
    [GeneratedRegex("<input id=\"[^\"]*\" name=\"([^\"]*)\" value=\"([^\"]*)\"")]
    private static partial Regex InputField();

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]*)\" value=\"([^\"]*)\"")]
    private static partial Regex HiddenField();

    /// <summary>
    /// The content stops at the first "&lt;", which works because the page escapes that sign in a
    /// text.
    /// </summary>
    [GeneratedRegex("<textarea id=\"[^\"]*\" name=\"([^\"]*)\"[^>]*>([^<]*)</textarea>")]
    private static partial Regex TextArea();
}
