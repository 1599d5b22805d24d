using Platform.Tasks;

namespace Platform.Net;

/// <summary>The running send of a <see cref="WebRequest"/>; a task yields it to wait for completion.</summary>
public sealed class WebRequestOperation : IWaitable
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;

    /// <summary>The request's download progress, 0..1.</summary>
    public float Progress => Request.DownloadProgress;
}
