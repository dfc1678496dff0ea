using Zovanteer.Engine.Platform;
using System.Globalization;
using System.Net.Http.Headers;

namespace Zovanteer.Engine.Web;

/// <summary>
/// A GET of a URL or a local file, or a form POST. Set it up, call <see cref="Send"/>, then poll
/// <see cref="IsDone"/> from the main thread (<c>yield return Wait.Until(() => transfer.IsDone)</c>). The work
/// runs on a network thread and publishes its result in one step when it ends, so nothing ever calls back
/// into game code. Refused connections, time-outs, error statuses and missing files all end with
/// <see cref="IsDone"/> true and a readable <see cref="Error"/>.
/// </summary>
public sealed class WebTransfer : IDisposable
{
    /// <summary>The longest a request may take when no time-out is set.</summary>
    public const int LongestTimeoutSeconds = 100;

    private readonly Uri? _url;
    private readonly string? _filePath;
    private readonly WebForm? _form;
    private readonly CancellationTokenSource _abort = new();
    private static readonly object FileReadsGate = new();
    private static int _fileReadsInFlight;
    private WebResult? _result;
    private int _timeoutSeconds;
    private bool _chunked = true;
    private bool _expectContinue = true;
    private bool _sent;

    private WebTransfer(string address, string method, Uri? url, string? filePath, WebForm? form)
    {
        Address = address;
        Method = method;
        _url = url;
        _filePath = filePath;
        _form = form;
    }

    /// <summary>
    /// A GET of an http(s) URL, or of a local file given as a path or a file:// URL. Other schemes are refused.
    /// </summary>
    public static WebTransfer Get(string urlOrPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(urlOrPath);
        if (Uri.TryCreate(urlOrPath, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return new WebTransfer(urlOrPath, "GET", uri, null, null);
            if (uri.IsFile) return new WebTransfer(urlOrPath, "GET", null, uri.LocalPath, null);
            throw new ArgumentException($"\"{urlOrPath}\" is neither a web address (http, https) nor a file path.", nameof(urlOrPath));
        }
        return new WebTransfer(urlOrPath, "GET", null, urlOrPath, null);
    }

    /// <summary>A POST of the form to an http(s) URL, URL-encoded in field order.</summary>
    public static WebTransfer PostForm(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"\"{url}\" is not a web address (http, https) a form can be posted to.", nameof(url));
        return new WebTransfer(url, "POST", uri, null, new WebForm(form.Fields));
    }

