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

typedef int (*pivra_dispatch_fn)(lua_State *L, int32_t id);

static pivra_dispatch_fn g_dispatch;

static int pivra_trampoline(lua_State *L)
{
    int32_t id = (int32_t)(intptr_t)lua_touserdata(L, lua_upvalueindex(1));
    int n = g_dispatch(L, id);
    if (n < 0)
        return lua_error(L);
    return n;
}

void pivra_set_dispatch(pivra_dispatch_fn fn)
{
    g_dispatch = fn;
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
