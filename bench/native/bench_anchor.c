/* The lua bench's raw anchor: the same workloads as plain C functions on the Lua C API, and as
 * plain C functions for LuaJIT's FFI to call (the limit). Built by bench/Bench.csproj. */
#include <string.h>
#include <lua.h>
#include <lauxlib.h>

typedef struct { float size; } bench_camera;

static int bench_add(lua_State *L)
{
    lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
    return 1;
}

static int bench_echo(lua_State *L)
{
    size_t n;
    const char *s = lua_tolstring(L, 1, &n);
    lua_pushlstring(L, s, n);
    return 1;
}

/* The property pair does the least any real accessor must: tell its member by the key (one
 * comparison with the interned name held as upvalue 1) and read or write the receiver's field. */
static int bench_get(lua_State *L)
{
    if (!lua_rawequal(L, 2, lua_upvalueindex(1))) { lua_pushnil(L); return 1; }
    lua_pushnumber(L, ((bench_camera *)lua_touserdata(L, 1))->size);
    return 1;
}

static int bench_set(lua_State *L)
{
    if (lua_rawequal(L, 2, lua_upvalueindex(1)))
        ((bench_camera *)lua_touserdata(L, 1))->size = (float)lua_tonumber(L, 3);
    return 0;
}

/* Sets the globals rawadd, rawecho and rawsp (a userdata with orthographicSize). */
void pivra_bench_open(lua_State *L)
{
    lua_pushcfunction(L, bench_add);
    lua_setfield(L, LUA_GLOBALSINDEX, "rawadd");
    lua_pushcfunction(L, bench_echo);
    lua_setfield(L, LUA_GLOBALSINDEX, "rawecho");
    bench_camera *c = lua_newuserdata(L, sizeof(bench_camera));
    c->size = 5.0f;
    lua_createtable(L, 0, 2);
    lua_pushstring(L, "orthographicSize");
    lua_pushcclosure(L, bench_get, 1);
    lua_setfield(L, -2, "__index");
    lua_pushstring(L, "orthographicSize");
    lua_pushcclosure(L, bench_set, 1);
    lua_setfield(L, -2, "__newindex");
    lua_setmetatable(L, -2);
    lua_setfield(L, LUA_GLOBALSINDEX, "rawsp");
}

/* For the FFI. */
double pivra_bench_add_numbers(double a, double b) { return a + b; }
const char *pivra_bench_echo_text(const char *s) { return s; }
