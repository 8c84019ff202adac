/*
 * Exposes the engine's base object to Lua, with its name and destroyed flag as properties.
 * Lifetime and copying are functions of the class that take the object as an argument, so a script
 * writes Object.Destroy(o).
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Object": the engine's base of scene objects, components and assets.</summary>
internal static class ObjectBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<EngineObject>(lua, "Object", c =>
    {
        c.Property("name", o => o.name, (o, v) => o.name = v);
        c.Property("IsDestroyed", o => o.IsDestroyed);
        // Accepts null, so a script can test a reference without a nil check first.
        c.Function("IsAlive", (EngineObject? o) => EngineObject.IsAlive(o));
        c.Function("Destroy", (EngineObject? o) => EngineObject.Destroy(o));
        c.Function("Destroy", (EngineObject? o, float delay) => EngineObject.Destroy(o, delay));
        c.Function("DestroyImmediate", (EngineObject? o) => EngineObject.DestroyImmediate(o));
        c.Function("DontDestroyOnLoad", (EngineObject o) => EngineObject.DontDestroyOnLoad(o));
        c.Function("Instantiate", (EngineObject o) => EngineObject.Instantiate(o));
        c.Function("Instantiate", (EngineObject o, Transform? parent) => EngineObject.Instantiate(o, parent));
        // This form and the next both have three parameters, so the count alone can't tell them
        // apart: Transform and bool here, Vector3 and Quaternion there.
        c.Function("Instantiate", (EngineObject o, Transform? parent, bool inWorldSpace) => EngineObject.Instantiate(o, parent, inWorldSpace));
        c.Function("Instantiate", (EngineObject o, Vector3 position, Quaternion rotation) => EngineObject.Instantiate(o, position, rotation));
    });
}
