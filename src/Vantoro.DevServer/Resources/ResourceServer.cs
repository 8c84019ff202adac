using System.Buffers;
using Microsoft.AspNetCore.Http;

namespace Vantoro.DevServer.Resources;

/// <summary>
/// A static HTTP server on 127.0.0.1 for resource folders (the server configuration and the remote resource
/// folders), with faults injected per request path by tests and an optional slow link (latency and a bandwidth
/// cap). GET and HEAD only; a single byte range ("Range: bytes=N-" or "bytes=N-M") is answered with 206;
/// query strings are ignored; paths that would leave the root folder answer 404.
/// </summary>
public sealed class ResourceServer : IAsyncDisposable, IDisposable
{
    private readonly LoopbackHttpServer http;
    private readonly string root;
    private readonly Dictionary<string, ResourceFault> faults = new(StringComparer.Ordinal);
    private readonly List<string> requests = new();
    private readonly List<string?> ranges = new();
    private volatile LinkState? link;

    private ResourceServer(ResourceServerOptions options)
    {
        root = Path.GetFullPath(options.Root);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        foreach (var (path, fault) in options.Faults ?? new Dictionary<string, ResourceFault>()) faults[path] = fault;
        SetLink(options.Link);
        http = new LoopbackHttpServer(options.Port, HandleAsync);
    }

