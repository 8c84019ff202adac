/*
 * Carries debug protocol traffic both ways between one socket and the debugger. Run reads requests
 * and passes them to Handle, which answers at once where no debugger state is needed and wraps the
 * rest in OnMain or OnMainOrFail; those compute the body in a posted action and respond from it.
 * Stops and output travel the other way as events, through handlers that Run subscribes and Close
 * removes. Both directions share the sequence counter and the stream, so sending has to work from
 * more than one thread.
 */
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Vantoro.Lua.Debugging;

/// <summary>
/// One editor's connection: reads requests on its own thread and answers them, doing anything that touches Lua on
/// the main thread through <see cref="LuaDebugger.Post"/>. When the connection ends the game runs on.
/// </summary>
internal sealed class DebugAdapterSession
{
    /// <summary>
    /// Given in the "threads" answer and again in each stopped event; the two must agree for the
    /// editor to match them.
    /// </summary>
    const int ThreadId = 1;

    readonly LuaDebugger _debugger;
    readonly TcpClient _client;
    readonly DapStream _stream;
    /// <summary>
    /// Numbers responses and events alike; incremented atomically because the reading thread and
    /// posted actions both send. The first message gets 1.
    /// </summary>
    int _seq;
    /// <summary>
    /// Volatile because the reading loop, the server's HasClient check and Close can touch it from
    /// different threads.
    /// </summary>
    volatile bool _open = true;

    public DebugAdapterSession(LuaDebugger debugger, TcpClient client)
    {
        _debugger = debugger;
        _client = client;
        _stream = new DapStream(client.GetStream());
    }

    public bool IsOpen => _open;