    public static WebTransfer PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) => PostForm(url, new WebForm(fields));

    /// <summary>
    /// A transfer that has already ended in a connection error with the given reason, for a request that could
    /// not be made at all (no usable address); callers then take their ordinary failure path.
    /// </summary>
    public static WebTransfer Failed(string address, string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(error);
        var transfer = new WebTransfer(address ?? "", "POST", null, null, null) { _sent = true };
        transfer.Publish(WebResult.Failed(error));
        return transfer;
    }

    public string Address { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>Whole seconds the transfer may take from <see cref="Send"/>; 0 means up to <see cref="LongestTimeoutSeconds"/>.</summary>
    public int TimeoutSeconds
    {
        get => _timeoutSeconds;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A time-out cannot be negative; 0 means none.");
            EnsureNotSent();
            _timeoutSeconds = value;
        }
    }

    /// <summary>Send a POST body in chunks (true) or with its length up front (false).</summary>
    public bool UseChunkedTransfer
    {
        get => _chunked;
        set { EnsureNotSent(); _chunked = value; }
    }

    /// <summary>Ask the server to confirm (100-continue) before a POST body is sent.</summary>
    public bool UseExpectContinue
    {
        get => _expectContinue;
        set { EnsureNotSent(); _expectContinue = value; }
    }

    public bool IsSent => _sent;

    public bool IsDone => Volatile.Read(ref _result) is not null;

    public WebOutcome Outcome => Volatile.Read(ref _result)?.Outcome ?? WebOutcome.Pending;

    /// <summary>The HTTP status of the reply; 200 for a file that was read; 0 with no reply.</summary>
    public int StatusCode => Volatile.Read(ref _result)?.StatusCode ?? 0;

    /// <summary>What went wrong, for people; null on success and while pending.</summary>
    public string? Error => Volatile.Read(ref _result)?.Error;

    /// <summary>The reply's body (also of an error status) or the file's text; empty while pending.</summary>
    public string Text => Volatile.Read(ref _result)?.Text ?? "";

    /// <summary>Starts the transfer. Returns this, for <c>var t = WebTransfer.Get(url).Send();</c></summary>
    public WebTransfer Send()
    {
        EnsureNotSent();
        _sent = true;
        var timeout = TimeSpan.FromSeconds(_timeoutSeconds > 0 ? _timeoutSeconds : LongestTimeoutSeconds);
        if (_filePath is not null)
        {
            lock (FileReadsGate) _fileReadsInFlight++;
        }
        _ = Task.Run(() => RunAsync(timeout));
        return this;
    }

    /// <summary>
    /// Blocks until every local-file GET sent so far has ended, or the limit has passed (false then). A host that
    /// must be deterministic (the headless host) calls it between frames, so a file sent for in one frame is read
    /// by the next one however the thread pool is scheduled. Web addresses are not waited for.
    /// </summary>
    public static bool WaitForFileReads(TimeSpan limit)
    {
        long deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (FileReadsGate)
        {
            while (_fileReadsInFlight > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(FileReadsGate, TimeSpan.FromMilliseconds(left))) return _fileReadsInFlight == 0;
            }
        }
        return true;
    }

    /// <summary>Stops a transfer under way; it ends as <see cref="WebOutcome.Aborted"/>.</summary>
    public void Abort()
    {
        if (!_sent)
        {
            _sent = true;
            Publish(WebResult.Aborted());
            return;
        }
        _abort.Cancel();
    }

    public void Dispose()
    {
        Abort();
    }

    private async Task RunAsync(TimeSpan timeout)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, _abort.Token);
        WebResult result;
        try
        {
            result = _filePath is not null
                ? await ReadFileAsync(_filePath, linked.Token).ConfigureAwait(false)
                : await ExchangeAsync(linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            result = WebResult.Aborted();
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            result = WebResult.Failed($"The request to {Address} timed out after {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s.");
        }
        catch (HttpRequestException e)
        {
            result = WebResult.Failed($"Cannot reach {Address}: {Describe(e)}");
        }
        catch (Exception e)
        {
            result = WebResult.Failed($"The request to {Address} failed: {Describe(e)}");
        }
        Publish(result);
        if (_filePath is not null)
        {
            lock (FileReadsGate)
            {
                _fileReadsInFlight--;
                Monitor.PulseAll(FileReadsGate);
            }
        }
    }

    private async Task<WebResult> ExchangeAsync(CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(_form is null ? HttpMethod.Get : HttpMethod.Post, _url);
        if (_form is not null)
        {
            request.Content = new FormUrlEncodedContent(_form.Fields);
            request.Headers.TransferEncodingChunked = _chunked;
            request.Headers.ExpectContinue = _expectContinue;
        }
        using var response = await SharedHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        string body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        if (status >= 400)
        {
            string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
            return new WebResult(WebOutcome.HttpError, status, $"HTTP {status}{reason} from {Address}", body);
        }
        return new WebResult(WebOutcome.Success, status, null, body);
    }

    /// <summary>The largest local file a request reads; beyond it the request fails with a clear error.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static async Task<WebResult> ReadFileAsync(string path, CancellationToken cancel)
    {
        try
        {
            string text = await BoundedFile.ReadTextAsync(path, MaxFileBytes, cancel).ConfigureAwait(false);
            return new WebResult(WebOutcome.Success, 200, null, text);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return WebResult.Failed($"File not found: {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WebResult.Failed($"Cannot read the file {Path.GetFullPath(path)}: {e.Message}");
        }
    }

    private void Publish(WebResult result) => Interlocked.CompareExchange(ref _result, result, null);

    private void EnsureNotSent()
    {
        if (_sent) throw new InvalidOperationException($"The request to {Address} was already sent; set it up before calling {nameof(Send)}.");
    }

    // The outer message alone is often "see inner exception"; the innermost one names the cause.
    private static string Describe(Exception e)
    {
        string text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!text.Contains(inner.Message, StringComparison.Ordinal)) text += " " + inner.Message;
        }
        return text;
    }

    private sealed record WebResult(WebOutcome Outcome, int StatusCode, string? Error, string Text)
    {
        public static WebResult Failed(string error) => new(WebOutcome.ConnectionError, 0, error, "");
        public static WebResult Aborted() => new(WebOutcome.Aborted, 0, "The request was aborted.", "");
    }
}
