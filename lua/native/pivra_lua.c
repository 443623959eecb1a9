/*
 * The one place where a Lua error is raised on behalf of managed code.
 *
 * Managed callbacks must never let a Lua error unwind through their frames, so they never call
 * lua_error themselves: they return a negative count with the error value on the stack top, and
 * this trampoline raises it after the managed frame has returned.
 */
#include <stdint.h>
#include <stdio.h>
#include "lua.h"
#include "lauxlib.h"

/* Managed entry: callback id, and the object handle of argument 1 when it is one of our userdata. */
typedef int (*pivra_dispatch_fn)(lua_State *L, int32_t id, int32_t self);

static pivra_dispatch_fn g_dispatch;

/* Our userdata are two ints: the object handle and a tag. */
static int32_t g_tag;

static int32_t self_handle(lua_State *L)
{
    if (lua_type(L, 1) != LUA_TUSERDATA || lua_objlen(L, 1) != 2 * sizeof(int32_t))
        return 0;
    const int32_t *p = (const int32_t *)lua_touserdata(L, 1);
    return p[1] == g_tag ? p[0] : 0;
}

static int pivra_trampoline(lua_State *L)
{
    int32_t id = (int32_t)(intptr_t)lua_touserdata(L, lua_upvalueindex(1));
    int n = g_dispatch(L, id, self_handle(L));
    if (n < 0)
        return lua_error(L);
    return n;
}

void pivra_set_dispatch(pivra_dispatch_fn fn, int32_t tag)
{
    g_dispatch = fn;
    g_tag = tag;
}

/* Pushes a Lua function that calls managed callback `id` through the trampoline. */
void pivra_push_callback(lua_State *L, int32_t id)
{
    lua_pushlightuserdata(L, (void *)(intptr_t)id);
    lua_pushcclosure(L, pivra_trampoline, 1);
}

/* Returns the callback id behind a function made by pivra_push_callback, or -1. */
int32_t pivra_callback_id(lua_State *L, int idx)
{
    if (lua_tocfunction(L, idx) != pivra_trampoline)
        return -1;
    if (lua_getupvalue(L, idx, 1) == NULL)
        return -1;
    int32_t id = (int32_t)(intptr_t)lua_touserdata(L, -1);
    lua_pop(L, 1);
    return id;
}

/* A panic handler that only reports: an error outside every protected call cannot be recovered. */
static int pivra_panic(lua_State *L)
{
    const char *msg = lua_tostring(L, -1);
    fprintf(stderr, "unprotected Lua error: %s\n", msg ? msg : "(error object is not a string)");
    return 0;
}

void pivra_install_panic(lua_State *L)
{
    lua_atpanic(L, pivra_panic);
}

/*
 * Member access on this layer's userdata. Instance getters and setters are stored as light
 * userdata holding callback ids, so a property access is one C call into managed code, without
 * an intermediate Lua function. Member tables chain to their base class through metatables.
 */
static int pivra_index(lua_State *L)
{
    lua_pushvalue(L, 2);
    lua_gettable(L, lua_upvalueindex(1)); /* members[k]: a method, or a getter's id */
    if (lua_islightuserdata(L, -1)) {
        int32_t id = (int32_t)(intptr_t)lua_touserdata(L, -1);
        lua_settop(L, 1);
        int n = g_dispatch(L, id, self_handle(L));
        if (n < 0)
            return lua_error(L);
        return n;
    }
    return 1; /* a method, or nil: no such member */
}

static int pivra_newindex(lua_State *L)
{
    lua_pushvalue(L, 2);
    lua_gettable(L, lua_upvalueindex(1)); /* setters[k] */
    if (lua_islightuserdata(L, -1)) {
        int32_t id = (int32_t)(intptr_t)lua_touserdata(L, -1);
        lua_pop(L, 1);
        lua_remove(L, 2); /* self, value */
        int n = g_dispatch(L, id, self_handle(L));
        if (n < 0)
            return lua_error(L);
        return 0;
    }
    const char *key = lua_tostring(L, 2);
    return luaL_error(L, "field or property '%s' of %s does not exist or cannot be written",
                      key ? key : "?", lua_tostring(L, lua_upvalueindex(2)));
}

/* Pops the members table, pushes the __index function over it. */
void pivra_push_indexer(lua_State *L)
{
    lua_pushcclosure(L, pivra_index, 1);
}

/* Pops the setters table and the class name, pushes the __newindex function over them. */
void pivra_push_newindexer(lua_State *L)
{
    lua_pushcclosure(L, pivra_newindex, 2);
}

/* The handle inside one of this layer's userdata at idx, or 0 for any other value. */
int32_t pivra_handle(lua_State *L, int idx)
{
    if (lua_type(L, idx) != LUA_TUSERDATA || lua_objlen(L, idx) != 2 * sizeof(int32_t))
        return 0;
    const int32_t *p = (const int32_t *)lua_touserdata(L, idx);
    return p[1] == g_tag ? p[0] : 0;
}

static int pivra_collect_step(lua_State *L)
{
    lua_gc(L, LUA_GCCOLLECT, 0);
    return 0;
}

/*
 * A full collection as a protected call: finalizers run inside it, and LuaJIT passes their
 * errors on. Returns 0, or an error status with the error value pushed.
 */
int pivra_collect(lua_State *L)
{
    return lua_cpcall(L, pivra_collect_step, NULL);
}
