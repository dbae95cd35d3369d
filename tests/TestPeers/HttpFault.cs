namespace TestPeers;

/// <summary>How the local server spoils one answer.</summary>
public enum HttpFault
{
    /// <summary>The resource as put, whole.</summary>
    None,

    /// <summary>404, whatever is there.</summary>
    NotFound,

    /// <summary>500 with a short text body.</summary>
    ServerError,

    /// <summary>Headers and the first half of the body, then nothing more until the client gives up.</summary>
    StallMidBody,

    /// <summary>No answer at all until the client gives up.</summary>
    StallBeforeHeaders,

    /// <summary>Headers with the true length and half the body, then the connection is cut.</summary>
    DropMidBody,

    /// <summary>The whole body under a Content-Length larger than it, then the connection is cut.</summary>
    WrongContentLength,

    /// <summary>The whole length, with bytes in the middle overwritten (a zip that fails its checks).</summary>
    Damaged,

    /// <summary>The body in small pieces with a pause before each (<see cref="LocalHttpServer.SlowPause"/>).</summary>
    Slow,

    /// <summary>The answer's headers only after <see cref="LocalHttpServer.SlowPause"/>.</summary>
    SlowHeaders,
}
