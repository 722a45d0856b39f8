-- Trusted start-up chunk of every LuaVm, run once before any script with the host's natives.
-- It applies the sandbox, adds the Lua 5.3 shims and returns the helpers the host keeps in the registry.
local natives = ...

local type, select, tostring, pcall, error = type, select, tostring, pcall, error
local rawload = load
local traceback = debug.traceback
local concat = table.concat
local tointeger = math.tointeger

-- C# functions never raise a Lua error themselves: lua_error unwinds with longjmp, and on .NET a longjmp over
-- managed frames breaks later exception handling. The binder's own raise through a native trampoline once the
-- managed frame has returned; the modules' return FAIL and the message instead, and these Lua wrappers raise it,
-- at the position of the script's call.
local FAIL = natives.fail

local function check(...)
  local first = ...
  if first == FAIL then
    error((select(2, ...)), 2)
  end
  return ...
end

local function wrap(f)
  return function(...) return check(f(...)) end
end

-- Sandbox: downloaded scripts get no files, no processes and no native code.
io = nil
package.loaded.io = nil
dofile = nil
loadfile = nil

local safe_os = { time = os.time, clock = os.clock, date = os.date, difftime = os.difftime }
os = safe_os
package.loaded.os = safe_os

-- Time guard. Any count hook makes Lua trace every instruction, so none is set while calls end in time: the
-- host's watchdog, on another thread, sets a count hook of one instruction on the threads of the current call once
-- it has run past its limit, and the hook raises the error in the running function. It stays set for the rest of
-- that call, so a pcall around an endless loop cannot catch it and loop again; a coroutine hooked in a call that has
-- ended takes its hook off when it next runs.
local sethook, getinfo = debug.sethook, debug.getinfo
local format = string.format
local over

local function guard()
  local limit = over()
  if limit == nil then
    sethook(guard, "", 0)
    return
  end
  local info = getinfo(2, "nS")
  local name = info.name and ("'" .. info.name .. "'") or format("function <%s:%d>", info.short_src, info.linedefined)
  error(format("%s ran longer than the %g s limit of one call into Lua (an endless loop?)", name, limit), 2)
end

-- The watchdog must know the coroutines of the current call: a coroutine tells the host when it starts and each
-- time a yield returns (it runs again), once per call, and `tracked.alive` holds it so that none the host names is
-- collected before the call ends (the host gives it a new table then). Each coroutine registers the guard as its
-- hook function (mask 0: not set) for the watchdog's hook to call. Resume and wrap stay the library's own.
local co_create, co_wrap, co_yield, co_running = coroutine.create, coroutine.wrap, coroutine.yield, coroutine.running
local enter
local tracked = { alive = {} }

-- Tells the host of the running coroutine once per call; passes its arguments through.
local function resumed(...)
  local co = co_running()
  local alive = tracked.alive
  if not alive[co] and enter(co) then
    alive[co] = true
  end
  return ...
end

local function body(f)
  if type(f) ~= "function" then
    return f
  end
  return function(...)
    sethook(guard, "", 0)
    resumed()
    return f(...)
  end
end

coroutine.create = function(f) return co_create(body(f)) end
coroutine.wrap = function(f) return co_wrap(body(f)) end
coroutine.yield = function(...) return resumed(co_yield(...)) end

-- The rest of debug reaches upvalues and the registry, and through them the unrestricted load.
local safe_debug = { traceback = debug.traceback, getinfo = debug.getinfo }
debug = safe_debug
package.loaded.debug = safe_debug

-- Text chunks only: binary chunks can break the interpreter's memory safety. An explicit env (even nil) is passed on.
load = function(chunk, chunkname, mode, ...)
  if select("#", ...) > 0 then
    return rawload(chunk, chunkname, "t", (...))
  end
  return rawload(chunk, chunkname, "t")
end

package.loadlib = nil
package.searchpath = nil
package.path = ""
package.cpath = ""
-- Preload only; the host's loader becomes searcher 2 when it is installed.
package.searchers = { package.searchers[1] }

-- print goes to the engine console.
local write = wrap(natives.write)
print = function(...)
  local n = select("#", ...)
  local parts = {}
  for i = 1, n do
    parts[i] = tostring((select(i, ...)))
  end
  write(concat(parts, "\t"))
end

-- Lua 5.3 shims (the interpreter is built without LUA_COMPAT_5_3).
math.pow = function(x, y) return x ^ y end
unpack = table.unpack

local MASK = 0xFFFFFFFF

local function u32(x, i)
  local n = tointeger(x)
  if n == nil then
    if type(x) == "number" then
      error("bad argument #" .. i .. " (number has no integer representation)", 3)
    end
    error("bad argument #" .. i .. " (number expected, got " .. type(x) .. ")", 3)
  end
  return n & MASK
end