    /// <summary>Starts serving <see cref="ResourceServerOptions.Root"/>; returns once the port is bound.</summary>
    public static ResourceServer Start(ResourceServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!Directory.Exists(options.Root)) throw new DirectoryNotFoundException("Resource root not found: " + options.Root);
        // A resource build's whole output holds its private signing key: only its published folder may be served.
        if (Directory.Exists(Path.Combine(options.Root, "private", "keys")))
            throw new InvalidOperationException($"{options.Root} holds a private signing key folder (private/keys) and is not served; serve the build's published folder ({Path.Combine(options.Root, "published")})");
        return new ResourceServer(options);
    }

    /// <summary>The bound port.</summary>
    public int Port => http.Port;

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}/";

    /// <summary>The folder served at "/", ending with a separator.</summary>
    public string Root => root;

    /// <summary>Paths of the requests received so far (without query), oldest first.</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    /// <summary>The "Range" header of each request received so far (null when it had none), in the order of <see cref="Requests"/>.</summary>
    public IReadOnlyList<string?> Ranges
    {
        get { lock (requests) return ranges.ToArray(); }
    }

    public void ClearRequests()
    {
        lock (requests)
        {
            requests.Clear();
            ranges.Clear();
        }
    }

    /// <summary>Puts a slow link in front of every later answer; null takes it away (plain loopback).</summary>
    public void SetLink(LinkShape? shape) =>
        link = shape == null ? null : new LinkState(shape, shape.BytesPerSecond > 0 ? new BandwidthCap(shape.BytesPerSecond) : null);

    /// <summary>Injects <paramref name="fault"/> into the answers for <paramref name="path"/> ("/remote/android/a.ab"); a path ending with "*" matches every path with that start.</summary>
    public void SetFault(string path, ResourceFault fault)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(fault);
        lock (faults) faults[path] = fault;
    }

    public void ClearFault(string path)
    {
        lock (faults) faults.Remove(path);
    }

    public void ClearFaults()
    {
        lock (faults) faults.Clear();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>Stops listening and ends open connections.</summary>
    public ValueTask DisposeAsync() => http.DisposeAsync();

    private ResourceFault? TakeFault(string path)
    {
        lock (faults)
        {
            var key = faults.ContainsKey(path) ? path
                : faults.Keys.Where(k => k.EndsWith('*') && path.StartsWith(k[..^1], StringComparison.Ordinal)).MaxBy(k => k.Length);
            if (key == null) return null;
            var fault = faults[key];
            if (fault.Times is int times)
            {
                if (times <= 1) faults.Remove(key);
                else faults[key] = fault with { Times = times - 1 };
            }
            return fault;
        }
    }

    private string? Resolve(string path)
    {
        var relative = path.TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains(':') || relative.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    private async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        var rangeHeader = context.Request.Headers.Range.Count > 0 ? context.Request.Headers.Range.ToString() : null;
        lock (requests)
        {
            requests.Add(path);
            ranges.Add(rangeHeader);
        }
        var response = context.Response;
        var aborted = context.RequestAborted;
        var shape = link;
        var fault = TakeFault(path);
        if (shape != null && shape.Shape.Latency > TimeSpan.Zero) await Task.Delay(shape.Shape.Latency, aborted);
        if (fault != null && fault.Delay > TimeSpan.Zero) await Task.Delay(fault.Delay, aborted);
        if (fault?.Status is int status)
        {
            response.StatusCode = status;
            await response.WriteAsync($"{status} (injected)\n", aborted);
            return;
        }
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        if (Resolve(path) is not { } file)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            await response.WriteAsync("404 not found\n", aborted);
            return;
        }
        var length = new FileInfo(file).Length;
        long offset = 0, count = length;
        if (rangeHeader != null && fault?.IgnoreRange != true)
        {
            if (!TryParseRange(rangeHeader, length, out offset, out count))
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = $"bytes */{length}";
                return;
            }
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = $"bytes {offset}-{offset + count - 1}/{length}";
        }
        response.ContentType = path.EndsWith(".txt", StringComparison.Ordinal) || path.EndsWith(".sig", StringComparison.Ordinal) ? "text/plain; charset=utf-8" : "application/octet-stream";
        response.ContentLength = count;
        response.Headers.CacheControl = "no-store";
        response.Headers.AcceptRanges = "bytes";
        if (HttpMethods.IsHead(context.Request.Method)) return;
        if (fault == null && shape?.Cap == null)
        {
            await response.SendFileAsync(file, offset, count, aborted);
            return;
        }
        await SendShapedBodyAsync(context, file, offset, count, fault ?? new ResourceFault(), shape?.Cap, aborted);
    }

    /// <summary>One range "bytes=N-" or "bytes=N-M" of a file of <paramref name="length"/> bytes; false when it is malformed or starts past the end.</summary>
    private static bool TryParseRange(string header, long length, out long offset, out long count)
    {
        offset = count = 0;
        if (!header.StartsWith("bytes=", StringComparison.Ordinal)) return false;
        var bounds = header["bytes=".Length..];
        var dash = bounds.IndexOf('-');
        if (dash <= 0 || bounds.Contains(',')) return false;
        if (!long.TryParse(bounds.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out offset) || offset >= length) return false;
        var last = length - 1;
        if (dash + 1 < bounds.Length
            && (!long.TryParse(bounds.AsSpan(dash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out last) || last < offset)) return false;
        count = Math.Min(last, length - 1) - offset + 1;
        return true;
    }

    private static async Task SendShapedBodyAsync(HttpContext context, string file, long offset, long count, ResourceFault fault, BandwidthCap? cap, CancellationToken aborted)
    {
        // Under a bandwidth cap writes stay small, so that concurrent answers interleave on the line.
        var chunk = Math.Max(1, cap == null ? fault.ChunkSize : Math.Min(fault.ChunkSize, 16 * 1024));
        var buffer = ArrayPool<byte>.Shared.Rent(chunk);
        try
        {
            await using var input = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
            input.Position = offset;
            long sent = 0;
            var limit = Math.Min(count, fault.DropAfterBytes ?? long.MaxValue);
            while (true)
            {
                var want = (int)Math.Min(chunk, limit - sent);
                var read = want <= 0 ? 0 : await input.ReadAsync(buffer.AsMemory(0, want), aborted);
                if (read == 0) break;
                if (fault.WrongBytes)
                    for (int i = 0; i < read; i++) buffer[i] = (byte)~buffer[i];
                if (cap != null) await cap.TakeAsync(read, aborted);
                await context.Response.Body.WriteAsync(buffer.AsMemory(0, read), aborted);
                await context.Response.Body.FlushAsync(aborted);
                sent += read;
                if (fault.ChunkDelay > TimeSpan.Zero) await Task.Delay(fault.ChunkDelay, aborted);
            }
            if (fault.DropAfterBytes is not null && sent < count)
            {
                // A moment for the client to read what was sent, so that it holds exactly that many bytes when the line drops.
                await Task.Delay(100, aborted);
                context.Abort();
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private sealed record LinkState(LinkShape Shape, BandwidthCap? Cap);
}
