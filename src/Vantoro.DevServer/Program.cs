/*
 * Reads the command line, starts the chosen servers in one process and keeps them running until
 * SIGTERM or SIGINT. Control passes through three stages: parsing into locals, checks that need
 * the whole command line, then starting the game, resource and payment servers in that order. Each
 * started server joins one list, which both the failure path and the normal shutdown dispose. The
 * exit code is 0 after help or a signalled stop, 2 for a bad command line and 1 when a server
 * fails to start.
 */
using System.Globalization;
using Vantoro.DevServer.Game;
using Vantoro.DevServer.Payments;
using Vantoro.DevServer.Resources;

// Vantoro development servers. Each server has its own options; a server runs when its port option is given.
const string Usage = """
    usage: Vantoro.DevServer [options]
      --game-port N           start the game server on 127.0.0.1:N (0 = any free port)
      --game-silent           game server: accept connections but never read or answer
      --game-split P1,P2,...  game server: cut every outgoing frame at these byte positions
      --game-garbage N        game server: send N random bytes to each new connection first
      --resource-port N       start the resource server on 127.0.0.1:N (0 = any free port)
      --root DIR              resource server: the folder to serve (the resource build's published folder)
      --latency-ms N          resource server: wait N milliseconds before each answer (a distant server)
      --bandwidth N           resource server: all answers together send at most N bytes per second
      --payment-port N        start the order and verification server on 127.0.0.1:N (POST /order, /verify)
    """;

// Null means the option was not given, which differs from 0: a port of 0 still starts the server,
// on any free port.
int? gamePort = null, resourcePort = null, paymentPort = null;
string? root = null;
int latencyMs = 0;
long bandwidth = 0;
var gameOptions = new GameServerOptions();

try
{
    for (int i = 0; i < args.Length; i++)
    {
        // Advances the loop's own index, so the loop does not read the value again as an option.
        // When the value is missing, i has not moved and the message still names the option.
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        // NumberStyles.None accepts digits only, so "-1" or "+5" throws FormatException and ends
        // in the usage text with exit code 2.
        int Number() => int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture);
        switch (args[i])
        {
            case "--game-port": gamePort = Number(); break;
            case "--game-silent": gameOptions.SilentOnConnect = true; break;
            // "3,10" becomes [3, 10]; an empty piece, as in "3,,10", fails to parse.
            case "--game-split": gameOptions.SplitAt = Value().Split(',').Select(p => int.Parse(p, NumberStyles.None, CultureInfo.InvariantCulture)).ToArray(); break;
            case "--game-garbage": gameOptions.GarbageOnConnect = Number(); break;
            case "--resource-port": resourcePort = Number(); break;
            case "--root": root = Value(); break;
            case "--latency-ms": latencyMs = Number(); break;
            case "--bandwidth": bandwidth = long.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture); break;
            case "--payment-port": paymentPort = Number(); break;
            case "--help" or "-h": Console.WriteLine(Usage); return 0;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}

// Runs after the loop because --root may come before or after --resource-port.
if (resourcePort is not null && (root is null || !Directory.Exists(root)))
{
    Console.Error.WriteLine($"--resource-port needs --root with an existing folder (got '{root}')");
    return 2;
}
if (gamePort is null && resourcePort is null && paymentPort is null)
{
    Console.Error.WriteLine("no server selected");
    Console.Error.WriteLine(Usage);
    return 2;
}

var servers = new List<IAsyncDisposable>();
// Set before each start, so that the shared catch below can tell which server failed.
var starting = "";
try
{
    if (gamePort is not null)
    {
        starting = $"the game server cannot listen on 127.0.0.1:{gamePort}";
        var game = GameServer.Start(gamePort.Value, gameOptions);
        SprotoCommands.Register(game);
        servers.Add(game);
        Console.WriteLine($"game server listening on 127.0.0.1:{game.Port}");
    }
    if (resourcePort is not null)
    {
        starting = $"the resource server cannot listen on 127.0.0.1:{resourcePort}";
        // Null means plain loopback. With only --latency-ms 50, BytesPerSecond stays 0 and the
        // resource server creates no bandwidth cap.
        var link = latencyMs > 0 || bandwidth > 0 ? new LinkShape { Latency = TimeSpan.FromMilliseconds(latencyMs), BytesPerSecond = bandwidth } : null;
        var resources = ResourceServer.Start(new ResourceServerOptions { Port = resourcePort.Value, Root = root!, Link = link });
        servers.Add(resources);
        Console.WriteLine($"resource server listening on {resources.BaseAddress} serving {Path.GetFullPath(root!)}");
    }
    if (paymentPort is not null)
    {
        starting = $"the order and verification server cannot listen on 127.0.0.1:{paymentPort}";
        var payments = PaymentServer.Start(paymentPort.Value);
        servers.Add(payments);
        Console.WriteLine($"order and verification server listening on {payments.BaseAddress}");
    }
}
catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentOutOfRangeException or IOException or InvalidOperationException)
{
    // A port such as 70000 parses as an int but reaches this point for the web servers, whose
    // constructor rejects anything above 65535.
    Console.Error.WriteLine($"dev server: {starting}: {e.Message}");
    foreach (var server in servers) await server.DisposeAsync();
    return 1;
}

// Completed by either signal handler. Setting Cancel there suppresses the default termination, so
// the disposal below gets to run, and TrySetResult tolerates a repeated signal.
var stop = new TaskCompletionSource();
// The web host takes SIGTERM for itself, so the process listens for the signals directly.
using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, e => { e.Cancel = true; stop.TrySetResult(); });
using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, e => { e.Cancel = true; stop.TrySetResult(); });
await stop.Task;
foreach (var server in servers) await server.DisposeAsync();
return 0;

// Kept internal so that projects referencing the dev servers keep their own Program.
internal partial class Program;