local function fold(op, init, ...)
  local r = init
  for i = 1, select("#", ...) do
    r = op(r, u32((select(i, ...)), i))
  end
  return r
end

local function band2(a, b) return a & b end
local function bor2(a, b) return a | b end
local function bxor2(a, b) return a ~ b end

local function lshift(x, disp)
  x, disp = u32(x, 1), tointeger(disp) or error("bad argument #2 (integer expected)", 2)
  if disp < 0 then
    if disp <= -32 then return 0 end
    return x >> -disp
  end
  if disp >= 32 then return 0 end
  return (x << disp) & MASK
end

local function rshift(x, disp)
  x, disp = u32(x, 1), tointeger(disp) or error("bad argument #2 (integer expected)", 2)
  if disp < 0 then
    if disp <= -32 then return 0 end
    return (x << -disp) & MASK
  end
  if disp >= 32 then return 0 end
  return x >> disp
end

local function arshift(x, disp)
  x, disp = u32(x, 1), tointeger(disp) or error("bad argument #2 (integer expected)", 2)
  if disp < 0 then
    if disp <= -32 then return 0 end
    return (x << -disp) & MASK
  end
  if x & 0x80000000 == 0 then
    if disp >= 32 then return 0 end
    return x >> disp
  end
  if disp >= 32 then return MASK end
  return ((x >> disp) | ~(MASK >> disp)) & MASK
end

local function field_args(f, w)
  f = tointeger(f) or error("bad argument #2 (integer expected)", 3)
  w = w == nil and 1 or (tointeger(w) or error("bad argument #3 (integer expected)", 3))
  if f < 0 then error("bad argument #2 (field cannot be negative)", 3) end
  if w <= 0 then error("bad argument #3 (width must be positive)", 3) end
  if f + w > 32 then error("trying to access non-existent bits", 3) end
  return f, w
end

local bit32 = {
  band = function(...) return fold(band2, MASK, ...) end,
  bor = function(...) return fold(bor2, 0, ...) end,
  bxor = function(...) return fold(bxor2, 0, ...) end,
  btest = function(...) return fold(band2, MASK, ...) ~= 0 end,
  bnot = function(x) return ~u32(x, 1) & MASK end,
  lshift = lshift,
  rshift = rshift,
  arshift = arshift,
  lrotate = function(x, disp)
    x, disp = u32(x, 1), (tointeger(disp) or error("bad argument #2 (integer expected)", 2)) & 31
    return ((x << disp) | (x >> (32 - disp))) & MASK
  end,
  rrotate = function(x, disp)
    x, disp = u32(x, 1), (tointeger(disp) or error("bad argument #2 (integer expected)", 2)) & 31
    return ((x >> disp) | (x << (32 - disp))) & MASK
  end,
  extract = function(n, f, w)
    n = u32(n, 1)
    f, w = field_args(f, w)
    return (n >> f) & ((1 << w) - 1)
  end,
  replace = function(n, v, f, w)
    n, v = u32(n, 1), u32(v, 2)
    f, w = field_args(f, w)
    local m = (1 << w) - 1
    return ((n & ~(m << f)) | ((v & m) << f)) & MASK
  end,
}
_G.bit32 = bit32
package.loaded.bit32 = bit32

-- Helpers kept by the host.
local helpers = { wrap = wrap }

-- Starts the time guard: check() gives the limit in seconds once the current call is over it, enter(co) tells the
-- watchdog of a coroutine of the call. The guard is registered for the main thread with a count hook that the host
-- reads back (the hook's address) and takes off at once. Returns the table whose `alive` the host renews.
helpers.install_guard = function(check, enter_)
  over = wrap(check)
  enter = enter_
  sethook(guard, "", 1000000)
  return tracked
end

-- A function that raises one fixed message (a module that cannot be loaded, for example).
helpers.raiser = function(message)
  return function() error(message, 2) end
end

-- __newindex of tables scripts read but never write (the CS namespaces).
helpers.readonly = function(name)
  return function(_, key)
    local shown = type(key) == "string" and ("'" .. key .. "'") or ("a " .. type(key) .. " key")
    error("cannot set " .. shown .. " in " .. name .. ": it is read-only", 2)
  end
end

-- ffi cannot be offered: require "ffi" works, and every use raises the same clear error.
helpers.ffi_open = function()
  local function unavailable() error("ffi is not available in this build", 2) end
  return setmetatable({}, { __index = unavailable, __newindex = unavailable, __call = unavailable, __metatable = "ffi" })
end

-- Message handler of every call from C#: the error as text plus the traceback from the failing function on.
helpers.traceback = function(e)
  if type(e) ~= "string" then
    local ok, text = pcall(tostring, e)
    e = ok and type(text) == "string" and text or ("(error object is a " .. type(e) .. " value)")
  end
  return traceback(e, 2)
end

-- t[k] with metamethods, called under pcall from C#.
helpers.get = function(t, k) return t[k] end

return helpers
