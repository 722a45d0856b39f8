/*
 * Trampolines between Lua and the binder's managed entry points.
 *
 * A managed callback must never raise a Lua error itself: lua_error unwinds with longjmp, and a longjmp over
 * managed frames leaves .NET's frame chain stale (the next managed exception then aborts the process). So the
 * managed entry points return TRAMPOLINE_FAIL with the message on top of the stack, and these C functions raise
 * it once the managed frame has returned normally: the longjmp then crosses C frames only.
 *
 * They link against no Lua library: the few Lua functions they call are handed in by address at start-up
 * (engine_trampoline_init), taken from the interpreter the process already loaded. The prototypes below are
 * our own, from the documented C API; the state stays opaque.
 */

typedef struct lua_State lua_State;

/* Every managed entry point takes the state and its target: a GC handle of the binder part it serves. */
typedef int (*managed_entry)(lua_State *L, void *target);

#define TRAMPOLINE_FAIL (-1)
#define TYPE_NIL 0
#define TYPE_LIGHTUSERDATA 2

#define EXPORT __attribute__((visibility("default")))

static void (*lua_settop_)(lua_State *L, int index);
static void (*lua_pushvalue_)(lua_State *L, int index);
static int (*lua_rawget_)(lua_State *L, int index);
static void *(*lua_touserdata_)(lua_State *L, int index);
static int (*lua_error_)(lua_State *L);
static void (*lua_rotate_)(lua_State *L, int index, int n);
static void (*lua_concat_)(lua_State *L, int n);
static void (*luaL_where_)(lua_State *L, int level);
static int registry_index;
static managed_entry get_member;
static managed_entry set_member;

#define UPVALUE(i) (registry_index - (i))

/* The Lua API in this order: lua_settop, lua_pushvalue, lua_rawget, lua_touserdata, lua_error, lua_rotate,
 * lua_concat, luaL_where; then the registry pseudo-index and the managed accessors. Returns the count expected. */
EXPORT int engine_trampoline_init(void *const *api, int count, int registry, managed_entry getter, managed_entry setter)
{
    if (count != 8) {
        return 8;
    }
    lua_settop_ = (void (*)(lua_State *, int))api[0];
    lua_pushvalue_ = (void (*)(lua_State *, int))api[1];
    lua_rawget_ = (int (*)(lua_State *, int))api[2];
    lua_touserdata_ = (void *(*)(lua_State *, int))api[3];
    lua_error_ = (int (*)(lua_State *))api[4];
    lua_rotate_ = (void (*)(lua_State *, int, int))api[5];
    lua_concat_ = (void (*)(lua_State *, int))api[6];
    luaL_where_ = (void (*)(lua_State *, int))api[7];
    registry_index = registry;
    get_member = getter;
    set_member = setter;
    return 8;
}

/* Raises the message on top, prefixed with the position of the script's call (as error(message, 2) from a Lua
 * wrapper would). Only ever reached from a C frame whose managed callee has returned. */
static int raise_message(lua_State *L)
{
    luaL_where_(L, 1);
    lua_rotate_(L, -2, 1);
    lua_concat_(L, 2);
    return lua_error_(L);
}

static int finish(lua_State *L, int results)
{
    return results == TRAMPOLINE_FAIL ? raise_message(L) : results;
}

static int call_miss(lua_State *L)
{
    managed_entry miss = (managed_entry)lua_touserdata_(L, UPVALUE(2));
    return finish(L, miss(L, lua_touserdata_(L, UPVALUE(1))));
}

/* A call: upvalue 1 is the managed target, upvalue 2 the managed entry point. */
EXPORT int engine_trampoline_call(lua_State *L)
{
    return call_miss(L);
}

/*
 * __index(obj, key): upvalue 1 the binding, 2 the managed entry point for a miss, 3 the members found so far by
 * name: a method (returned as it is, without entering managed code) or a property or field (a light userdata,
 * the member, read through its accessor straight away).
 */
EXPORT int engine_trampoline_index(lua_State *L)
{
    lua_pushvalue_(L, 2);
    int type = lua_rawget_(L, UPVALUE(3));
    if (type == TYPE_LIGHTUSERDATA) {
        void *member = lua_touserdata_(L, -1);
        lua_settop_(L, 2);
        return finish(L, get_member(L, member));
    }
    if (type != TYPE_NIL) {
        return 1;
    }
    lua_settop_(L, 2);
    return call_miss(L);
}

/* __newindex(obj, key, value): upvalue 1 the binding, 2 the managed entry point for a miss, 3 the accessors. */
EXPORT int engine_trampoline_newindex(lua_State *L)
{
    lua_pushvalue_(L, 2);
    if (lua_rawget_(L, UPVALUE(3)) == TYPE_LIGHTUSERDATA) {
        void *member = lua_touserdata_(L, -1);
        lua_settop_(L, 3);
        return finish(L, set_member(L, member));
    }
    lua_settop_(L, 3);
    return call_miss(L);
}
