using System.Buffers;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;

namespace Vantoro.Engine;

/// <summary>
/// One GET or form POST to an http(s) address, or a read of a local file (a "file://" address or a
/// plain path). It runs off the main thread once <see cref="SendWebRequest"/> is called; the main
/// thread polls <see cref="isDone"/> (or a task yields the request) and then reads the result.
/// Outcome flags: <see cref="isHttpError"/> when a server answered with a status of 400 or more;
/// <see cref="isNetworkError"/> for every failure that left no answer: unknown host, refused or
/// reset connection, a body cut short, timeout, abort, a missing or unreadable file, a download that
/// could not be written. A good file read reports <see cref="responseCode"/> 200; a failed one 0.
/// In download mode (<see cref="Download"/>) the body streams into a temporary file beside the
/// destination, which is renamed into place only when the whole body arrived; its MD5 is computed on the way
/// (<see cref="downloadMd5"/>), and a download can be queued to start the moment another one has received its
/// body (<see cref="SendAfter"/>). A download marked <see cref="resume"/> keeps the temporary file when it fails
/// and, when sent again, asks only for the rest with a range request (see <see cref="resume"/>).
/// </summary>
public sealed class WebRequest : IYieldInstruction, IDisposable
{
    /// <summary>Default <see cref="timeout"/>, in seconds.</summary>
    public const int DefaultTimeout = 30;

    /// <summary>Suffix of the temporary file a download writes before renaming it into place.</summary>
    public const string PartSuffix = ".part";

    private const int BufferSize = 128 * 1024;

    // Chunks of a download's body that may wait for the MD5 while reading goes on (at most 1 MB).
    private const int HashBacklog = 8;

    // A server's claimed length must not decide how much memory is taken before any byte arrives.
    private const long InitialCapacityLimit = 16 << 20;

    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly object mLock = new();
    private readonly CancellationTokenSource mCancel = new();
    private readonly KeyValuePair<string, string>[]? mForm;
    private int mStarted;
    private bool mFinished;
    private volatile bool mAborted;
    private volatile bool mDone;
    private long mBytes;
    private long mLength = -1;
    private long mCode;
    private bool mNetworkError;
    private bool mHttpError;
    private string? mError;
    private byte[] mData = [];
    private string? mText;
    private string? mMd5;
    private Action? mThen;
    private Action? mReceived;
    private bool mBodyReceived;
    private long mResumed;
    private long mMaxBytes;

