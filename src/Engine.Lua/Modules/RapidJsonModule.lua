-- The Lua half of the rapidjson module, run once per require with the module (encode, decode, null, object,
-- array) and the C# core (read through the host's loader, schema compile, validate, free). Nothing here
-- writes a file: dump and save are refused.
local json, core = ...

local type, error, setmetatable, getmetatable, pcall = type, error, setmetatable, getmetatable, pcall
local ipairs, next, rawget, rawset, tonumber, char = ipairs, next, rawget, rawset, tonumber, string.char
local tointeger, format, gsub, sub, byte = math.tointeger, string.format, string.gsub, string.sub, string.byte
local encode, decode, null = json.encode, json.decode, json.null
local read, compile, check, free = core.read, core.schema, core.validate, core.free

local function refused(what)
  return function() error(what .. " is not available: scripts may not write files", 2) end
end

-- load(name) → the value of the JSON file the host's loader gives for the name; nil, message when there is none.
function json.load(name)
  if type(name) ~= "string" then error("bad argument #1 to 'load' (string expected, got " .. type(name) .. ")", 2) end
  local text, e = read(name)
  if text == nil then return nil, "rapidjson.load: " .. e end
  return decode(text)
end

json.dump = refused("rapidjson.dump")

-- JSON Pointer ("/a/0/b~1c", or the URI fragment form "#/a/0") as a list of reference tokens.
local function tokens(pointer)
  if type(pointer) ~= "string" then error("bad argument #2 (JSON pointer string expected, got " .. type(pointer) .. ")", 3) end
  if byte(pointer, 1) == 35 then
    pointer = gsub(sub(pointer, 2), "%%(%x%x)", function(h) return char(tonumber(h, 16)) end)
  end
  local list = {}
  if pointer == "" then return list end
  if byte(pointer, 1) ~= 47 then error(format("invalid JSON pointer '%s' (it must start with '/')", pointer), 3) end
  for token in (sub(pointer, 2) .. "/"):gmatch("([^/]*)/") do
    list[#list + 1] = gsub(gsub(token, "~1", "/"), "~0", "~")
  end
  return list
end

-- An array index token ("0", "12", not "01"), as a Lua index.
local function index(token)
  if token == "0" or token:match("^[1-9]%d*$") then return tointeger(token) + 1 end
  return nil
end

-- Whether a table is a JSON array: its marker says so, else it has [1], else (empty) the token is an index.
local function isarray(t, token)
  local mt = getmetatable(t)
  local kind = type(mt) == "table" and rawget(mt, "__jsontype") or nil
  if kind ~= nil then return kind == "array" end
  if rawget(t, 1) ~= nil then return true end
  return next(t) == nil and (token == "-" or index(token) ~= nil)
end

local function child(t, token)
  if isarray(t, token) then
    local i = index(token)
    return i and rawget(t, i)
  end
  return rawget(t, token)
end

local Document = { __name = "rapidjson.Document" }
Document.__index = Document

local function checkdoc(d)
  if getmetatable(d) ~= Document then error("bad argument #1 (rapidjson.Document expected, got " .. type(d) .. ")", 3) end
  return d
end

-- Document([value | json text]): a JSON value to read and change by JSON Pointer.
function json.Document(init)
  local d = setmetatable({ value = null }, Document)
  if type(init) == "string" then
    local ok, e = d:parse(init)
    if not ok then error("rapidjson.Document: " .. e, 2) end
  elseif init ~= nil then
    d.value = init
  end
  return d
end

-- parse(text) → true | false, message (the document keeps its value on failure).
function Document.parse(d, text)
  checkdoc(d)
  local value, e = decode(text)
  if e ~= nil then return false, e end
  d.value = value
  return true
end

function Document.parseFile(d, name)
  checkdoc(d)
  if type(name) ~= "string" then error("bad argument #2 to 'parseFile' (string expected, got " .. type(name) .. ")", 2) end
  local text, e = read(name)
  if text == nil then return false, "rapidjson.Document.parseFile: " .. e end
  return d:parse(text)
end

-- get(pointer[, default]) → the value at the pointer, or default when nothing is there.
function Document.get(d, pointer, default)
  local v = checkdoc(d).value
  for _, token in ipairs(tokens(pointer)) do
    if type(v) ~= "table" then return default end
    v = child(v, token)
    if v == nil then return default end
  end
  return v
end

-- set(pointer, value): puts the value there, making the objects (or arrays, for index tokens and "-") on the way.
function Document.set(d, pointer, value)
  checkdoc(d)
  local list = tokens(pointer)
  if #list == 0 then d.value = value return end
  if type(d.value) ~= "table" then d.value = (index(list[1]) or list[1] == "-") and json.array() or json.object() end
  local t = d.value
  for i = 1, #list do
    local token, last = list[i], i == #list
    local key
    if isarray(t, token) then
      key = token == "-" and #t + 1 or index(token)
      if key == nil then error(format("JSON pointer token '%s' is not an array index", token), 2) end
    else
      key = token
    end
    if last then
      rawset(t, key, value)
    else
      local nxt = rawget(t, key)
      if type(nxt) ~= "table" then
        local token2 = list[i + 1]
        nxt = (index(token2) or token2 == "-") and json.array() or json.object()
        rawset(t, key, nxt)
      end
      t = nxt
    end
  end
end

function Document.stringify(d, options) return encode(checkdoc(d).value, options) end
Document.save = refused("rapidjson.Document.save")

-- The JSON text of what a schema or validator is given: a Document, a JSON text, or a Lua value.
local function textof(v)
  if getmetatable(v) == Document then return encode(v.value) end
  if type(v) == "string" then return v end
  return encode(v)
end

local SchemaDocument = { __name = "rapidjson.SchemaDocument" }
SchemaDocument.__index = SchemaDocument
SchemaDocument.__gc = function(sd) pcall(free, sd.id) end

-- SchemaDocument(schema): a JSON Schema (draft-04 and later) from a Document, a JSON text or a table.
function json.SchemaDocument(schema)
  if schema == nil then error("bad argument #1 to 'SchemaDocument' (schema expected, got nil)", 2) end
  return setmetatable({ id = compile(textof(schema)) }, SchemaDocument)
end

local SchemaValidator = { __name = "rapidjson.SchemaValidator" }
SchemaValidator.__index = SchemaValidator

function json.SchemaValidator(sd)
  if getmetatable(sd) ~= SchemaDocument then
    error("bad argument #1 to 'SchemaValidator' (rapidjson.SchemaDocument expected, got " .. type(sd) .. ")", 2)
  end
  return setmetatable({ schema = sd }, SchemaValidator)
end

-- validate(document) → true | false, 'invalid "<keyword>" in document at pointer "#/..."', keyword, pointer.
function SchemaValidator.validate(v, document)
  if getmetatable(v) ~= SchemaValidator then error("bad argument #1 to 'validate' (rapidjson.SchemaValidator expected)", 2) end
  return check(v.schema.id, textof(document))
end
