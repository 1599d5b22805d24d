/*
 * Gives upload tests an FTP endpoint inside the test process. The constructor starts listening and
 * launches AcceptLoop, which hands each control connection to its own Session task. Login state,
 * current folder and passive listener belong to one session, while Commands, Files and the
 * connection count are shared between sessions and therefore use thread-safe types. An upload
 * needs USER, PASS, then PASV or EPSV, then STOR; its bytes appear in Files. Dispose cancels the
 * token that the pending accepts and reads wait on.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Guide.Tests.Transfer;

/// <summary>
/// A minimal FTP server on loopback for one login: passive mode, binary STOR into memory, and a
/// record of every command line received. It offers no TLS: "AUTH TLS" is refused.
/// </summary>
public sealed class TinyFtpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side. The real
    /// number is known only after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    // Taken once: sessions still running after Dispose must not ask the disposed source for it.
    private readonly CancellationToken stopping;
    /// <summary>
    /// Raised with Interlocked in the accept loop and read with Volatile from the test's thread.
    /// </summary>
    private int connections;

    /// <summary>
    /// The order matters: the token must be copied and the listener started before AcceptLoop runs,
    /// since the loop uses both.
    /// </summary>
    public TinyFtpServer(string user, string password)
    {
        stopping = stop.Token;
        User = user;
        Password = password;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public string User { get; }
    public string Password { get; }
    public int Port { get; }
    /// <summary>
    /// Counts control connections only; data connections arrive at a session's passive listener.
    /// </summary>
    public int Connections => Volatile.Read(ref connections);
    /// <summary>
    /// Holds whole lines in order of arrival, the argument of PASS included. Lines of parallel
    /// sessions may interleave.
    /// </summary>
    public ConcurrentQueue<string> Commands { get; } = new();
    /// <summary>Stored files by the path given to STOR.</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new();

    /// <summary>
    /// The path follows the port directly, so it has to begin with a slash.
    /// </summary>
    public string Url(string path) => $"ftp://127.0.0.1:{Port}{path}";

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling makes the pending accept throw, which is the normal way out of the loop.
            try { client = await listener.AcceptTcpClientAsync(stopping); }
            catch (Exception) { return; }
            Interlocked.Increment(ref connections);
            // Not awaited, so a second client is served while the first is still connected.
            _ = Task.Run(() => Session(client));
        }
    }

    private async Task Session(TcpClient client)
    {
        using var _ = client;
        TcpListener? passive = null;
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.UTF8);
            async Task Send(string line) => await stream.WriteAsync(Encoding.UTF8.GetBytes(line + "\r\n"));
            await Send("220 tiny ftp ready");
            string? user = null;
            bool loggedIn = false;
            string folder = "/";
            string? line;
            while ((line = await reader.ReadLineAsync(stopping)) != null)
            {
                Commands.Enqueue(line);
                // Splits at the first space only: "STOR my file.txt" gives the verb STOR and the
                // argument "my file.txt".
                int space = line.IndexOf(' ');
                string verb = (space < 0 ? line : line[..space]).ToUpperInvariant();
                string arg = space < 0 ? "" : line[(space + 1)..];
                switch (verb)
                {
                    case "USER": user = arg; await Send("331 Password required"); break;
                    case "PASS":
                        // The name given to USER is judged only here, so a wrong name and a wrong
                        // password get the same reply.
                        loggedIn = user == User && arg == Password;
                        await Send(loggedIn ? "230 Logged in" : "530 Login incorrect");
                        break;
                    case "AUTH": await Send("534 TLS not available"); break;
                    case "PWD": await Send("257 \"" + folder + "\" is the current folder"); break;
                    // The folder keeps a trailing slash so that STOR can simply append: "CWD /in"
                    // and then "STOR a.txt" stores "/in/a.txt".
                    case "CWD": folder = arg.EndsWith('/') ? arg : arg + "/"; await Send("250 Folder changed"); break;
                    case "TYPE" or "OPTS": await Send("200 OK"); break;
                    case "PASV" or "EPSV":
                        // Each passive request gets a fresh listener, and the previous one is
                        // stopped so its port is not held.
                        passive?.Stop();
                        passive = new TcpListener(IPAddress.Loopback, 0);
                        passive.Start();
                        int port = ((IPEndPoint)passive.LocalEndpoint).Port;
                        // PASV sends the port as two bytes: 50000 becomes 195,80, as 195 * 256 +
                        // 80 = 50000. EPSV sends the number as it is.
                        await Send(verb == "PASV"
                            ? $"227 Entering Passive Mode (127,0,0,1,{port / 256},{port % 256})"
                            : $"229 Entering Extended Passive Mode (|||{port}|)");
                        break;
                    case "STOR":
                        if (!loggedIn || passive == null) { await Send("530 Not logged in"); break; }
                        await Send("150 Ready for data");
                        using (var data = await passive.AcceptTcpClientAsync(stopping))
                        using (var received = new MemoryStream())
                        {
                            // The client marks the end of the file by closing the data connection,
                            // which is when the copy returns.
                            await data.GetStream().CopyToAsync(received, stopping);
                            // Stored before the 226 goes out, so a client that has seen the reply
                            // finds the file here. A second STOR to the same path replaces the
                            // first.
                            Files[arg.StartsWith('/') ? arg : folder + arg] = received.ToArray();
                        }
                        await Send("226 Transfer complete");
                        break;
                    case "QUIT": await Send("221 Bye"); return;
                    default: await Send("502 Not implemented"); break;
                }
            }
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
        catch (IOException) { }
        finally { passive?.Stop(); }
    }

    public void Dispose()
    {
        // Cancelled first, so that errors in sessions still running meet the filter in Session and
        // end quietly.
        stop.Cancel();
        listener.Dispose();
        stop.Dispose();
    }
}
