/*
 * The one place where a Lua error is raised on behalf of managed code.
 *
 * Managed callbacks must never let a Lua error unwind through their frames, so they never call
 * lua_error themselves: they return a negative count with the error value on the stack top, and
 * this trampoline raises it after the managed frame has returned.
 */
#include <stdint.h>
#include <stdio.h>
#include <string.h>
#include "lua.h"
#include "lauxlib.h"

/*
 * What a call hands managed code besides the stack, read here where the API calls are cheap: the
 * argument count and the types of the first arguments (one compare tells a compiled member its
 * arguments are as it expects), the first number and string arguments, and the object handle of
 * argument 1.
 * A number result can be left in `result`: managed code returns PIVRA_NUMBER_RESULT and the
 * number is pushed here.
 */
#define PIVRA_FRAME_VALUES 4
#define PIVRA_FRAME_TYPES 7
#define PIVRA_NUMBER_RESULT (-2)

typedef struct {
    uint32_t shape;  /* min(top, 15) | (lua_type(i) + 1) << 4 * i for i = 1..7, 0 past the top */
    int32_t self;    /* the handle of argument 1 when it is one of our userdata, else 0 */
    /* argument i + 1, where the shape says it is a number or a string */
    double num[PIVRA_FRAME_VALUES];
    const char *str[PIVRA_FRAME_VALUES];
    size_t len[PIVRA_FRAME_VALUES];
    double result;
} pivra_frame;

/* Managed entry: callback id and the call's frame. */
typedef int (*pivra_dispatch_fn)(lua_State *L, int32_t id, pivra_frame *f);

static pivra_dispatch_fn g_dispatch;

static int32_t g_tag;

typedef struct pivra_caches pivra_caches;

/* Our userdata: the object handle, a tag, and the member-lookup caches of the object's class. */
typedef struct {
    int32_t handle;
    int32_t tag;
    pivra_caches *caches;
} pivra_ud;

/*
 * One of our userdata at idx, or NULL for any other value. lua_touserdata is NULL for everything
 * but userdata, and lua_objlen is 0 for a light userdata, so two calls suffice.
 */
static const pivra_ud *our_ud(lua_State *L, int idx)
{
    const pivra_ud *u = (const pivra_ud *)lua_touserdata(L, idx);
    if (u == NULL || lua_objlen(L, idx) != sizeof(pivra_ud) || u->tag != g_tag)
        return NULL;
    return u;
}

/* Fills f for the stack of a call. */
static void fill_frame(lua_State *L, pivra_frame *f)
{
    const pivra_ud *self = NULL;
    int top = lua_gettop(L);
    uint32_t shape = top < 15 ? (uint32_t)top : 15;
    int n = top < PIVRA_FRAME_TYPES ? top : PIVRA_FRAME_TYPES;
    for (int i = 1; i <= n; i++) {
        int t = lua_type(L, i);
        shape |= (uint32_t)(t + 1) << (4 * i);
        if (t == LUA_TNUMBER && i <= PIVRA_FRAME_VALUES)
            f->num[i - 1] = lua_tonumber(L, i);
        else if (t == LUA_TSTRING && i <= PIVRA_FRAME_VALUES)
            f->str[i - 1] = lua_tolstring(L, i, &f->len[i - 1]);
        else if (i == 1 && t == LUA_TUSERDATA)
            self = our_ud(L, 1);
    }
    f->shape = shape;
    f->self = self ? self->handle : 0;
}

/*
 * The frame of an accessor called by __index or __newindex holds only what accessors test: the
 * self and, for a setter, the type of its value at 3 and the value when it is a number or a string
 * (the shape's other fields are 0).
 */
static void fill_accessor_frame(lua_State *L, pivra_frame *f, const pivra_ud *self, int is_setter)
{
    f->shape = 0;
    f->self = self ? self->handle : 0;
    if (is_setter) {
        int t = lua_type(L, 3);
        f->shape = (uint32_t)(t + 1) << (4 * 3);
        if (t == LUA_TNUMBER)
            f->num[2] = lua_tonumber(L, 3);
        else if (t == LUA_TSTRING)
            f->str[2] = lua_tolstring(L, 3, &f->len[2]);
    }
}

/* Calls managed callback id; its result count, or a negative count with the error on the top. */
static int dispatch(lua_State *L, int32_t id, pivra_frame *f)
{
    int n = g_dispatch(L, id, f);
    if (n == PIVRA_NUMBER_RESULT) {
        lua_pushnumber(L, f->result);
        return 1;
    }
    return n;
}

