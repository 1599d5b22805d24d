/*
 * Pins the behaviour of GET requests over HTTP against a loopback server: progress, headers,
 * downloads to memory and file, error statuses, time limit, abort and broken transfers. A test
 * configures a request, calls Send and then polls with Wait, because the transfer runs while the
 * calling thread goes on. Where an intermediate state matters, a TaskCompletionSource holds the
 * server's reply back until the test has looked. Files go to a temporary folder that Dispose
 * deletes.
 */
using System.Security.Cryptography;
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class WebRequestGetTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("net-get-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task Get_to_memory_reports_progress_mid_body_then_body_status_and_headers()
    {
        byte[] body = RandomNumberGenerator.GetBytes(4000);
        // Continuations run asynchronously so that SetResult does not run the rest of the server's
        // reply on the test's thread.
        var half = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var server = await LoopbackServer.StartAsync(
            Reply.Bytes(body).WithHeader("X-Exhibit", "Amphora").PausedAfter(1000, half.Task));

        using var request = WebRequest.Get(server.BaseUrl + "/files/a.bin");
        var operation = request.Send();
        // The server pauses after 1000 bytes, so this state is stable and can be checked without a
        // race.
        Wait.Until(() => request.DownloadedBytes == 1000, "the first quarter of the body");

        Assert.False(operation.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        // Status is available as soon as the headers are in, well before the body is complete.
        Assert.Equal(200, request.ResponseCode);
        // 1000 of 4000 declared bytes is 0.25, compared to three decimals.
        Assert.Equal(0.25f, request.DownloadProgress, 3);
        // Partial content is not exposed; Data fills only when the request is done.
        Assert.Empty(request.Data);

        half.SetResult();
        Wait.Done(request);

        Assert.True(operation.IsDone);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.True(string.IsNullOrEmpty(request.Error));
        Assert.Equal(body, request.Data);
        Assert.Equal(4000UL, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
        // Header names are matched without regard to case.
        Assert.Equal("Amphora", request.GetResponseHeader("x-exhibit"));
        Assert.Equal("4000", request.GetResponseHeader("Content-Length"));
        // A missing header gives null, which differs from a header with an empty value.
        Assert.Null(request.GetResponseHeader("X-Missing"));
    }

    [Fact]
    public async Task Progress_stays_zero_while_the_length_is_unknown()
    {
        var rest = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A chunked reply carries no Content-Length, so there is no total to divide by.
        await using var server = await LoopbackServer.StartAsync(
            Reply.Text("first part, second part").InChunks().PausedAfter("first part, ".Length, rest.Task));

        using var request = WebRequest.Get(server.BaseUrl + "/");
        request.Send();
        Wait.Until(() => request.DownloadedBytes > 0, "the first chunk");
        // Bytes have arrived, yet progress stays 0 until the end is known and then jumps to 1.
        Assert.Equal(0f, request.DownloadProgress);
        Assert.False(request.IsDone);

        rest.SetResult();
        Wait.Done(request);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal("first part, second part", request.Text);
    }

    [Fact]
    public async Task Get_to_file_streams_the_body_into_a_new_folder_and_keeps_nothing_in_memory()
    {
        // A little over 3 MiB with an odd remainder, so the body takes many reads and the last is
        // unlikely to fill a buffer.
        byte[] body = RandomNumberGenerator.GetBytes(3 * 1024 * 1024 + 17);
        await using var server = await LoopbackServer.StartAsync(Reply.Bytes(body));
        // Data does not exist beforehand, so the request must create the folder.
        string target = Path.Combine(folder, "Data", "Temp_ZAV-Worldmap.worldmap");

        using var request = WebRequest.Get(server.BaseUrl + "/ZAV/Data/WorldMap/ZAV-Worldmap.worldmap");
        request.DownloadToFile(target);
        request.Send();
        Wait.Done(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal((ulong)body.Length, request.DownloadedBytes);
        Assert.Empty(request.Data);
        Assert.Equal(string.Empty, request.Text);
        Assert.Equal(body, File.ReadAllBytes(target));
    }

    [Fact]
    public async Task Headers_go_out_on_the_wire_including_content_type_on_a_get()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("{}"));

        using var request = WebRequest.Get(server.BaseUrl + "/api/exhibit");
        // .NET's HttpClient treats Content-Type as a content header and rejects it among the
        // request headers, so a GET without a body needs special care to send it.
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Authorization", "Basic old");
        // Setting a name again in different case replaces the earlier value; the server must see
        // just this one and not both.
        request.SetRequestHeader("authorization", "Basic YXBpOnNlY3JldA==");
        request.SetRequestHeader("X-Device", "desktop");
        request.Send();
        Wait.Done(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        var seen = Assert.Single(server.Received);
        Assert.Equal("GET", seen.Method);
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal("Basic YXBpOnNlY3JldA==", seen.Header("Authorization"));
        Assert.Equal("desktop", seen.Header("X-Device"));
        // Carrying a Content-Type must not make the GET announce a chunked body.
        Assert.Null(seen.Header("Transfer-Encoding"));
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(401, "HTTP/1.1 401 Unauthorized")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public async Task Error_status_sets_the_http_flag_and_text_and_keeps_the_body(int status, string text)
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("error page " + status, status));

        using var inMemory = WebRequest.Get(server.BaseUrl + "/x");
        inMemory.Send();
        // Both requests are started before either is awaited, so they also show that two can run
        // side by side.
        using var toFile = WebRequest.Get(server.BaseUrl + "/x");
        string target = Path.Combine(folder, "Temp_x");
        toFile.DownloadToFile(target);
        toFile.Send();
        Wait.Done(inMemory);
        Wait.Done(toFile);

        foreach (var request in new[] { inMemory, toFile })
        {
            Assert.Equal(WebRequestResult.ProtocolError, request.Result);
            Assert.True(request.IsHttpError);
            Assert.False(request.IsNetworkError);
            Assert.Equal(status, request.ResponseCode);
            // The error text is the status line, built from the code and its standard phrase.
            Assert.Equal(text, request.Error);
        }
        Assert.Equal("error page " + status, inMemory.Text);
        // A file target receives the error page too, so callers must check Result before using the
        // file.
        Assert.Equal("error page " + status, File.ReadAllText(target));
    }

    [Fact]
    public void Refused_connection_is_a_network_error_and_leaves_the_target_file_alone()
    {
        string target = Path.Combine(folder, "Temp_kept.json");
        // Existing content reveals whether the target is opened too early: creating it before a
        // response arrives would empty it.
        File.WriteAllText(target, "previous");

        using var request = WebRequest.Get(LoopbackServer.ClosedPort() + "/kept.json");
        request.DownloadToFile(target);
        request.Timeout = 10;
        request.Send();
        Wait.Done(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal("Cannot connect to destination host", request.Error);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("previous", File.ReadAllText(target));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Time_limit_covers_the_whole_request_and_ends_it_as_a_network_error(bool stallMidBody)
    {
        // Never finishes on its own; the client's limit must end the request.
        await using var server = await LoopbackServer.StartAsync(stallMidBody ? Reply.Endless(new byte[100], declared: 1000) : Reply.Silent);

        using var request = WebRequest.Get(server.BaseUrl + "/slow");
        // The limit is in seconds and covers the body as well; a limit on waiting for the headers
        // alone would leave the first case running.
        request.Timeout = 1;
        request.Send();
        Wait.Done(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Request timeout", request.Error);
        // When the stall comes mid-body the headers had already arrived, so their 200 remains
        // although the request failed.
        Assert.Equal(stallMidBody ? 200 : 0, request.ResponseCode);
    }

    [Fact]
    public async Task Abort_ends_a_running_request_at_once()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Silent);

        using var request = WebRequest.Get(server.BaseUrl + "/slow");
        request.Send();
        // Aborting before the request reached the server would test a different case, so wait
        // until it is in flight.
        Wait.Until(() => server.Received.Count > 0, "the server to get the request");
        request.Abort();

        // No waiting here: Abort itself must leave the request done, with its error already set.
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public async Task Body_cut_off_mid_transfer_leaves_the_partial_file_and_fails()
    {
        var cut = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        byte[] part = RandomNumberGenerator.GetBytes(400);
        // The reply declares 1000 bytes but ends after 400, and the end is held back until the
        // test releases it.
        await using var server = await LoopbackServer.StartAsync(Reply.Truncated(part, declared: 1000).PausedAfter(part.Length, cut.Task));
        string target = Path.Combine(folder, "Temp_cut.bin");
        File.WriteAllText(target, "an older, longer file that must not shine through ............");

        using var request = WebRequest.Get(server.BaseUrl + "/cut.bin");
        request.DownloadToFile(target);
        request.Send();
        // Without this wait the connection could break before all 400 bytes were read, and the
        // length of the partial file would vary.
        Wait.Until(() => request.DownloadedBytes == 400, "the first 400 bytes");
        cut.SetResult();
        Wait.Done(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // The file holds exactly the received bytes: old content is replaced, and the partial
        // result is kept rather than deleted.
        Assert.Equal(part, File.ReadAllBytes(target));
    }

    [Fact]
    public async Task Target_file_that_cannot_be_written_fails_the_request_instead_of_reporting_success()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("body"));
        string blocker = Path.Combine(folder, "Data");
        // A plain file occupies the name of the folder, so creating the folder for the target must
        // fail.
        File.WriteAllText(blocker, "a file where the folder should be");

        using var request = WebRequest.Get(server.BaseUrl + "/x");
        request.DownloadToFile(Path.Combine(blocker, "Temp_x"));
        request.Send();
        Wait.Done(request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        // A local write failure has its own result value but still sets the network flag, so
        // callers that check only the two flags notice it.
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal("Failed to write data", request.Error);
    }

    [Fact]
    public async Task A_request_is_configured_before_it_is_sent_and_sent_once()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("ok"));
        using var request = WebRequest.Get(server.BaseUrl + "/");

        Assert.False(request.IsDone);
        // Before Send the result is already InProgress; it does not tell an unsent request from a
        // running one.
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        // The length follows from the body, so it cannot be set by hand.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("Content-Length", "5"));
        // A line break in a value would begin a new header line, so it is refused when set and not
        // at sending.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-Bad", "a\r\nInjected: yes"));

        request.Send();
        // Send marks the request as sent before it returns, so these refusals hold whether or not
        // the reply has arrived.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
        Assert.Throws<InvalidOperationException>(() => request.Timeout = 3);
        Wait.Done(request);
        // The refused calls must not disturb the request that is already running.
        Assert.Equal("ok", request.Text);
    }
}
