-- The wire half of the pb module: the pack formats, the pb.buffer writer, the pb.slice reading cursor and pb.conv,
-- none of which needs a schema. Run once per require; PbModule.lua gets what it returns.
local type, select, error, tostring, setmetatable, getmetatable = type, select, error, tostring, setmetatable, getmetatable
local pairs, pcall, assert, print, tonumber = pairs, pcall, assert, print, tonumber
local tointeger, mtype = math.tointeger, math.type
local spack, sunpack, char, byte, format, sub = string.pack, string.unpack, string.char, string.byte, string.format, string.sub
local concat, unpack = table.concat, table.unpack

local wire = {}

-- Integers as the codec takes them: integers, floats with an integral value, "#" text (decimal or 0x hex).
local function toint(v, fmt)
  local n = tointeger(v)
  if n then return n end
  if type(v) == "string" and byte(v, 1) == 35 then
    local neg, body = false, sub(v, 2)
    if byte(body, 1) == 45 then neg, body = true, sub(body, 2) end
    local m
    if body:match("^0[xX]%x+$") then
      m = 0
      for i = 3, #body do m = (m << 4) | tonumber(sub(body, i, i), 16) end
    elseif body:match("^%d+$") then
      m = math.tointeger(body) or error(format("integer '%s' is out of range", v), 3)
    end
    if m then return neg and -m or m end
  end
  if type(v) == "boolean" then return v and 1 or 0 end
  error(format("bad argument to format '%s' (integer expected, got %s)", fmt, type(v) == "number" and "float" or type(v)), 3)
end

local function tonum(v, fmt)
  if type(v) == "number" then return v end
  error(format("bad argument to format '%s' (number expected, got %s)", fmt, type(v)), 3)
end

local function tostr(v, fmt)
  if type(v) == "string" then return v end
  error(format("bad argument to format '%s' (string expected, got %s)", fmt, type(v)), 3)
end

local function varint(n)
  if n >= 0 and n < 0x80 then return char(n) end
  local t, i = {}, 0
  repeat
    local b = n & 0x7F
    n = n >> 7
    i = i + 1
    t[i] = char(n ~= 0 and (b | 0x80) or b)
  until n == 0
  return concat(t)
end

local function int32(n) n = n & 0xFFFFFFFF if n >= 0x80000000 then n = n - 0x100000000 end return n end
local function zigzag32(n) n = int32(n) return ((n << 1) ~ (n < 0 and -1 or 0)) & 0xFFFFFFFF end
local function zigzag64(n) return (n << 1) ~ (n < 0 and -1 or 0) end
local function unzigzag(n) return (n >> 1) ~ -(n & 1) end

-- One value of a pack format as bytes.
local writers = {
  v = function(x) return varint(toint(x, "v")) end,
  d = function(x) return spack("<I4", toint(x, "d") & 0xFFFFFFFF) end,
  q = function(x) return spack("<i8", toint(x, "q")) end,
  s = function(x) x = tostr(x, "s") return varint(#x) .. x end,
  c = function(x) return tostr(x, "c") end,
  b = function(x) return x and "\1" or "\0" end,
  f = function(x) return spack("<f", tonum(x, "f")) end,
  F = function(x) return spack("<d", tonum(x, "F")) end,
  i = function(x) return varint(int32(toint(x, "i"))) end,
  j = function(x) return varint(zigzag32(toint(x, "j"))) end,
  u = function(x) return varint(toint(x, "u") & 0xFFFFFFFF) end,
  x = function(x) return spack("<I4", toint(x, "x") & 0xFFFFFFFF) end,
  y = function(x) return spack("<i4", int32(toint(x, "y"))) end,
  I = function(x) return varint(toint(x, "I")) end,
  J = function(x) return varint(zigzag64(toint(x, "J"))) end,
  U = function(x) return varint(toint(x, "U")) end,
  X = function(x) return spack("<i8", toint(x, "X")) end,
  Y = function(x) return spack("<i8", toint(x, "Y")) end,
}

local function checkfmt(fmt, i)
  if type(fmt) ~= "string" then
    error(format("bad argument #%d (format string expected, got %s)", i, type(fmt)), 3)
  end
end

-- The bytes of pack(fmt, ...) appended to the list t from t.n on.
local function packinto(t, fmt, ...)
  checkfmt(fmt, 1)
  local n, arg = t.n, 1
  for i = 1, #fmt do
    local f = sub(fmt, i, i)
    local w = writers[f]
    if w == nil then error(format("invalid format '%s'", f), 3) end
    n = n + 1
    t[n] = w((select(arg, ...)))
    arg = arg + 1
  end
  t.n = n
end

local function hex(s, i, j)
  s = sub(s, i or 1, j or -1)
  return (s:gsub(".", function(c) return format("%02X ", byte(c)) end):gsub(" $", ""))
end

-- The metatable of one kind of object and the check that a method's self is one (raised at the method's caller).
local function kind(name)
  local mt = { __name = name }
  mt.__index = mt
  return mt, function(v)
    if getmetatable(v) ~= mt then error("bad argument #1 (" .. name .. " expected, got " .. type(v) .. ")", 3) end
    return v
  end
