using Vantoro.Engine;
using Vantoro.Host.LuaApi;
using Vantoro.Lua;

// Runs one Lua script (its path the first argument) in a state with every host binding and a headless engine,
// printing what the script prints and each error the state logs; the last line says how the run ended.
// Options: --memory-limit MB caps the state's heap.
var script = File.ReadAllText(args[0]);
long? limit = null;
for (int i = 1; i + 1 < args.Length; i += 2)
    if (args[i] == "--memory-limit") limit = long.Parse(args[i + 1]) * 1024 * 1024;

using var engine = Engine.CreateHeadless(new EngineOptions());
using var lua = new LuaState(new LuaFileLoader(), new LuaStateOptions { MemoryLimit = limit });
lua.Log = message => Console.WriteLine("logged: " + message.Split('\n')[0]);
HostBindings.RegisterAll(lua);
// The script's print goes straight to standard output, unbuffered, so its lines come before the last line.
lua.DoString("io.stdout:setvbuf('no') print = function(...) local t = {} for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end io.write(table.concat(t, '\\t'), '\\n') end");
var results = lua.DoString(script, "probe");
lua.Collect();
Console.WriteLine(results == null ? "probe: failed" : "probe: finished");
return 0;