    public void Run()
    {
        // Posted before the first request is read, so the handlers are queued ahead of anything
        // Handle posts. Armed then stays false until configurationDone.
        _debugger.Post(() =>
        {
            _debugger.Armed = false;
            _debugger.Stopped += OnStopped;
            _debugger.Output += OnOutput;
        });
        // The loop ends when Read returns null, when Close clears the flag or when the socket
        // fails; the finally block then detaches the session in each case.
        try
        {
            while (_open && _stream.Read() is { } message)
                if (message["type"]?.GetValue<string>() == "request") Handle(message);
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        finally { Close(); }
    }

    /// <summary>
    /// Reached from a disconnect request, from the end of Run and from the server's Dispose. After
    /// a disconnect the flag is already cleared, so the call in Run's finally block returns at
    /// once.
    /// </summary>
    public void Close()
    {
        if (!_open) return;
        _open = false;
        // Closing the socket also releases a reading thread that is blocked in Read.
        _client.Close();
        _debugger.Post(() =>
        {
            _debugger.Stopped -= OnStopped;
            _debugger.Output -= OnOutput;
            _debugger.ClientGone();
        });
    }

    void Handle(JsonObject request)
    {
        var command = request["command"]?.GetValue<string>() ?? "";
        var args = request["arguments"] as JsonObject ?? [];
        switch (command)
        {
            case "initialize":
                Respond(request, Capabilities());
                // Goes out after the response, as the protocol orders it: the editor answers with
                // its breakpoints and then configurationDone.
                Event("initialized", null);
                break;
            case "attach" or "launch":
                Respond(request, null);
                break;
            case "configurationDone":
                OnMain(request, () =>
                {
                    _debugger.Armed = true;
                    return null;
                });
                break;
            case "threads":
                Respond(request, new JsonObject { ["threads"] = new JsonArray(new JsonObject { ["id"] = ThreadId, ["name"] = "main" }) });
                break;
            case "setExceptionBreakpoints":
                // Evaluated here so that the posted action captures just the result. A missing or
                // empty filter list gives false and turns stopping on errors off.
                bool uncaught = args["filters"] is JsonArray filters && filters.Any(f => f?.GetValue<string>() == "uncaught");
                OnMain(request, () =>
                {
                    _debugger.StopOnError = uncaught;
                    return null;
                });
                break;
            case "setBreakpoints":
                OnMain(request, () => SetBreakpoints(args));
                break;
            case "stackTrace":
                OnMain(request, StackTrace);
                break;
            case "scopes":
                // A request without a frameId reads frame 0.
                int frame = args["frameId"]?.GetValue<int>() ?? 0;
                // The references handed out here come back from the editor as variablesReference
                // in a "variables" request.
                OnMain(request, () => new JsonObject
                {
                    ["scopes"] = new JsonArray(
                        Scope("Locals", _debugger.LocalsOf(frame), "locals"),
                        Scope("Upvalues", _debugger.UpvaluesOf(frame), null)),
                });
                break;
            case "variables":
                int reference = args["variablesReference"]?.GetValue<int>() ?? 0;
                OnMain(request, () => new JsonObject { ["variables"] = new JsonArray([.. _debugger.Variables(reference).Select(Variable)]) });
                break;
            case "evaluate":
                Evaluate(request, args);
                break;
            case "exceptionInfo":
                OnMain(request, () => new JsonObject
                {
                    ["exceptionId"] = "error", ["description"] = _lastError ?? "", ["breakMode"] = "unhandled",
                });
                break;
            case "continue" or "next" or "stepIn" or "stepOut":
                var step = command switch { "next" => StepKind.Over, "stepIn" => StepKind.In, "stepOut" => StepKind.Out, _ => StepKind.Continue };
                // The response is written before the resume is posted, so the editor sees its
                // answer ahead of a stopped event that the step causes.
                Respond(request, command == "continue" ? new JsonObject { ["allThreadsContinued"] = true } : null);
                _debugger.Post(() => _debugger.Resume(step));
                break;
            case "pause":
                Respond(request, null);
                _debugger.Post(_debugger.RequestPause);
                break;
            case "disconnect" or "terminate":
                // Has to precede Close, which shuts the socket the answer travels on.
                Respond(request, null);
                Close();
                break;
            default:
                Respond(request, null, $"'{command}' is not supported by this debugger");
                break;
        }
    }

    /// <summary>
    /// Text of the latest exception stop, kept for a later exceptionInfo request; stops of other
    /// kinds leave it unchanged.
    /// </summary>
    string? _lastError;

    /// <summary>
    /// Each flag promises something Handle implements, so the two change together. The filter name
    /// "uncaught" must match the one that setExceptionBreakpoints looks for.
    /// </summary>
    static JsonObject Capabilities() => new()
    {
        ["supportsConfigurationDoneRequest"] = true,
        ["supportsConditionalBreakpoints"] = true,
        ["supportsHitConditionalBreakpoints"] = true,
        ["supportsEvaluateForHovers"] = true,
        ["supportsExceptionInfoRequest"] = true,
        ["exceptionBreakpointFilters"] = new JsonArray(new JsonObject
        {
            ["filter"] = "uncaught", ["label"] = "Uncaught script errors", ["default"] = true,
        }),
    };

    JsonObject? SetBreakpoints(JsonObject args)
    {
        var path = args["source"]?["path"]?.GetValue<string>() ?? "";
        var requests = (args["breakpoints"] as JsonArray ?? []).OfType<JsonObject>().Select(b => new BreakpointRequest(
            b["line"]?.GetValue<int>() ?? 0, b["condition"]?.GetValue<string>(), b["hitCondition"]?.GetValue<string>())).ToList();
        var file = _debugger.FileOfPath(path);
        var result = new JsonArray();
        if (file == null)
        {
            // Every request still gets an entry, in order, because the editor matches results to
            // its breakpoints by position.
            foreach (var r in requests)
                result.Add(new JsonObject { ["verified"] = false, ["line"] = r.Line, ["message"] = $"{path} is not a script of this game" });
        }
        else
        {
            foreach (var bp in _debugger.SetBreakpoints(file, requests))
            {
                // The line sent is where the breakpoint stands, which can be later than the one
                // requested; the editor moves its marker accordingly.
                var o = new JsonObject { ["id"] = bp.Id, ["verified"] = bp.Verified, ["line"] = bp.Line };
                if (bp.Message != null) o["message"] = bp.Message;
                result.Add(o);
            }
        }
        return new JsonObject { ["breakpoints"] = result };
    }

    /// <summary>
    /// Sends the whole stack in one reply, so totalFrames equals the number of frames listed. Each
    /// id returns as the frameId of scopes and evaluate requests.
    /// </summary>
    JsonObject StackTrace()
    {
        var frames = new JsonArray();
        foreach (var f in _debugger.StackTrace())
        {
            var o = new JsonObject { ["id"] = f.Id, ["name"] = f.Name, ["line"] = f.Line, ["column"] = 1 };
            // A frame with a file but no path uses the file name for both; one without a file gets
            // no source and is shown dimmed.
            if (f.File != null) o["source"] = new JsonObject { ["name"] = f.File, ["path"] = f.Path ?? f.File };
            else o["presentationHint"] = "subtle";
            frames.Add(o);
        }
        return new JsonObject { ["stackFrames"] = frames, ["totalFrames"] = frames.Count };
    }

    void Evaluate(JsonObject request, JsonObject args)
    {
        var expression = args["expression"]?.GetValue<string>() ?? "";
        // Stays null when the request names no frame, unlike scopes, which falls back to 0.
        int? frame = args["frameId"]?.GetValue<int>();
        OnMainOrFail(request, () =>
        {
            var (ok, result) = _debugger.Evaluate(expression, frame);
            // On failure the result's value holds the error text, which becomes the message of a
            // failed response.
            return ok ? (new JsonObject { ["result"] = result.Value, ["type"] = result.Type, ["variablesReference"] = result.Reference }, null)
                : (null, result.Value);
        });
    }

    static JsonObject Scope(string name, int reference, string? hint)
    {
        var o = new JsonObject { ["name"] = name, ["variablesReference"] = reference, ["expensive"] = false };
        if (hint != null) o["presentationHint"] = hint;
        return o;
    }

    static JsonNode Variable(VariableInfo v) => new JsonObject
    {
        ["name"] = v.Name, ["value"] = v.Value, ["type"] = v.Type, ["variablesReference"] = v.Reference,
    };

    void OnStopped(DebugStop stop)
    {
        // Stored before the event goes out, since the editor may ask for exceptionInfo as soon as
        // it sees the stop.
        if (stop.Kind == StopKind.Exception) _lastError = stop.Text;
        var body = new JsonObject
        {
            ["reason"] = stop.Kind switch
            {
                StopKind.Breakpoint => "breakpoint", StopKind.Step => "step", StopKind.Pause => "pause", _ => "exception",
            },
            ["threadId"] = ThreadId,
            ["allThreadsStopped"] = true,
        };
        // Left out when no breakpoint caused the stop.
        if (stop.BreakpointId is { } id) body["hitBreakpointIds"] = new JsonArray(id);
        if (stop.Text != null)
        {
            body["description"] = "Uncaught script error";
            body["text"] = stop.Text;
        }
        Event("stopped", body);
    }

    /// <summary>
    /// The line break is added here because the editor's console prints output as it comes.
    /// </summary>
    void OnOutput(string line) => Event("output", new JsonObject { ["category"] = "console", ["output"] = line + "\n" });

    /// <summary>
    /// For answers that can fail just by throwing; the error part is null.
    /// </summary>
    void OnMain(JsonObject request, Func<JsonObject?> answer) => OnMainOrFail(request, () => (answer(), null));

    // Runs on the main thread (at the next frame, or at once while stopped) and answers from there.
    void OnMainOrFail(JsonObject request, Func<(JsonObject? Body, string? Error)> answer) => _debugger.Post(() =>
    {
        try
        {
            var (body, error) = answer();
            Respond(request, body, error);
        }
        catch (Exception e)
        {
            // Answers first, so the editor isn't left waiting for this request, then rethrows to
            // whoever runs the posted action.
            Respond(request, null, e.Message);
            throw;
        }
    });

    /// <summary>
    /// Success follows from the absence of an error. A request with seq 7 is answered with
    /// request_seq 7, which is how the editor pairs them when answers arrive out of order.
    /// </summary>
    void Respond(JsonObject request, JsonObject? body, string? error = null)
    {
        var o = new JsonObject
        {
            ["seq"] = Interlocked.Increment(ref _seq), ["type"] = "response",
            ["request_seq"] = request["seq"]?.GetValue<int>() ?? 0, ["command"] = request["command"]?.GetValue<string>(),
            ["success"] = error == null,
        };
        if (error != null) o["message"] = error;
        if (body != null) o["body"] = body;
        _stream.Write(o);
    }

    /// <summary>
    /// Events answer no request and so carry no request_seq; a null body, as with "initialized", is
    /// omitted.
    /// </summary>
    void Event(string name, JsonObject? body)
    {
        var o = new JsonObject { ["seq"] = Interlocked.Increment(ref _seq), ["type"] = "event", ["event"] = name };
        if (body != null) o["body"] = body;
        _stream.Write(o);
    }
}
