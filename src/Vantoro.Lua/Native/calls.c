/*
 * The host's calls into Lua that take only numbers, made whole in C so that a call costs one transition from
 * managed code and as little else as a call through lua_pcall can: the handler, the kept function and the number
 * arguments are written straight into the stack slots above the top, the function called protected (lua_pcall,
 * never lua_call: no Lua error leaves this file) and a number result read straight from its slot.
 *
 * Stack slots and the top are not part of the C API, so the one layout this file knows (LuaJIT with 64-bit
 * references: 8-byte slots, the top and the end of the usable stack two pointers after the base in lua_State) is
 * checked against the API on a scratch state before anything relies on it (vantoro_layout_holds); when it does not
 * hold, the binding makes these calls through the C API call by call instead.
 *
 * Built by Vantoro.Lua's project with the system C compiler; the lua_* symbols bind to the LuaJIT the binding
 * loaded with global symbols before it opens this library.
 */
#include <stdint.h>
#include <string.h>
#include <lua.h>

/* Returned beside LuaJIT's own statuses. */
#define VANTORO_RESULT_ON_STACK (-1) /* the result is not a plain number: it stays at top + 2 for the caller to read */
#define VANTORO_STACK_OVERFLOW (-2)  /* no room for the call; nothing was pushed */

/* Shape bits above the argument count. */
#define NUMBER_RESULT 0x10
#define RESULT_KEPT 0x20

/* Room a call needs above the top: the handler, the function and four arguments. */
#define CALL_SLOTS 6

typedef uint64_t slot;

#define BASE(L) (*(slot **)((char *)(L) + 32))
#define TOP(L) (*(slot **)((char *)(L) + 40))
#define MAXSTACK(L) (*(slot **)((char *)(L) + 48))

/* The one NaN a slot may hold as a number: any other NaN pattern could read as a tagged value. */
#define CANONICAL_NAN 0xfff8000000000000ull

static slot number_slot(double v)
{
    slot s;
    memcpy(&s, &v, sizeof s);
    return v == v ? s : CANONICAL_NAN;
}

/* A slot holds a number when its top 17 bits are not one of the tags (those are all ones above a small type code). */
static int holds_number(slot s)
{
    return (uint32_t)((int64_t)s >> 47) < 0xfffffff2u;
}

/* The value on top of the stack as its slot: a copy of it written to another slot of the same state is that value. */
slot vantoro_top_slot(lua_State *L)
{
    return TOP(L)[-1];
}

/*
 * Calls function (a slot as vantoro_top_slot gave it, of a value kept alive by a registry reference) with the first
 * (shape & 7) of a, b, c, d, the message handler (a slot likewise) placed below it, for no result, one read as a
 * number (NUMBER_RESULT) or one left on the stack (RESULT_KEPT). *running (when not NULL) is set while Lua runs and
 * restored after, so a capped heap refuses only the scripts' own allocations. Returns the status in *status. On
 * LUA_OK the stack is as before and a number result is returned; otherwise the handler and the message (or the
 * result) stay on top.
 */
double vantoro_call_numbers(lua_State *L, slot handler, slot function, int shape, int *running, int *status,
                            double a, double b, double c, double d)
{
    int nargs = shape & 7, nresults = (shape & (NUMBER_RESULT | RESULT_KEPT)) ? 1 : 0, was = 0;
    double result = 0;
    slot *top = TOP(L), r;
    /* The C API keeps the top below the stack's end after every push; so do these writes. */
    if (MAXSTACK(L) - top <= CALL_SLOTS)
    {
        if (!lua_checkstack(L, CALL_SLOTS))
        {
            *status = VANTORO_STACK_OVERFLOW;
            return 0;
        }
        top = TOP(L);
    }
    top[0] = handler;
    top[1] = function;
    if (nargs > 0) top[2] = number_slot(a);
    if (nargs > 1) top[3] = number_slot(b);
    if (nargs > 2) top[4] = number_slot(c);
    if (nargs > 3) top[5] = number_slot(d);
    TOP(L) = top + 2 + nargs;
    if (running) { was = *running; *running = 1; }
    *status = lua_pcall(L, nargs, nresults, -(nargs + 2));
    if (running) *running = was;
    if (*status != 0) return 0;
    if (nresults > 0)
    {
        r = TOP(L)[-1];
        if ((shape & RESULT_KEPT) || !holds_number(r))
        {
            *status = VANTORO_RESULT_ON_STACK;
            return 0;
        }
        memcpy(&result, &r, sizeof result);
    }
    TOP(L) -= nresults + 1;
    return result;
}

