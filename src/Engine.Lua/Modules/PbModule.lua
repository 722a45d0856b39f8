-- The Lua half of the pb module, run once per require with the C# core (load, encode, decode, reflection,
-- options, hooks, defaults) and, as core._wire, what PbWire.lua made (buffer, slice, conv, the pack formats).
-- It adds io (reads through the host's loader only), unsafe (refused), pack/unpack, tohex, typefmt and state handles.
local core = ...

local type, select, error, tostring, setmetatable, getmetatable = type, select, error, tostring, setmetatable, getmetatable
local pairs, pcall, assert, print, tonumber = pairs, pcall, assert, print, tonumber
local format, sub = string.format, string.sub
local concat, unpack = table.concat, table.unpack

local pb = {}
for k, v in pairs(core) do
  if sub(k, 1, 1) ~= "_" then pb[k] = v end
end

local read, state_call = core._read, core._state

local wire = core._wire
local tostr, packinto, unpackfrom, hex = wire.tostr, wire.packinto, wire.unpackfrom, wire.hex
local checkbuffer, append, newslice = wire.checkbuffer, wire.append, wire.newslice
pb.buffer, pb.slice, pb.conv = wire.buffer, wire.slice, wire.conv

-- pb.io: reads come from the host's loader; writes go to the console; nothing writes a file.
pb.io = {
  read = function(name) return read(name) end,
  write = function(...)
    local parts = {}
    for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
    print(concat(parts))
    return true
  end,
  dump = function() error("pb.io.dump is not available: scripts may not write files", 2) end,
}

-- pb.unsafe works on raw pointers, which scripts never get.
pb.unsafe = setmetatable({}, {
  __index = function(_, k)
    return function() error("pb.unsafe." .. tostring(k) .. " is not available: raw pointers are not offered to scripts", 2) end
  end,
  __newindex = function() error("pb.unsafe is read-only", 2) end,
})

-- The codec's C functions return the failure marker and a message instead of raising (see Bootstrap.lua).
local raw_encode, raw_decode, FAIL = core._encode, core._decode, core._FAIL

-- encode(type, t[, buffer]): with a buffer, the bytes are appended to it and the buffer is returned.
local function encode(name, t, b)
  local r, m = raw_encode(name, t)
  if r == FAIL then error(m, 2) end
  if b == nil then return r end
  checkbuffer(b)
  append(b, r)
  return b
end

-- decode(type, bytes[, table]) → the table, or nil and a message for bytes that are not such a message.
local function decode(name, data, t)
  local r, m = raw_decode(name, data, t)
  if r == FAIL then error(m, 2) end
  if m == nil then return r end
  return r, m
end
pb.encode, pb.decode = encode, decode

local function fieldnames(name)
  local names = {}
  for fname in core.fields(name) do names[#names + 1] = fname end
  return names
end

-- pack(type, ...) → the message whose fields, in field-number order, are the arguments; pack(fmt, ...) → bytes.
pb.pack = function(name, ...)
  if type(name) == "string" and core.type(name) ~= nil and select(3, core.type(name)) ~= "enum" then
    local t, names = {}, fieldnames(name)
    for i = 1, #names do t[names[i]] = (select(i, ...)) end
    return (encode(name, t))
  end
  local parts = { n = 0 }
  packinto(parts, name, ...)
  return concat(parts, "", 1, parts.n)
end

-- unpack(data, type) → the fields of the decoded message in field-number order; unpack(data, fmt, ...) → values.
pb.unpack = function(data, name, ...)
  if type(name) == "string" and core.type(name) ~= nil and select(3, core.type(name)) ~= "enum" then
    local t = assert(decode(name, data))
    local names, out = fieldnames(name), {}
    for i = 1, #names do out[i] = t[names[i]] end
    return unpack(out, 1, #names)
  end
  if type(data) ~= "string" then error("bad argument #1 to 'unpack' (string expected, got " .. type(data) .. ")", 2) end
  return unpackfrom(newslice(data), name, ...)
end

pb.tohex = function(s, i, j) return hex(tostr(s, "tohex"), i, j) end

-- typefmt(type name) → its pack format and type number; typefmt(format letter) → its type name and number.
local typenums = { double = 1, float = 2, int64 = 3, uint64 = 4, int32 = 5, fixed64 = 6, fixed32 = 7, bool = 8,
  string = 9, group = 10, message = 11, bytes = 12, uint32 = 13, enum = 14, sfixed32 = 15, sfixed64 = 16,
  sint32 = 17, sint64 = 18 }
local fmtof = { double = "F", float = "f", int64 = "I", uint64 = "U", int32 = "i", fixed64 = "X", fixed32 = "x",
  bool = "b", string = "s", group = "!", message = "s", bytes = "s", uint32 = "u", enum = "v", sfixed32 = "y",
  sfixed64 = "Y", sint32 = "j", sint64 = "J" }
local nameof = { F = "double", f = "float", I = "int64", U = "uint64", i = "int32", X = "fixed64", x = "fixed32",
  b = "bool", s = "string", u = "uint32", v = "enum", y = "sfixed32", Y = "sfixed64", j = "sint32", J = "sint64",
  d = "fixed32", q = "fixed64", c = "bytes" }
pb.typefmt = function(name)
  tostr(name, "typefmt")
  if #name == 1 then
    local tn = nameof[name]
    if tn == nil then return "!", -1 end
    return tn, typenums[tn]
  end
  local f = fmtof[name]
  if f == nil then error(format("invalid type name: '%s'", name), 2) end
  return f, typenums[name]
end

-- state() → the current type database; state(s) makes s current, state(nil) a new empty one; both return the old.
local State = { __name = "pb.State" }
local handles = setmetatable({}, { __mode = "v" })
State.__index = State
State.__gc = function(h) pcall(state_call, "free", h.id) end
State.__tostring = function(h) return "pb.State: " .. h.id end
local function handle(id)
  local h = handles[id]
  if h == nil then
    h = setmetatable({ id = id }, State)
    handles[id] = h
  end
  return h
end
pb.state = function(...)
  if select("#", ...) == 0 then return handle(state_call("current")) end
  local new = ...
  if new ~= nil and getmetatable(new) ~= State then
    error("bad argument #1 to 'state' (pb.State or nil expected, got " .. type(new) .. ")", 2)
  end
  return handle(state_call("swap", new and new.id or 0))
end

return pb