static int pivra_trampoline(lua_State *L)
{
    int32_t id = (int32_t)(intptr_t)lua_touserdata(L, lua_upvalueindex(1));
    pivra_frame f;
    fill_frame(L, &f);
    int n = dispatch(L, id, &f);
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

/*
 * The message handler of every call from managed code into Lua: the error text with the traceback
 * of the frames that failed. A message that already carries a traceback (an error caught and
 * raised again where its frames were written down, as the base script's events and routines do)
 * keeps it: the frames here would be the catcher's, not the ones that failed. Another error value
 * is described by its __tostring, else by its type.
 */
/*
 * An error on its way to the handler, seen while its frames are still there: the function at
 * registry["pivra.error_observer"] (a debugger's break on error), when there is one. What it
 * raises is dropped.
 */
static void observe_error(lua_State *L, const char *msg)
{
    lua_getfield(L, LUA_REGISTRYINDEX, "pivra.error_observer");
    if (!lua_isfunction(L, -1)) {
        lua_pop(L, 1);
        return;
    }
    lua_pushstring(L, msg);
    if (lua_pcall(L, 1, 0, 0) != 0)
        lua_pop(L, 1);
}

static int pivra_traceback(lua_State *L)
{
    const char *msg;
    if (lua_type(L, 1) == LUA_TSTRING || lua_type(L, 1) == LUA_TNUMBER)
        msg = lua_tostring(L, 1);
    else if (luaL_callmeta(L, 1, "__tostring") && lua_type(L, -1) == LUA_TSTRING)
        msg = lua_tostring(L, -1);
    else
        msg = lua_pushfstring(L, "(error object is a %s value)", luaL_typename(L, 1));
    if (strstr(msg, "\nstack traceback:") != NULL)
        return 1;
    observe_error(L, msg);
    luaL_traceback(L, L, msg, 1);
    return 1;
}

void pivra_push_traceback(lua_State *L)
{
    lua_pushcfunction(L, pivra_traceback);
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
 * Each class keeps small caches from key strings to members, one for __index and one for
 * __newindex: on this path every API call costs several nanoseconds, and a cached accessor takes
 * one call (lua_tolstring) to resolve its key, a cached method two, where the table lookup takes
 * three. The caches are reached through the object's userdata, and only the class's own
 * __index/__newindex fill them. Keys are compared by address, which is exact because a cached key
 * is anchored in the caches' environment table and so never collected; a cached method is held by
 * a registry reference. Any change to any members table moves the generation on and empties every
 * cache.
 */
#define PIVRA_CACHE_SLOTS 32

typedef struct {
    const char *key;
    uint32_t gen;
    int32_t id;  /* an accessor's callback id, or -1 */
    int ref;     /* a method's registry reference, or LUA_NOREF */
} pivra_slot;

enum { PIVRA_GET = 0, PIVRA_SET = 1 };

struct pivra_caches {
    pivra_slot slots[2][PIVRA_CACHE_SLOTS];
};

static volatile uint32_t g_members_gen = 1;

void pivra_members_changed(void)
{
    __atomic_add_fetch(&g_members_gen, 1, __ATOMIC_RELAXED);
}

/* Pushes a class's new caches, with their anchor table as environment; returns them. */
void *pivra_push_caches(lua_State *L)
{
    pivra_caches *c = (pivra_caches *)lua_newuserdata(L, sizeof(pivra_caches));
    for (int k = 0; k < 2; k++)
        for (int i = 0; i < PIVRA_CACHE_SLOTS; i++) {
            c->slots[k][i].key = NULL;
            c->slots[k][i].gen = 0;
            c->slots[k][i].id = -1;
            c->slots[k][i].ref = LUA_NOREF;
        }
    lua_newtable(L);
    lua_setfenv(L, -2);
    return c;
}

/* Pushes one of our userdata for an object handle, with its class's caches. */
void pivra_push_userdata(lua_State *L, int32_t handle, void *caches)
{
    pivra_ud *u = (pivra_ud *)lua_newuserdata(L, sizeof(pivra_ud));
    u->handle = handle;
    u->tag = g_tag;
    u->caches = (pivra_caches *)caches;
}

/*
 * The callback id of the getter or setter named by the key at 2, or -1 with members[k] (a method,
 * or nil) pushed. Members tables hold only functions and light userdata encoding id + 1, so one
 * lua_touserdata tells them apart; base class members are found through the tables' metatables.
 */
static int32_t member_id(lua_State *L, int members)
{
    lua_pushvalue(L, 2);
    lua_gettable(L, members);
    void *p = lua_touserdata(L, -1);
    return p == NULL ? -1 : (int32_t)((intptr_t)p - 1);
}

/* member_id through the caches: accessors and methods are cached, misses take the lookup. */
static int32_t cached_member_id(lua_State *L, int members, int own_caches, const pivra_ud *self, int which)
{
    if (self == NULL)
        return member_id(L, members);
    /* converts a number key in place; no member is named by a number, so it still misses */
    const char *key = lua_tolstring(L, 2, NULL);
    if (key == NULL)
        return member_id(L, members);
    pivra_slot *slot = &self->caches->slots[which][((uintptr_t)key >> 4) % PIVRA_CACHE_SLOTS];
    uint32_t gen = __atomic_load_n(&g_members_gen, __ATOMIC_RELAXED);
    if (slot->key == key && slot->gen == gen) {
        if (slot->id < 0)
            lua_rawgeti(L, LUA_REGISTRYINDEX, slot->ref);
        return slot->id;
    }
    int32_t id = member_id(L, members);
    if (lua_touserdata(L, own_caches) != self->caches)
        return id;
    int ref = LUA_NOREF;
    if (id < 0) {
        if (lua_type(L, -1) != LUA_TFUNCTION)
            return id; /* no such member: not cached */
        lua_pushvalue(L, -1);
        ref = luaL_ref(L, LUA_REGISTRYINDEX);
    }
    if (slot->ref != LUA_NOREF)
        luaL_unref(L, LUA_REGISTRYINDEX, slot->ref);
    lua_getfenv(L, own_caches);
    lua_pushvalue(L, 2);
    lua_pushboolean(L, 1);
    lua_rawset(L, -3);
    lua_pop(L, 1);
    slot->key = key;
    slot->gen = gen;
    slot->id = id;
    slot->ref = ref;
    return id;
}

static int pivra_index(lua_State *L)
{
    const pivra_ud *self = our_ud(L, 1);
    int32_t id = cached_member_id(L, lua_upvalueindex(1), lua_upvalueindex(2), self, PIVRA_GET);
    if (id >= 0) {
        /* self stays at 1; the getter pushes its value above whatever the lookup left */
        pivra_frame f;
        fill_accessor_frame(L, &f, self, 0);
        int n = dispatch(L, id, &f);
        if (n < 0)
            return lua_error(L);
        return n;
    }
    return 1; /* a method, or nil: no such member */
}

static int pivra_newindex(lua_State *L)
{
    const pivra_ud *self = our_ud(L, 1);
    int32_t id = cached_member_id(L, lua_upvalueindex(1), lua_upvalueindex(3), self, PIVRA_SET);
    if (id >= 0) {
        /* self at 1, the value at 3 */
        pivra_frame f;
        fill_accessor_frame(L, &f, self, 1);
        int n = dispatch(L, id, &f);
        if (n < 0)
            return lua_error(L);
        return 0;
    }
    /* objects take no new fields: a method or a getter without setter is read-only, any other
       name is not a member */
    const char *cls = lua_tostring(L, lua_upvalueindex(2));
    lua_pushvalue(L, 2);
    lua_gettable(L, lua_upvalueindex(4));
    int is_member = !lua_isnil(L, -1);
    const char *key = lua_type(L, 2) == LUA_TSTRING ? lua_tostring(L, 2) : NULL;
    if (is_member && key != NULL)
        return luaL_error(L, "%s.%s is read-only", cls, key);
    return luaL_error(L, "field or property '%s' of %s does not exist or cannot be written",
                      key ? key : luaL_typename(L, 2), cls);
}

/* Pops the members table and the class's caches, pushes the __index function over them. */
void pivra_push_indexer(lua_State *L)
{
    lua_pushcclosure(L, pivra_index, 2);
}

/* Pops the setters table, the class name, the class's caches and the members table, pushes the __newindex function over them. */
void pivra_push_newindexer(lua_State *L)
{
    lua_pushcclosure(L, pivra_newindex, 4);
}

/* The handle inside one of this layer's userdata at idx, or 0 for any other value. */
int32_t pivra_handle(lua_State *L, int idx)
{
    const pivra_ud *u = our_ud(L, idx);
    return u ? u->handle : 0;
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
