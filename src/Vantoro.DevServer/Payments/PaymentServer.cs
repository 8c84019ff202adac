using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Vantoro.DevServer.Payments;

/// <summary>
/// The game's order and verification servers for development and tests, on 127.0.0.1, with faults injected per
/// endpoint. POST "/order" takes the form userid, serverid, uid, platformid, channel, orderid and answers a new
/// order number; POST "/verify" answers "0" when its "orderno" field names an order this server issued and not yet
/// verified, else "1". A form that lacks a field answers 400 with the field's name.
/// </summary>
public sealed class PaymentServer : IAsyncDisposable, IDisposable
{
    public const string OrderPath = "/order";
    public const string VerifyPath = "/verify";
    public const string OrderNumberField = "orderno";

    public static readonly string[] OrderFields = ["userid", "serverid", "uid", "platformid", "channel", "orderid"];

    private readonly LoopbackHttpServer http;
    private readonly Dictionary<string, PaymentFault> faults = new(StringComparer.Ordinal);
    private readonly List<PaymentRequest> requests = new();
    // Order number → whether it has been verified.
    private readonly ConcurrentDictionary<string, bool> orders = new(StringComparer.Ordinal);
    private int sequence;

    private PaymentServer(int port) => http = new LoopbackHttpServer(port, HandleAsync);

    /// <summary>Starts the server on <paramref name="port"/> (0 = any free port); returns once it is bound.</summary>
    public static PaymentServer Start(int port) => new(port);

    public int Port => http.Port;

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}/";

    public string OrderUrl => $"http://127.0.0.1:{Port}{OrderPath}";

    public string VerifyUrl => $"http://127.0.0.1:{Port}{VerifyPath}";

    /// <summary>The forms received so far, oldest first.</summary>
    public IReadOnlyList<PaymentRequest> Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    /// <summary>Injects <paramref name="fault"/> into the answers of one endpoint (<see cref="OrderPath"/> or <see cref="VerifyPath"/>).</summary>
    public void SetFault(string path, PaymentFault fault)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(fault);
        lock (faults) faults[path] = fault;
    }

    public void ClearFaults()
    {
        lock (faults) faults.Clear();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public ValueTask DisposeAsync() => http.DisposeAsync();

    private PaymentFault? TakeFault(string path)
    {
        lock (faults)
        {
            if (!faults.TryGetValue(path, out var fault)) return null;
            if (fault.Times is int times)
            {
                if (times <= 1) faults.Remove(path);
                else faults[path] = fault with { Times = times - 1 };
            }
            return fault;
        }
    }

    private async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        var response = context.Response;
        var aborted = context.RequestAborted;
        if (path is not (OrderPath or VerifyPath))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            await response.WriteAsync("404 not found\n", aborted);
            return;
        }
        if (!HttpMethods.IsPost(context.Request.Method) || !context.Request.HasFormContentType)
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            await response.WriteAsync("a form POST is expected\n", aborted);
            return;
        }
        var form = await context.Request.ReadFormAsync(aborted);
        var fields = form.SelectMany(f => f.Value.Select(v => new KeyValuePair<string, string>(f.Key, v ?? ""))).ToArray();
        lock (requests) requests.Add(new PaymentRequest(path, fields));

        var fault = TakeFault(path);
        if (fault is not null && fault.Delay > TimeSpan.Zero) await Task.Delay(fault.Delay, aborted);
        if (fault is { Drop: true })
        {
            context.Abort();
            return;
        }
        if (fault?.Status is int status)
        {
            response.StatusCode = status;
            await response.WriteAsync($"{status} (injected)\n", aborted);
            return;
        }
        var (code, text) = path == OrderPath ? Order(form) : Verify(form);
        response.StatusCode = code;
        response.ContentType = "text/plain; charset=utf-8";
        await response.WriteAsync(fault?.Body ?? text, aborted);
    }

    private (int, string) Order(IFormCollection form)
    {
        if (OrderFields.FirstOrDefault(f => string.IsNullOrEmpty(form[f])) is { } missing) return (400, "missing field " + missing);
        var number = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + Interlocked.Increment(ref sequence).ToString("D6", CultureInfo.InvariantCulture);
        orders[number] = false;
        return (200, number);
    }

    private (int, string) Verify(IFormCollection form)
    {
        var number = form[OrderNumberField].ToString();
        if (number.Length == 0) return (400, "missing field " + OrderNumberField);
        // An order is paid once: a second verification of the same number is refused.
        return (200, orders.TryUpdate(number, true, false) ? "0" : "1");
    }
}
