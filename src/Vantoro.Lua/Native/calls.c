/*
 * The host's calls into Lua that take only numbers, made whole in C so that a call costs one transition from
 * managed code: the handler and the kept function are read from the registry, the arguments pushed, the function
 * called protected (lua_pcall, never lua_call: no Lua error leaves this file) and a number result read.
 * Built by Vantoro.Lua's project with the system C compiler; the lua_* symbols bind to the LuaJIT the binding
 * loaded with global symbols before it opens this library.
 */
#include <lua.h>

/* Returned beside LuaJIT's own statuses. */
#define VANTORO_RESULT_ON_STACK (-1) /* the result is not a number: it stays at top + 2 for the caller to read */
#define VANTORO_STACK_OVERFLOW (-2)  /* no room for the call; nothing was pushed */

/* Shape bits above the argument count. */
#define NUMBER_RESULT 0x10
#define RESULT_KEPT 0x20

/*
 * Calls registry[function] with the first (shape & 7) of a, b, c, d, the message handler registry[traceback]
 * placed below the function, for no result, one read as a number (NUMBER_RESULT, converted as lua_tonumberx
 * does) or one left on the stack (RESULT_KEPT). *running (when not NULL) is set while Lua runs and restored after,
 * so a capped heap refuses only the scripts' own allocations. Returns the status in *status. On LUA_OK the stack is
 * as before and a number result is returned; otherwise the handler and the message (or the result) stay on top.
 */
double vantoro_call_numbers(lua_State *L, int traceback, int function, int shape, int *running, int *status,
                            double a, double b, double c, double d)
{
    int nargs = shape & 7, nresults = (shape & (NUMBER_RESULT | RESULT_KEPT)) ? 1 : 0, was = 0, isnum;
    double result = 0;
    if (!lua_checkstack(L, 6))
    {
        *status = VANTORO_STACK_OVERFLOW;
        return 0;
    }
    lua_rawgeti(L, LUA_REGISTRYINDEX, traceback);
    lua_rawgeti(L, LUA_REGISTRYINDEX, function);
    if (nargs > 0) lua_pushnumber(L, a);
    if (nargs > 1) lua_pushnumber(L, b);
    if (nargs > 2) lua_pushnumber(L, c);
    if (nargs > 3) lua_pushnumber(L, d);
    if (running) { was = *running; *running = 1; }
    *status = lua_pcall(L, nargs, nresults, -(nargs + 2));
    if (running) *running = was;
    if (*status != 0) return 0;
    if (nresults > 0)
    {
        if (shape & RESULT_KEPT) isnum = 0;
        else result = lua_tonumberx(L, -1, &isnum);
        if (!isnum)
        {
            *status = VANTORO_RESULT_ON_STACK;
            return 0;
        }
    }
    lua_settop(L, -(nresults + 2));
    return result;
}