end

-- pb.buffer: a growing writer.
local Buffer, checkbuffer = kind("pb.Buffer")

-- The bytes live in b.parts (not in b itself: table.concat would call the buffer's own __len).
local function flatten(b)
  local parts = b.parts
  if b.n > 1 then
    local s = concat(parts, "", 1, b.n)
    for i = b.n, 2, -1 do parts[i] = nil end
    parts[1], b.n = s, 1
  end
  return parts[1] or ""
end

local function append(b, s)
  b.n = b.n + 1
  b.parts[b.n] = s
end

local function fill(b, what, ...)
  for i = 1, select("#", ...) do append(b, tostr((select(i, ...)), what)) end
  return b
end

function Buffer.new(...)
  return fill(setmetatable({ parts = {}, n = 0 }, Buffer), "new", ...)
end

function Buffer.reset(b, ...)
  checkbuffer(b)
  b.parts, b.n = {}, 0
  return fill(b, "reset", ...)
end
Buffer.delete = Buffer.reset

function Buffer.pack(b, fmt, ...)
  checkbuffer(b)
  local parts = { n = 0 }
  packinto(parts, fmt, ...)
  append(b, concat(parts, "", 1, parts.n))
  return b
end

function Buffer.result(b, i, j) return sub(flatten(checkbuffer(b)), i or 1, j or -1) end
function Buffer.tohex(b, i, j) return hex(flatten(checkbuffer(b)), i, j) end
function Buffer.__len(b) return #flatten(b) end
function Buffer.__tostring(b) return format("pb.Buffer: %d bytes", #flatten(b)) end
Buffer.len = Buffer.__len

-- pb.slice: a reading cursor with a stack of views; positions are 1-based within the data.
local Slice, checkslice = kind("pb.Slice")

local function range(len, i, j)
  i, j = tointeger(i or 1), tointeger(j or -1)
  if i == nil or j == nil then error("bad range (integers expected)", 3) end
  if i < 0 then i = len + i + 1 end
  if j < 0 then j = len + j + 1 end
  if i < 1 then i = 1 end
  if j > len then j = len end
  return i, j
end

local function setdata(s, data, i, j)
  data = data or ""
  tostr(data, "slice")
  local first, last = range(#data, i, j)
  s.data = data
  s.views = { { first, first, last } }
  return s
end

function Slice.new(data, i, j) return setdata(setmetatable({}, Slice), data, i, j) end
function Slice.reset(s, data, i, j) return setdata(checkslice(s), data, i, j) end
function Slice.delete(s) return setdata(checkslice(s), "") end

-- level() → how many views are entered; level(n) → that view's start, cursor and end.
function Slice.level(s, n)
  local views = checkslice(s).views
  if n == nil then return #views end
  n = tointeger(n) or error("bad argument #2 (integer expected)", 2)
  if n < 0 then n = #views + n + 1 end
  local v = views[n]
  if v == nil then return nil end
  return v[1], v[2], v[3]
end

local function view(s) return s.views[#s.views] end

-- A varint at the cursor, or nil when the view ends first.
local function readvarint(s, v)
  local data, pos, last, n, shift = s.data, v[2], v[3], 0, 0
  while pos <= last and shift < 70 do
    local b = byte(data, pos)
    pos = pos + 1
    n = n | ((b & 0x7F) << shift)
    if b < 0x80 then v[2] = pos return n end
    shift = shift + 7
  end
  return nil
end

local function readfixed(s, v, size, fmt)
  local pos = v[2]
  if pos + size - 1 > v[3] then return nil end
  v[2] = pos + size
  return (sunpack(fmt, s.data, pos))
end

local function readbytes(s, v, count)
  local pos = v[2]
  if count < 0 or pos + count - 1 > v[3] then return nil end
  v[2] = pos + count
  return sub(s.data, pos, pos + count - 1)
end

local readers = {
  v = function(s, v) return readvarint(s, v) end,
  d = function(s, v) return readfixed(s, v, 4, "<I4") end,
  q = function(s, v) return readfixed(s, v, 8, "<i8") end,
  s = function(s, v)
    local save, n = v[2], readvarint(s, v)
    local r = n and readbytes(s, v, n)
    if r == nil then v[2] = save end
    return r
  end,
  b = function(s, v) local n = readvarint(s, v) if n == nil then return nil end return n ~= 0 end,
  f = function(s, v) return readfixed(s, v, 4, "<f") end,
  F = function(s, v) return readfixed(s, v, 8, "<d") end,
  i = function(s, v) local n = readvarint(s, v) return n and int32(n) end,
  j = function(s, v) local n = readvarint(s, v) return n and int32(unzigzag(n & 0xFFFFFFFF)) end,
  u = function(s, v) local n = readvarint(s, v) return n and n & 0xFFFFFFFF end,
  x = function(s, v) return readfixed(s, v, 4, "<I4") end,
  y = function(s, v) return readfixed(s, v, 4, "<i4") end,
  I = function(s, v) return readvarint(s, v) end,
  J = function(s, v) local n = readvarint(s, v) return n and unzigzag(n) end,
  U = function(s, v) return readvarint(s, v) end,
  X = function(s, v) return readfixed(s, v, 8, "<i8") end,
  Y = function(s, v) return readfixed(s, v, 8, "<i8") end,
}

-- unpack(fmt, ...): one result per value format, nil for values past the view's end; "@" gives the cursor
-- (1-based within the view), "*" moves it to the next argument, "+" by the next argument, "c" reads that many bytes.
local function unpackfrom(s, fmt, ...)
  checkfmt(fmt, 2)
  local v = view(s)
  local out, n, arg = {}, 0, 1
  for i = 1, #fmt do
    local f = sub(fmt, i, i)
    local r = readers[f]
    if r then
      n = n + 1
      out[n] = r(s, v)
    elseif f == "c" then
      local count = tointeger((select(arg, ...))) or error("bad argument for format 'c' (count expected)", 3)
      arg = arg + 1
      n = n + 1
      out[n] = readbytes(s, v, count)
    elseif f == "@" then
      n = n + 1
      out[n] = v[2] - v[1] + 1
    elseif f == "*" or f == "+" then
      local to = tointeger((select(arg, ...))) or error(format("bad argument for format '%s' (integer expected)", f), 3)
      arg = arg + 1
      local pos = f == "*" and v[1] + to - 1 or v[2] + to
      if pos < v[1] then pos = v[1] end
      if pos > v[3] + 1 then pos = v[3] + 1 end
      v[2] = pos
    else
      error(format("invalid format '%s'", f), 3)
    end
  end
  return unpack(out, 1, n)
end

function Slice.unpack(s, fmt, ...) return unpackfrom(checkslice(s), fmt, ...) end

-- enter() → enters the length-delimited value at the cursor; enter(i, j) → bytes i..j of the current view.
function Slice.enter(s, i, j)
  local v = view(checkslice(s))
  local first, last
  if i == nil then
    local save, len = v[2], readvarint(s, v)
    if len == nil or v[2] + len - 1 > v[3] then
      v[2] = save
      error("bytes at the cursor are not a length-delimited value", 2)
    end
    first, last = v[2], v[2] + len - 1
    v[2] = last + 1
  else
    local a, b = range(v[3] - v[1] + 1, i, j)
    first, last = v[1] + a - 1, v[1] + b - 1
  end
  s.views[#s.views + 1] = { first, first, last }
  return s
end

-- leave([n]) → the slice and its level after leaving n views (1 by default; the outermost stays).
function Slice.leave(s, n)
  local views = checkslice(s).views
  n = tointeger(n or 1) or error("bad argument #2 (integer expected)", 2)
  for _ = 1, n do
    if #views <= 1 then break end
    views[#views] = nil
  end
  return s, #views
end

-- result([i[, j]]) → the bytes of the current view from the cursor on (i, j within them).
function Slice.result(s, i, j)
  local v = view(checkslice(s))
  local rest = sub(s.data, v[2], v[3])
  local a, b = range(#rest, i, j)
  return sub(rest, a, b)
end

function Slice.__len(s) local v = view(s) return v[3] - v[2] + 1 end
function Slice.__tostring(s) return format("pb.Slice: %d bytes left", Slice.__len(s)) end
Slice.len = Slice.__len

wire.buffer = { new = Buffer.new, reset = Buffer.reset, delete = Buffer.delete, pack = Buffer.pack,
  result = Buffer.result, tohex = Buffer.tohex, len = Buffer.len }
wire.slice = { new = Slice.new, reset = Slice.reset, delete = Slice.delete, level = Slice.level, enter = Slice.enter,
  leave = Slice.leave, unpack = Slice.unpack, result = Slice.result, len = Slice.len }
setmetatable(wire.buffer, { __call = function(_, ...) return Buffer.new(...) end })
setmetatable(wire.slice, { __call = function(_, ...) return Slice.new(...) end })

-- pb.conv: the wire forms of single values, as integers.
local function checkint(x) return tointeger(x) or error("bad argument #1 (integer expected, got " .. (mtype(x) or type(x)) .. ")", 3) end
wire.conv = {
  encode_int32 = function(x) return int32(checkint(x)) end,
  decode_int32 = function(x) return int32(checkint(x)) end,
  encode_uint32 = function(x) return checkint(x) & 0xFFFFFFFF end,
  decode_uint32 = function(x) return checkint(x) & 0xFFFFFFFF end,
  encode_sint32 = function(x) return zigzag32(checkint(x)) end,
  decode_sint32 = function(x) return int32(unzigzag(checkint(x) & 0xFFFFFFFF)) end,
  encode_sint64 = function(x) return zigzag64(checkint(x)) end,
  decode_sint64 = function(x) return unzigzag(checkint(x)) end,
  encode_float = function(x) return (sunpack("<I4", spack("<f", tonum(x, "float")))) end,
  decode_float = function(x) return (sunpack("<f", spack("<I4", checkint(x) & 0xFFFFFFFF))) end,
  encode_double = function(x) return (sunpack("<i8", spack("<d", tonum(x, "double")))) end,
  decode_double = function(x) return (sunpack("<d", spack("<i8", checkint(x)))) end,
}

-- What the module half uses.
wire.tostr, wire.packinto, wire.unpackfrom, wire.hex = tostr, packinto, unpackfrom, hex
wire.checkbuffer, wire.append, wire.newslice = checkbuffer, append, Slice.new

return wire