static int probe_function(lua_State *L)
{
    (void)L;
    return 0;
}

/* Each kind of value pushed through the API must read as a number exactly when it is one. */
static int kinds_read_right(lua_State *L)
{
    static const double numbers[] = { 0.0, -0.0, 1.5, -1e300, 1.0 / 0.0, -1.0 / 0.0 };
    const slot odd_nan = 0xffff000000000001ull;
    double nan;
    int base = lua_gettop(L), k, ok = 1;
    memcpy(&nan, &odd_nan, sizeof nan);
    for (k = 0; k < (int)(sizeof numbers / sizeof numbers[0]); k++)
    {
        lua_pushnumber(L, numbers[k]);
        ok &= TOP(L)[-1] == number_slot(numbers[k]) && holds_number(TOP(L)[-1]);
    }
    lua_pushnumber(L, nan);
    ok &= TOP(L)[-1] == CANONICAL_NAN && number_slot(nan) == CANONICAL_NAN;
    lua_pushnil(L);
    lua_pushboolean(L, 0);
    lua_pushboolean(L, 1);
    lua_pushlightuserdata(L, &ok);
    lua_pushliteral(L, "probe");
    lua_newtable(L);
    lua_pushcfunction(L, probe_function);
    lua_newuserdata(L, 8);
    lua_pushthread(L);
    for (k = base + 1; k <= lua_gettop(L); k++)
        ok &= holds_number(TOP(L)[k - 1 - lua_gettop(L)]) == (lua_type(L, k) == LUA_TNUMBER);
    lua_settop(L, base);
    return ok;
}

/* Slots written here must be what the API then reads, and a slot copied must be the same value. */
static int writes_read_right(lua_State *L)
{
    int base = lua_gettop(L), ok;
    slot *top, function;
    lua_pushcfunction(L, probe_function);
    function = vantoro_top_slot(L);
    lua_settop(L, base);
    top = TOP(L);
    top[0] = number_slot(2.25);
    top[1] = function;
    TOP(L) = top + 2;
    ok = lua_gettop(L) == base + 2 && lua_type(L, -2) == LUA_TNUMBER && lua_tonumber(L, -2) == 2.25
        && lua_tocfunction(L, -1) == probe_function;
    TOP(L) -= 2;
    return ok && lua_gettop(L) == base;
}

/* Whether L's top, base and stack end sit where this file reads them, as seen through the API. */
static int stack_reads_right(lua_State *L)
{
    slot *top = TOP(L), *max = MAXSTACK(L);
    int room;
    if (top - BASE(L) != lua_gettop(L) || max < top) return 0;
    lua_pushnil(L);
    if (TOP(L) != top + 1 || MAXSTACK(L) != max) return 0;
    lua_pop(L, 1);
    room = (int)(max - top);
    if (!lua_checkstack(L, room + 50)) return 0;
    return TOP(L) - BASE(L) == lua_gettop(L) && MAXSTACK(L) - TOP(L) >= room + 50;
}

static int thread_holds(lua_State *L)
{
    return stack_reads_right(L) && kinds_read_right(L) && writes_read_right(L);
}

/*
 * Checks the layout this file relies on against the API, on L (a state of its own, for the probe) and on a
 * coroutine of it, with values on the stack so that the base and the top differ. Returns 1 when it holds.
 */
int vantoro_layout_holds(lua_State *L)
{
    lua_State *co;
    int ok;
    if (!lua_checkstack(L, 20)) return 0;
    lua_pushnil(L);
    lua_pushnil(L);
    ok = thread_holds(L);
    co = lua_newthread(L);
    if (ok && co != NULL && lua_checkstack(co, 20))
    {
        lua_pushnumber(co, 1);
        ok = thread_holds(co);
    }
    else ok = 0;
    lua_settop(L, 0);
    return ok;
}
