/*
 * Sends multipart and URL-encoded forms through WebRequest to a loopback server and checks the
 * headers and body that arrive there. Bodies are taken apart with ASP.NET Core's own
 * MultipartReader and FormReader, so MultipartForm and PostForm are measured against an
 * independent parser. A request is set up, sent, and then polled by Wait.Done, and only after that
 * are its result and the server's record read. Two tests need no server and look at MultipartForm
 * alone.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class WebRequestPostTests
{
    /// <summary>
    /// Takes a multipart body apart in the order sent. FileName is null for a part that names no
    /// file.
    /// </summary>
    private static async Task<List<(string Name, string? FileName, string? ContentType, byte[] Content)>> ReadParts(byte[] body, string boundary)
    {
        var parts = new List<(string, string?, string?, byte[])>();
        var reader = new MultipartReader(boundary, new MemoryStream(body));
        for (var section = await reader.ReadNextSectionAsync(); section != null; section = await reader.ReadNextSectionAsync())
        {
            var disposition = ContentDispositionHeaderValue.Parse(section.ContentDisposition);
            using var content = new MemoryStream();
            // Copied before the next section is asked for, since the reader moves one stream
            // forward and cannot go back to an earlier part.
            await section.Body.CopyToAsync(content);
            parts.Add((disposition.Name.Value!, disposition.FileName.Value, section.ContentType, content.ToArray()));
        }
        return parts;
    }

    [Fact]
    public async Task Multipart_goes_out_with_its_length_and_boundary_and_intact_parts()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("stored"));
        // Bytes that look like multipart syntax must pass through untouched.
        byte[] file = [.. RandomNumberGenerator.GetBytes(200_000), .. "\r\n--\r\n"u8.ToArray(), 0, 255];
        var form = new MultipartForm();
        form.AddField("dataName", "ZAV-Worldmap.worldmap");
        form.AddField("note", "Grüße aus dem Museum");
        form.AddBinaryData("data", file);

        // Timeout and headers are set between making the request and Send.
        using var request = WebRequest.PostMultipart(server.BaseUrl + "/ZAV/Data/WorldMap/upload.php", form);
        request.Timeout = 30;
        request.Send();
        Wait.Done(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("stored", request.Text);
        Assert.Equal(1f, request.UploadProgress);
        var seen = Assert.Single(server.Received);
        Assert.Equal("POST", seen.Method);
        // The length is stated up front and matches the bytes received. Together with the missing
        // Transfer-Encoding this shows that the body was not sent in chunks.
        Assert.Equal(seen.Body.Length.ToString(CultureInfo.InvariantCulture), seen.Header("Content-Length"));
        Assert.Null(seen.Header("Transfer-Encoding"));
        Assert.Equal("multipart/form-data; boundary=" + form.Boundary, seen.Header("Content-Type"));
        // Letters and digits alone need no quotes in the Content-Type header, and 40 characters
        // stay under the 70 that multipart allows.
        Assert.Matches("^[A-Za-z0-9]{40}$", form.Boundary);

        // Latin-1 turns each byte into one character, so the random file bytes cannot upset the
        // search for the delimiters.
        string raw = Encoding.Latin1.GetString(seen.Body);
        Assert.StartsWith("--" + form.Boundary + "\r\n", raw);
        // The closing delimiter has two more dashes than the opening one, and the line break
        // before it belongs to the delimiter, not to the file.
        Assert.EndsWith("\r\n--" + form.Boundary + "--\r\n", raw);

        var parts = await ReadParts(seen.Body, form.Boundary);
        // Parts keep the order of the Add calls: two text fields, then the file.
        Assert.Equal(3, parts.Count);
        Assert.Equal(("dataName", (string?)null, "text/plain; charset=utf-8"), (parts[0].Name, parts[0].FileName, parts[0].ContentType));
        Assert.Equal("ZAV-Worldmap.worldmap", Encoding.UTF8.GetString(parts[0].Content));
        Assert.Equal("Grüße aus dem Museum", Encoding.UTF8.GetString(parts[1].Content));
        // With no name given, the field name "data" plus an extension chosen from the content
        // becomes the file name.
        Assert.Equal(("data", "data.dat", "application/octet-stream"), (parts[2].Name, parts[2].FileName, parts[2].ContentType));
        Assert.Equal(file, parts[2].Content);
    }

    /// <summary>
    /// The first two rows let the content decide. The third gives both values: its type wins over
    /// the detected image/png, and its quotes become %22 because a bare quote would end the quoted
    /// file name.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, "data.png", "image/png")]
    [InlineData(false, null, null, "data.dat", "application/octet-stream")]
    [InlineData(true, "photo \"1\".png", "image/x-test", "photo %221%22.png", "image/x-test")]
    public async Task File_part_name_and_type_follow_the_data_unless_given(bool png, string? fileName, string? mimeType, string expectedName, string expectedType)
    {
        // The second array shares only the first four bytes of the PNG signature. All eight are
        // needed to count as a picture, so it falls back to the .dat name and the general type.
        byte[] data = png ? [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3] : [0x89, 0x50, 0x4E, 0x47, 1, 2, 3];
        var form = new MultipartForm();
        form.AddBinaryData("data", data, fileName, mimeType);

        var parts = await ReadParts(form.Encode(), form.Boundary);

        var part = Assert.Single(parts);
        Assert.Equal(expectedName, part.FileName);
        Assert.Equal(expectedType, part.ContentType);
        Assert.Equal(data, part.Content);
    }

    /// <summary>
    /// A boundary shared by all forms could turn up inside a body that embeds another form, and
    /// would split it there.
    /// </summary>
    [Fact]
    public void Every_form_gets_its_own_boundary()
        => Assert.NotEqual(new MultipartForm().Boundary, new MultipartForm().Boundary);

    [Fact]
    public async Task Url_encoded_form_carries_fields_with_reserved_and_non_ascii_characters()
    {
        var fields = new Dictionary<string, string>();
        await using var server = await LoopbackServer.StartAsync(Reply.Text("sent"));
        // A plus sign left unescaped would be read back as a space.
        fields["email"] = "anna.müller+test@example.org";
        fields["lang"] = "DE";
        // Unescaped, this pair would arrive as three fields named a, b and w instead of one.
        fields["a&b=c"] = "x y%z&w=1";

        using var request = WebRequest.PostForm(server.BaseUrl + "/ZAV/SendMail/sendMail.php", fields);
        request.Send();
        Wait.Done(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        var seen = Assert.Single(server.Received);
        Assert.Equal("application/x-www-form-urlencoded", seen.Header("Content-Type"));
        Assert.NotNull(seen.Header("Content-Length"));
        var received = await new FormReader(Encoding.UTF8.GetString(seen.Body)).ReadFormAsync();
        // Dictionaries are compared by key and value, so the order of the fields on the wire does
        // not matter.
        Assert.Equal(fields, received.ToDictionary(f => f.Key, f => f.Value.ToString()));
    }

    [Fact]
    public async Task Content_type_set_on_a_post_replaces_the_form_type()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("stored"));
        using var request = WebRequest.PostForm(server.BaseUrl + "/", new Dictionary<string, string> { ["k"] = "v" });
        // Only the header changes: the body asserted below is still the encoded form, k=v.
        request.SetRequestHeader("Content-Type", "text/plain");
        request.Send();
        Wait.Done(request);

        var seen = Assert.Single(server.Received);
        Assert.Equal("text/plain", seen.Header("Content-Type"));
        Assert.Equal("k=v", Encoding.ASCII.GetString(seen.Body));
    }
}