    private WebRequest(string url, KeyValuePair<string, string>[]? form, string? destination)
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        mForm = form;
        downloadPath = destination;
    }

    /// <summary>A GET of <paramref name="url"/> (http, https, file or a plain path); the body is kept in memory.</summary>
    public static WebRequest Get(string url) => new(url, null, null);

    /// <summary>A POST of <paramref name="form"/> as application/x-www-form-urlencoded; null values are sent empty.</summary>
    public static WebRequest Post(string url, IDictionary<string, string> form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new(url, form.Select(p => new KeyValuePair<string, string>(p.Key, p.Value ?? "")).ToArray(), null);
    }

    /// <summary>A GET whose body streams to <paramref name="destinationPath"/>; memory use does not grow with its size.</summary>
    public static WebRequest Download(string url, string destinationPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(destinationPath);
        return new(url, null, Path.GetFullPath(destinationPath));
    }

    public string url { get; }

    /// <summary>The file a download writes, or null when the body is kept in memory.</summary>
    public string? downloadPath { get; }

    /// <summary>Seconds the request may go without progress (connecting, waiting for the answer, between body reads); 0 means no limit. Read when the request is sent.</summary>
    public int timeout { get; set; } = DefaultTimeout;

    /// <summary>
    /// For a download: a failed transfer keeps its temporary file (destination + <see cref="PartSuffix"/>), and a
    /// later request for the same destination asks only for the bytes after it ("Range: bytes=N-"). The answer is
    /// used as the rest only when it is a 206 whose range starts at N and whose total length is
    /// <see cref="expectedSize"/> (when that is known); a 200 is taken as the whole file from the start, and any
    /// other partial answer (a wrong start or total, 416) drops the temporary file and fetches the whole file once
    /// more. The MD5 always covers the whole file. Read when the request is sent.
    /// </summary>
    public bool resume { get; set; }

    /// <summary>The size the whole file must have, or -1 when unknown; a resumed answer with another total starts the file over.</summary>
    public long expectedSize { get; set; } = -1;

    /// <summary>Bytes of the file taken from an earlier attempt's temporary file instead of the network.</summary>
    public long resumedBytes => Interlocked.Read(ref mResumed);

    /// <summary>Seconds the whole request may take, however steadily bytes arrive; 0 means no limit. Read when the request is sent.</summary>
    public double deadline { get; set; }

    /// <summary>
    /// The most body bytes accepted; a longer body (or a longer stated length) fails at once as a network error,
    /// and a download's temporary file never grows past it. 0 means no limit. Read when the request is sent.
    /// </summary>
    public long maxBytes { get; set; }

    public bool isDone => mDone;

    public bool isNetworkError => mDone && mNetworkError;

    public bool isHttpError => mDone && mHttpError;

    /// <summary>The failure's text once done, or null when the request succeeded (or is still running).</summary>
    public string? error => mDone ? mError : null;

    /// <summary>The HTTP status (200 for a good file read) once known; 0 before that and on a network error.</summary>
    public long responseCode => Interlocked.Read(ref mCode);

    /// <summary>Body bytes received so far over the network (a resumed download's earlier bytes are in <see cref="resumedBytes"/>).</summary>
    public long downloadedBytes => Interlocked.Read(ref mBytes);

    /// <summary>0..1: the share of a body of known length received so far; 1 once done successfully.</summary>
    public float downloadProgress
    {
        get
        {
            if (mDone && mError == null) return 1f;
            var length = Interlocked.Read(ref mLength);
            if (length <= 0) return 0f;
            var resumed = Interlocked.Read(ref mResumed);
            return (float)Math.Clamp((double)(resumed + Interlocked.Read(ref mBytes)) / (resumed + length), 0, 1);
        }
    }

    /// <summary>The body once done (also the body of an HTTP error answer); empty before that and in download mode.</summary>
    public byte[] data => mDone ? mData : [];

    /// <summary>The MD5 of the downloaded file as 32 lower-case hex digits; null unless a download completed.</summary>
    public string? downloadMd5 => mDone && mError == null ? mMd5 : null;

    /// <summary>The body as UTF-8 text without a byte order mark; empty until done.</summary>
    public string text => mDone ? mText ??= DecodeText(mData) : "";

    /// <summary>Sending a request that was never sent, so a task that yields it cannot wait forever.</summary>
    public bool KeepWaiting
    {
        get
        {
            SendWebRequest();
            return !mDone;
        }
    }

    /// <summary>Starts the request on a background thread; later calls do nothing. Returns this request.</summary>
    public WebRequest SendWebRequest()
    {
        if (Interlocked.Exchange(ref mStarted, 1) == 0)
        {
            var seconds = timeout;
            mMaxBytes = maxBytes;
            var whole = deadline;
            _ = Task.Run(() => RunAsync(seconds, whole));
        }
        return this;
    }

    /// <summary>
    /// Sends this request from the background as soon as <paramref name="previous"/> has received its whole body
    /// without error, while the previous one still finishes its MD5; a previous that fails before that leaves this
    /// one unsent. When <paramref name="previous"/> ends as anything but a completed download whose MD5 is
    /// <paramref name="expectedMd5"/>, this request is aborted unless it has already finished. Returns this request.
    /// </summary>
    public WebRequest SendAfter(WebRequest previous, string expectedMd5)
    {
        ArgumentNullException.ThrowIfNull(previous);
        previous.WhenReceived(() => SendWebRequest());
        previous.WhenDone(() =>
        {
            if (previous.downloadMd5 != expectedMd5) Dispose();
        });
        return this;
    }

    /// <summary>Cancels an unfinished request; it then ends as a network error "Request aborted".</summary>
    public void Dispose()
    {
        lock (mLock)
        {
            if (mFinished) return;
            mAborted = true;
            mCancel.Cancel();
        }
        if (Interlocked.Exchange(ref mStarted, 1) == 0) Finish(0, networkError: true, "Request aborted", []);
    }

    /// <summary>Runs <paramref name="action"/> once the request is done: on the thread that finishes it, or at once when it already is.</summary>
    public void WhenDone(Action action)
    {
        lock (mLock)
        {
            if (!mDone)
            {
                mThen += action;
                return;
            }
        }
        action();
    }

    private void WhenReceived(Action action)
    {
        lock (mLock)
        {
            if (!mBodyReceived)
            {
                if (!mDone) mReceived += action;
                return;
            }
        }
        action();
    }

    private void BodyReceived()
    {
        Action? received;
        lock (mLock)
        {
            mBodyReceived = true;
            received = mReceived;
            mReceived = null;
        }
        received?.Invoke();
    }

    private async Task RunAsync(int timeoutSeconds, double deadlineSeconds)
    {
        using var deadline = deadlineSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(deadlineSeconds)) : null;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(mCancel.Token, deadline?.Token ?? CancellationToken.None);
        var token = linked.Token;
        var temp = downloadPath == null ? null : downloadPath + PartSuffix;
        (long Code, bool NetworkError, string? Error, byte[] Body) outcome;
        try
        {
            RestartTimeout(timeoutSeconds);
            outcome = TryGetLocalPath(out var localPath)
                ? await ReadFileAsync(localPath, temp, timeoutSeconds, token)
                : await SendHttpAsync(temp, timeoutSeconds, token);
        }
        catch (OperationCanceledException)
        {
            outcome = (0, true, mAborted ? "Request aborted"
                : deadline?.IsCancellationRequested == true ? $"Request deadline of {deadlineSeconds:0.#} s passed" : "Request timeout", []);
        }
        catch (Exception e)
        {
            outcome = (0, true, e.Message, []);
        }
        if (temp != null && outcome.Error != null && !resume) TryDelete(temp);
        lock (mLock)
        {
            mFinished = true;
            mCancel.Dispose();
        }
        Finish(outcome.Code, outcome.NetworkError, outcome.Error, outcome.Body);
    }

    private bool TryGetLocalPath(out string path)
    {
        path = url;
        if (!url.Contains("://")) return true;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            throw new ArgumentException($"Invalid address: {url}");
        if (uri.IsFile)
        {
            path = uri.LocalPath;
            return true;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"Unsupported address scheme: {url}");
        return false;
    }

    private async Task<(long, bool, string?, byte[])> ReadFileAsync(string path, string? temp, int timeoutSeconds, CancellationToken token)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (0, true, $"Cannot read file '{path}': {e.Message}", []);
        }
        await using (file)
        {
            Interlocked.Exchange(ref mLength, file.Length);
            var body = await ReceiveBodyAsync(file, file.Length, temp, 0, timeoutSeconds, token);
            return (200, false, null, body);
        }
    }

    private async Task<(long, bool, string?, byte[])> SendHttpAsync(string? temp, int timeoutSeconds, CancellationToken token)
    {
        var have = resume && temp != null ? PartialLength(temp) : 0;
        while (true)
        {
            using var message = new HttpRequestMessage(mForm == null ? HttpMethod.Get : HttpMethod.Post, url);
            if (mForm != null) message.Content = new FormUrlEncodedContent(mForm);
            if (have > 0) message.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(have, null);
            using var response = await SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
            var code = (long)response.StatusCode;
            var length = response.Content.Headers.ContentLength ?? -1;
            if (have > 0 && (code == 416 || code == 206 && !ContinuesAt(response, have)))
            {
                // Not the rest of this file (a wrong range or total, or a range the server cannot satisfy): start over.
                TryDelete(temp!);
                have = 0;
                continue;
            }
            Interlocked.Exchange(ref mCode, code == 206 ? 200 : code);
            Interlocked.Exchange(ref mLength, length);
            // A resumed file counts its earlier bytes against the cap as well.
            if (mMaxBytes > 0 && length + (code == 206 ? have : 0) > mMaxBytes) return (code, true, TooLong(), []);
            RestartTimeout(timeoutSeconds);
            await using var stream = await response.Content.ReadAsStreamAsync(token);
            if (code >= 400)
            {
                // An error answer never becomes the downloaded file; in memory its body is kept for diagnosis.
                var errorBody = temp == null ? await ReceiveBodyAsync(stream, length, null, 0, timeoutSeconds, token) : [];
                return (code, false, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), errorBody);
            }
            return (code, false, null, await ReceiveBodyAsync(stream, length, temp, code == 206 ? have : 0, timeoutSeconds, token));
        }
    }

    // A partial answer that is exactly the bytes after the first <paramref name="have"/> of a file of the expected size.
    private bool ContinuesAt(HttpResponseMessage response, long have) =>
        response.StatusCode == HttpStatusCode.PartialContent
        && response.Content.Headers.ContentRange is { From: { } from, To: { } to, Length: { } total }
        && from == have && to == total - 1 && (expectedSize < 0 || total == expectedSize)
        && (response.Content.Headers.ContentLength ?? total - have) == total - have;

    private long PartialLength(string temp)
    {
        try
        {
            var length = File.Exists(temp) ? new FileInfo(temp).Length : 0;
            if (expectedSize < 0 || length < expectedSize) return length;
            TryDelete(temp);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Copies the body into memory, or into <paramref name="temp"/> and then onto the destination; with
    /// <paramref name="resumeAt"/> above 0 the body is the rest of the file after the temporary file's first bytes.
    /// </summary>
    private async Task<byte[]> ReceiveBodyAsync(Stream source, long length, string? temp, long resumeAt, int timeoutSeconds, CancellationToken token)
    {
        if (temp == null)
        {
            using var memory = new MemoryStream((int)Math.Clamp(length, 0, InitialCapacityLimit));
            await PumpAsync(source, memory, null, length, timeoutSeconds, token);
            return memory.ToArray();
        }
        Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        // Unbuffered synchronous writes of whole pump buffers: the background task owns the file, nothing to overlap.
        using (var file = new FileStream(temp, resumeAt > 0 ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.ReadWrite, FileShare.None, 0))
        {
            if (resumeAt > 0) await HashPrefixAsync(file, resumeAt, md5, token);
            await PumpAsync(source, file, md5, length, timeoutSeconds, token, BodyReceived);
        }
        // No fsync here: a killed process leaves at most the temporary name, and the caller makes its files
        // durable in one pass before it commits a list that names them.
        token.ThrowIfCancellationRequested();
        File.Move(temp, downloadPath!, overwrite: true);
        mMd5 = Convert.ToHexStringLower(md5.GetHashAndReset());
        return [];
    }

    /// <summary>Hashes the first <paramref name="count"/> bytes of a partial file and leaves it positioned after them, cutting anything beyond.</summary>
    private async Task HashPrefixAsync(FileStream file, long count, IncrementalHash md5, CancellationToken token)
    {
        file.SetLength(count);
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            long done = 0;
            while (done < count)
            {
                var read = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(BufferSize, count - done)), token);
                if (read == 0) throw new IOException("The partial download shrank while it was resumed.");
                md5.AppendData(buffer, 0, read);
                done += read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        Interlocked.Exchange(ref mResumed, count);
    }

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="sink"/>. With <paramref name="md5"/>, each chunk is
    /// hashed on another thread behind the reads (a bounded backlog of chunks), and <paramref name="received"/> runs
    /// once the whole body is in, before the last chunks are hashed.
    /// </summary>
    private async Task PumpAsync(Stream source, Stream sink, IncrementalHash? md5, long length, int timeoutSeconds, CancellationToken token, Action? received = null)
    {
        var backlog = md5 == null ? null : Channel.CreateBounded<(byte[] Chunk, int Count)>(
            new BoundedChannelOptions(HashBacklog) { SingleReader = true, SingleWriter = true });
        var hashing = backlog == null ? Task.CompletedTask : Task.Run(() => HashAsync(backlog, md5!), CancellationToken.None);
        try
        {
            long total = 0;
            while (true)
            {
                var chunk = ArrayPool<byte>.Shared.Rent(BufferSize);
                int read;
                try
                {
                    read = await source.ReadAsync(chunk.AsMemory(0, BufferSize), token);
                    if (read > 0) sink.Write(chunk, 0, read);
                }
                catch
                {
                    ArrayPool<byte>.Shared.Return(chunk);
                    throw;
                }
                if (read == 0 || backlog == null)
                {
                    ArrayPool<byte>.Shared.Return(chunk);
                    if (read == 0) break;
                }
                else if (!backlog.Writer.TryWrite((chunk, read)))
                {
                    // The hasher is behind by the whole backlog: reading waits for it rather than holding more memory.
                    await backlog.Writer.WriteAsync((chunk, read), CancellationToken.None);
                }
                total += read;
                if (mMaxBytes > 0 && total + Interlocked.Read(ref mResumed) > mMaxBytes) throw new IOException(TooLong());
                Interlocked.Add(ref mBytes, read);
                RestartTimeout(timeoutSeconds);
            }
            if (length >= 0 && total != length)
                throw new IOException($"The body ended after {total} of {length} bytes.");
            backlog?.Writer.TryComplete();
            received?.Invoke();
            await hashing;
        }
        finally
        {
            backlog?.Writer.TryComplete();
            await hashing;
        }
    }

    private static async Task HashAsync(Channel<(byte[] Chunk, int Count)> backlog, IncrementalHash md5)
    {
        try
        {
            await foreach (var (chunk, count) in backlog.Reader.ReadAllAsync())
            {
                md5.AppendData(chunk, 0, count);
                ArrayPool<byte>.Shared.Return(chunk);
            }
        }
        catch (Exception e)
        {
            // Closing the backlog makes the reading side fail instead of waiting for room that never comes.
            backlog.Writer.TryComplete(e);
            throw;
        }
    }

    private string TooLong() => $"The body is longer than the {mMaxBytes} bytes allowed.";

    private void RestartTimeout(int seconds)
    {
        if (seconds > 0) mCancel.CancelAfter(TimeSpan.FromSeconds(seconds));
    }

    private void Finish(long code, bool networkError, string? errorText, byte[] body)
    {
        Action? then;
        lock (mLock)
        {
            if (mDone) return;
            Interlocked.Exchange(ref mCode, code);
            mNetworkError = networkError;
            mHttpError = !networkError && code >= 400;
            mError = errorText;
            mData = body;
            mDone = true;
            then = mThen;
            mThen = null;
            mReceived = null;
        }
        then?.Invoke();
    }

    private static string DecodeText(byte[] bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        var start = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
