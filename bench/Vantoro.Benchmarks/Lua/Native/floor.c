/* The native floor of the Lua call benchmarks: the same calls written as plain C against the same LuaJIT. */
#include <string.h>
#include <lua.h>
#include <lauxlib.h>

static int add(lua_State *L)
{
    lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
    return 1;
}

static int length(lua_State *L)
{
    size_t n;
    lua_tolstring(L, 1, &n);
    lua_pushnumber(L, (lua_Number)n);
    return 1;
}

typedef struct { double value; } target;

static int echo(lua_State *L)
{
    lua_settop(L, 2);
    return 1;
}

static int getvalue(lua_State *L)
{
    target *t = (target *)lua_touserdata(L, 1);
    const char *k = lua_tostring(L, 2);
    if (k != NULL && strcmp(k, "Value") == 0) { lua_pushnumber(L, t->value); return 1; }
    lua_getmetatable(L, 1);
    lua_getfield(L, -1, "methods");
    lua_pushvalue(L, 2);
    lua_rawget(L, -2);
    return 1;
}

static int setvalue(lua_State *L)
{
    target *t = (target *)lua_touserdata(L, 1);
    t->value = lua_tonumber(L, 3);
    return 0;
}

static int newtarget(lua_State *L)
{
    target *t = (target *)lua_newuserdata(L, sizeof(target));
    t->value = 0;
    luaL_getmetatable(L, "floor.target");
    lua_setmetatable(L, -2);
    return 1;
}

/* pcallloop(f, n): n protected calls of f(i, 2) through a registry reference, as a host keeps a function. */
static int pcallloop(lua_State *L)
{
    int n = (int)lua_tonumber(L, 2), i;
    double sum = 0;
    lua_pushvalue(L, 1);
    int ref = luaL_ref(L, LUA_REGISTRYINDEX);
    for (i = 1; i <= n; i++)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, ref);
        lua_pushnumber(L, i);
        lua_pushnumber(L, 2);
        if (lua_pcall(L, 2, 1, 0) != 0) return lua_error(L);
        sum += lua_tonumber(L, -1);
        lua_pop(L, 1);
    }
    luaL_unref(L, LUA_REGISTRYINDEX, ref);
    lua_pushnumber(L, sum);
    return 1;
}

int luaopen_benchfloor(lua_State *L)
{
    luaL_newmetatable(L, "floor.target");
    lua_pushcfunction(L, getvalue);
    lua_setfield(L, -2, "__index");
    lua_pushcfunction(L, setvalue);
    lua_setfield(L, -2, "__newindex");
    lua_newtable(L);
    lua_pushcfunction(L, echo);
    lua_setfield(L, -2, "Echo");
    lua_setfield(L, -2, "methods");
    lua_pop(L, 1);

    lua_newtable(L);
    lua_pushcfunction(L, add);
    lua_setfield(L, -2, "add");
    lua_pushcfunction(L, length);
    lua_setfield(L, -2, "length");
    lua_pushcfunction(L, echo);
    lua_setfield(L, -2, "echo");
    lua_pushcfunction(L, newtarget);
    lua_setfield(L, -2, "new");
    lua_pushcfunction(L, pcallloop);
    lua_setfield(L, -2, "pcallloop");
    return 1;
}
