namespace Zovanteer.Engine.Web;

public enum WebOutcome
{
    /// <summary>Not sent yet, or still under way.</summary>
    Pending,

    /// <summary>A reply with a status below 400, or a file that was read.</summary>
    Success,

    /// <summary>No usable reply: refused or failed connection, certificate refused, time-out, unreadable file.</summary>
    ConnectionError,

    /// <summary>The server replied with a status of 400 or more; the body is still available.</summary>
    HttpError,

    /// <summary>Stopped by <see cref="WebTransfer.Abort"/> or disposal before it finished.</summary>
    Aborted,
}
