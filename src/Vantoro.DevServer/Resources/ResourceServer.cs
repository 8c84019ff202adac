using System.Buffers;
using Microsoft.AspNetCore.Http;

namespace Vantoro.DevServer.Resources;

/// <summary>
/// A static HTTP server on 127.0.0.1 for resource folders (the server configuration and the remote resource
/// folders), with faults injected per request path by tests. GET and HEAD only; query strings are ignored;
/// paths that would leave the root folder answer 404.
/// </summary>
public sealed class ResourceServer : IAsyncDisposable, IDisposable
{
    private readonly LoopbackHttpServer http;
    private readonly string root;
    private readonly Dictionary<string, ResourceFault> faults = new(StringComparer.Ordinal);
    private readonly List<string> requests = new();

    private ResourceServer(ResourceServerOptions options)
    {
        root = Path.GetFullPath(options.Root);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        foreach (var (path, fault) in options.Faults ?? new Dictionary<string, ResourceFault>()) faults[path] = fault;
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

    public void ClearRequests()
    {
        lock (requests) requests.Clear();
    }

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
        lock (requests) requests.Add(path);
        var response = context.Response;
        var aborted = context.RequestAborted;
        var fault = TakeFault(path);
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
        response.ContentType = path.EndsWith(".txt", StringComparison.Ordinal) || path.EndsWith(".sig", StringComparison.Ordinal) ? "text/plain; charset=utf-8" : "application/octet-stream";
        response.ContentLength = length;
        response.Headers.CacheControl = "no-store";
        if (HttpMethods.IsHead(context.Request.Method)) return;
        if (fault == null)
        {
            await response.SendFileAsync(file, aborted);
            return;
        }
        await SendFaultyBodyAsync(context, file, fault, aborted);
    }

    private static async Task SendFaultyBodyAsync(HttpContext context, string file, ResourceFault fault, CancellationToken aborted)
    {
        var chunk = Math.Max(1, fault.ChunkSize);
        var buffer = ArrayPool<byte>.Shared.Rent(chunk);
        try
        {
            await using var input = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
            long sent = 0;
            var limit = fault.DropAfterBytes ?? long.MaxValue;
            while (true)
            {
                var want = (int)Math.Min(chunk, limit - sent);
                var read = want <= 0 ? 0 : await input.ReadAsync(buffer.AsMemory(0, want), aborted);
                if (read == 0) break;
                if (fault.WrongBytes)
                    for (int i = 0; i < read; i++) buffer[i] = (byte)~buffer[i];
                await context.Response.Body.WriteAsync(buffer.AsMemory(0, read), aborted);
                await context.Response.Body.FlushAsync(aborted);
                sent += read;
                if (fault.ChunkDelay > TimeSpan.Zero) await Task.Delay(fault.ChunkDelay, aborted);
            }
            if (fault.DropAfterBytes is not null && sent < input.Length) context.Abort();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
