using System.Diagnostics;
using Platform.Net;

namespace Platform.Tests.Net;

/// <summary>Polls like the main thread does, with a generous real-time guard instead of timed assertions.</summary>
internal static class Wait
{
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    public static void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Guard) throw new TimeoutException("Gave up waiting for " + what);
            Thread.Sleep(2);
        }
    }

    public static WebRequest Done(WebRequest request)
    {
        Until(() => request.IsDone, "the request to finish: " + request.Url);
        return request;
    }
}
