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

/*
 * The handle inside one of our userdata at idx, or 0 for any other value. lua_touserdata is NULL
 * for everything but userdata, and lua_objlen is 0 for a light userdata, so two calls suffice.
 */
static int32_t handle_at(lua_State *L, int idx)
{
    const int32_t *p = (const int32_t *)lua_touserdata(L, idx);
    if (p == NULL || lua_objlen(L, idx) != 2 * sizeof(int32_t))
        return 0;
    return p[1] == g_tag ? p[0] : 0;
}

static int32_t self_handle(lua_State *L)
{
    return handle_at(L, 1);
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
 * userdata holding callback id + 1, so a property access is one C call into managed code, without
 * an intermediate Lua function. Member tables chain to their base class through metatables.
 */

/*
 * Each __index and __newindex keeps a small cache from key strings to accessor ids: every API
 * call costs about as much as the managed call itself, and a hit takes one (lua_tolstring)
 * where the table lookup takes three. Keys are compared by address, which is exact because a
 * cached key is anchored in the cache's environment table and so never collected. Any change to
 * any members table moves the generation on and empties every cache.
 */
#define PIVRA_CACHE_SLOTS 32

typedef struct {
    const char *key;
    uint32_t gen;
    int32_t id;
} pivra_slot;

typedef struct {
    pivra_slot slots[PIVRA_CACHE_SLOTS];
} pivra_cache;

static volatile uint32_t g_members_gen = 1;

void pivra_members_changed(void)
{
    __atomic_add_fetch(&g_members_gen, 1, __ATOMIC_RELAXED);
}

static pivra_slot *cache_slot(lua_State *L, int cache, const char *key)
{
    pivra_cache *c = (pivra_cache *)lua_touserdata(L, cache);
    return &c->slots[((uintptr_t)key >> 4) % PIVRA_CACHE_SLOTS];
}

/* Pushes a new cache, with its anchor table as environment. */
static void push_cache(lua_State *L)
{
    pivra_cache *c = (pivra_cache *)lua_newuserdata(L, sizeof(pivra_cache));
    for (int i = 0; i < PIVRA_CACHE_SLOTS; i++) {
        c->slots[i].key = NULL;
        c->slots[i].gen = 0;
        c->slots[i].id = -1;
    }
    lua_newtable(L);
    lua_setfenv(L, -2);
}

/*
 * The callback id of the getter or setter named by the key at 2, or -1 with members[k] (a method,
 * or nil) pushed. Members tables hold only functions and light userdata encoding id + 1, so one
 * lua_touserdata tells them apart. The class's own members are found by a raw lookup; only a miss
 * takes the lookup that follows the chain to the base classes.
 */
static int32_t member_id(lua_State *L, int members)
{
    lua_pushvalue(L, 2);
    lua_rawget(L, members);
    void *p = lua_touserdata(L, -1);
    if (p == NULL && lua_type(L, -1) == LUA_TNIL) {
        lua_pop(L, 1);
        lua_pushvalue(L, 2);
        lua_gettable(L, members);
        p = lua_touserdata(L, -1);
    }
    return p == NULL ? -1 : (int32_t)((intptr_t)p - 1);
}

/* member_id through the cache; only accessors are cached, methods and misses take the lookup. */
static int32_t cached_member_id(lua_State *L, int members, int cache)
{
    /* converts a number key in place; no member is named by a number, so it still misses */
    const char *key = lua_tolstring(L, 2, NULL);
    if (key == NULL)
        return member_id(L, members);
    pivra_slot *slot = cache_slot(L, cache, key);
    uint32_t gen = __atomic_load_n(&g_members_gen, __ATOMIC_RELAXED);
    if (slot->key == key && slot->gen == gen)
        return slot->id;
    int32_t id = member_id(L, members);
    if (id >= 0) {
        lua_getfenv(L, cache);
        lua_pushvalue(L, 2);
        lua_pushboolean(L, 1);
        lua_rawset(L, -3);
        lua_pop(L, 1);
        slot->key = key;
        slot->gen = gen;
        slot->id = id;
    }
    return id;
}

static int pivra_index(lua_State *L)
{
    int32_t id = cached_member_id(L, lua_upvalueindex(1), lua_upvalueindex(2));
    if (id >= 0) {
        /* self stays at 1; the getter pushes its value above whatever the lookup left */
        int n = g_dispatch(L, id, self_handle(L));
        if (n < 0)
            return lua_error(L);
        return n;
    }
    return 1; /* a method, or nil: no such member */
}

static int pivra_newindex(lua_State *L)
{
    int32_t id = cached_member_id(L, lua_upvalueindex(1), lua_upvalueindex(3));
    if (id >= 0) {
        /* self at 1, the value at 3 */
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
    push_cache(L);
    lua_pushcclosure(L, pivra_index, 2);
}

/* Pops the setters table and the class name, pushes the __newindex function over them. */
void pivra_push_newindexer(lua_State *L)
{
    push_cache(L);
    lua_pushcclosure(L, pivra_newindex, 3);
}

/* The handle inside one of this layer's userdata at idx, or 0 for any other value. */
int32_t pivra_handle(lua_State *L, int idx)
{
    return handle_at(L, idx);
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
