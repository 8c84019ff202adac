-- Base of the binding layer: the error protocol of host functions, class tables, the engine value classes
-- and the script loader hooks. Run once per state with the arguments below; returns the layer's internals.
local ERR, readscript_raw, objgc, objeq, objtostring, logline, finalizer_failed, fastfailure, idword, settle, attention,
      objects, pushresult = ...
-- Kept here only, before scripts lose the module: the binding's compiled calls of host functions. Only these two
-- functions are kept, never the module, so that no frame of the binding ever holds the module (a hook could read
-- it there); the host keeps the module itself alive (internals.ffi, taken out at once), as its C side needs it.
local ffimodule = require("ffi")
local cast, typeof = ffimodule.cast, ffimodule.typeof
local jit = require("jit")

local error, type, rawget, rawset, setmetatable, tostring, pairs, select =
      error, type, rawget, rawset, setmetatable, tostring, pairs, select
local loadstring, traceback, format, concat, sqrt = loadstring, debug.traceback, string.format, table.concat, math.sqrt
local load, pcall, getmetatable, newproxy, ipairs, tonumber, assert = load, pcall, getmetatable, newproxy, ipairs, tonumber, assert

local internals = {}

-- A host function returns the marker and a message instead of raising; this turns that into an error at the
-- caller's line (or as it stands, for an error that already has its position). It must be tail-called, so that
-- level 2 is the script that called the host function.
local function check(r, ...)
  if r == ERR then
    local message, positioned = ...
    error(message, positioned and 0 or 2)
  end
  return r, ...
end

local function wrap(f)
  return function(...) return check(f(...)) end
end

-- A numeric host function's script side: the arguments are checked here and, when they are exactly the numbers it
-- takes, passed to its C entry point, a call LuaJIT compiles into the script's trace. Anything else takes the
-- ordinary closure, so its errors and conversions stay as they are. NaN is how the entry point reports a failure
-- (or a NaN result); fastfailure tells which. A function that once used Lua during such a call has its word (off)
-- set by the host and takes the ordinary path from then on. Calls into Lua the host made while compiled code ran
-- wait until the entry point returns: the state's attention word says so, and settle runs them right there.
local fastmakers = {}

-- kind: a character an argument of a function ('n' a number, 's' a string, 'o' a host object, 'i' the instance
-- of a method), '>' and the result's ('n' or 'o'); or "get" / "set" for a property of a host object. A host object
-- goes as its object id, read from its userdata's block once the userdata is known to be one of ours (__index and
-- __newindex only ever pass userdata of the class's own metatable); an object result comes back as its id (0 for
-- nil, -1 when its userdata is still to be made) and is looked up in the host objects' cache. With a string, the
-- entry takes three numbers and two strings with their lengths.
local function wide(kind) return kind ~= "set" and kind:find("s", 1, true) ~= nil end

local function fastsource(kind)
  local params, unpacking, call, checks, result = "...", "", nil, nil, "n"
  if kind == "get" then
    params, call, checks = "self", "fn(id, handle(self))", "off[0] == 0"
  elseif kind == "set" then
    params, call, checks, result = "self, v", "fn(id, handle(self), v)", "off[0] == 0 and type(v) == 'number'", ""
  else
    local args
    args, result = kind:match("^(.-)>(.)$")
    local names, tests, numbers, strings = {}, { "off[0] == 0", "select('#', ...) == " .. #args }, {}, {}
    for i = 1, #args do
      local a, k = "a" .. i, args:sub(i, i)
      names[i] = a
      if k == "s" then
        tests[#tests + 1] = "type(" .. a .. ") == 'string'"
        strings[#strings + 1] = a .. ", #" .. a
      elseif k == "n" then
        tests[#tests + 1] = "type(" .. a .. ") == 'number'"
        numbers[#numbers + 1] = a
      else
        tests[#tests + 1] = "known[" .. a .. "]"
        numbers[#numbers + 1] = "handle(" .. a .. ")"
      end
    end
    if wide(args) then
      for i = #numbers + 1, 3 do numbers[i] = "0" end
      for i = #strings + 1, 2 do strings[i] = "nil, 0" end
      call = "fn(id, " .. concat(numbers, ", ") .. ", " .. concat(strings, ", ") .. ")"
    else
      table.insert(numbers, 1, "id")
      call = "fn(" .. concat(numbers, ", ") .. ")"
    end
    if #args > 0 then unpacking = "  local " .. concat(names, ", ") .. " = ...\n" end
    checks = concat(tests, " and ")
  end
  local done
  if result == "o" then
    done = "    if r > 0 then\n"
      .. "      local u = objects[1][r]\n"
      .. "      if u ~= nil then return u end\n"
      .. "      return check(pushresult(id, r))\n"
      .. "    end\n"
      .. "    if r == 0 then return nil end\n"
      .. "    if r == -1 then return check(pushresult(id, r)) end\n"
  else
    done = "    if r == r then return" .. (result == "n" and " r" or "") .. " end\n"
  end
  return "local fn, id, off, attention, slow, check, fail, settle, ERR, select, type, error, handle, objects, pushresult = ...\n"
    .. "local known = objects[2]\n"
    .. "return function(" .. params .. ")\n"
    .. unpacking
    .. "  if " .. checks .. " then\n"
    .. "    local r = " .. call .. "\n"
    .. "    if attention[0] ~= 0 then\n"
    .. "      local e, message, positioned = settle()\n"
    .. "      if e == ERR then error(message, positioned and 0 or 2) end\n"
    .. "    end\n"
    .. done
    .. "    local e, message, positioned = fail(id)\n"
    .. "    if e == ERR then error(message, positioned and 0 or 2) end\n"
    .. "    if e ~= false then return" .. (result == "" and "" or " e") .. " end\n"
    .. "  end\n"
    .. "  return check(slow(" .. params .. "))\n"
    .. "end\n"
end

local idpointer, wordpointer = typeof("const int32_t *"), typeof("const volatile int32_t *")
local function handle(u) return cast(idpointer, u)[idword] end
local attentionword = cast(wordpointer, attention)

-- What the binding's frames hold that scripts must never have (see debug.getlocal below): the FFI's cast, the
-- reader of a userdata's block, every compiled-call function (a property's reads that block), the loaders that
-- take bytecode.
local hidden = setmetatable({ [handle] = true, [cast] = true, [typeof] = true, [loadstring] = true,
  [load] = true, [fastfailure] = true, [settle] = true, [pushresult] = true, [readscript_raw] = true,
  [objects] = true, [objects[2]] = true }, { __mode = "k" })

local fasttypes = {}
local function fastfunction(slow, entry)
  local pointer, id, kind, off = entry[1], entry[2], entry[3], entry[4]
  local arity = wide(kind) and "wide" or kind == "get" and 1 or kind == "set" and 2 or kind:find(">", 1, true) - 1
  local ctype = fasttypes[arity]
  if not ctype then
    local params = { "int32_t" }
    if arity == "wide" then params = { "int32_t, double, double, double, const char *, int32_t, const char *, int32_t" } end
    for i = 1, arity == "wide" and 0 or arity do params[i + 1] = "double" end
    ctype = typeof("double (*)(" .. concat(params, ", ") .. ")")
    fasttypes[arity] = ctype
  end
  local make = fastmakers[kind]
  if not make then
    make = assert(loadstring(fastsource(kind), "@vantoro/base.lua"))
    fastmakers[kind] = make
  end
  local f = make(cast(ctype, pointer), id, cast(wordpointer, off), attentionword, slow, check, fastfailure,
    settle, ERR, select, type, error, handle, objects, pushresult)
  hidden[f] = true
  return f
end

-- For the host, once per state (it takes it out again; the first state calls it): calls the entry from the interpreter on the main thread (0), from the
-- interpreter in a coroutine (1) and from a compiled loop (2), so it can tell where LuaJIT keeps those facts.
internals.probejit = function(entry)
  local probe = cast("void (*)(int32_t)", entry)
  local function interpreted(stage) probe(stage) end
  jit.off(interpreted)
  interpreted(0)
  coroutine.wrap(interpreted)(1)
  for _ = 1, 1000 do probe(2) end
end

-- Level 1 is the function that failed (LuaJIT does not count the handler); the frames of the error protocol
-- above tell a script's author nothing, so they are left out.
internals.traceback = function(e)
  if type(e) ~= "string" then e = tostring(e) end
  if e:find("\nstack traceback:", 1, true) then return e end
  -- A debugger attached to the state stops here, where the stack that raised is still whole.
  local onerror = internals.onerror
  if onerror then onerror(e) end
  return (traceback(e, 1):gsub("\n\t[^\n]*vantoro/base%.lua:[^\n]*", ""))
end

internals.collect = function() collectgarbage("collect") end

-- A read through metamethods, for the host: it calls this protected, so a raising __index is an ordinary error.
internals.index = function(t, k) return t[k] end

-- print writes one line per call through the engine log (with its level and time, flushed as the log is) instead
-- of the C library's buffered standard output.
print = function(...)
  local n, parts = select("#", ...), {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  logline(concat(parts, "\t"))
end

local splits = {}

local function split(path)
  local parts = splits[path]
  if parts then return parts end
  parts = {}
  for part in path:gmatch("[^%.]+") do parts[#parts + 1] = part end
  splits[path] = parts
  return parts
end

local function getpath(path)
  local v, parts = _G, split(path)
  for i = 1, #parts do
    local t = type(v)
    if t ~= "table" and t ~= "userdata" then return nil end
    v = v[parts[i]]
  end
  return v
end
internals.getpath = getpath

-- The looper's call: the function named by path, if there is one.
internals.tick = function(path, dt)
  local f = getpath(path)
  if f ~= nil then return f(dt) end
end

internals.setpath = function(path, value)
  local parts, t = split(path), _G
  for i = 1, #parts - 1 do
    local n = t[parts[i]]
    if n == nil then n = {}; t[parts[i]] = n end
    t = n
  end
  t[parts[#parts]] = value
end

-- Set once the engine value classes exist: the wrapper of a host function that takes engine values by their fields.
local spread

local function copy(from, to)
  if from then for k, v in pairs(from) do if to[k] == nil then to[k] = v end end end
  return to
end

-- info: name, path (where to place the class table), instances (whether objects get a metatable), base (record),
-- methods / getters / setters / sgetters / ssetters (raw host functions by name), constants.
internals.defineclass = function(info)
  local name, base = info.name, info.base
  local cls = {}
  local fast, fastgetters, fastsetters = info.fast or {}, info.fastgetters or {}, info.fastsetters or {}
  local spreads = info.spread or {}
  for k, f in pairs(info.methods) do
    local s = spreads[k]
    cls[k] = fast[k] and fastfunction(f, fast[k]) or s and spread(f, s[1], s[2]) or wrap(f)
  end
  local ownget, ownset = {}, {}
  for k, f in pairs(info.getters) do ownget[k] = fastgetters[k] and fastfunction(f, fastgetters[k]) or wrap(f) end
  for k, f in pairs(info.setters) do ownset[k] = fastsetters[k] and fastfunction(f, fastsetters[k]) or wrap(f) end
  local consts, sgetters, ssetters = info.constants, info.sgetters, info.ssetters
  local methods = copy(base and base.methods, copy(cls, {}))
  local getters = copy(base and base.getters, ownget)
  local setters = copy(base and base.setters, ownset)
  -- Methods are looked up first; a name that is also a property stays the property's, as it always was.
  local plainmethods = {}
  for k, m in pairs(methods) do if getters[k] == nil then plainmethods[k] = m end end
  local baseclass = base and base.class

  setmetatable(cls, {
    __index = function(_, k)
      local c = consts[k]
      if c ~= nil then return c end
      local g = sgetters[k]
      if g ~= nil then return check(g()) end
      if baseclass then return baseclass[k] end
    end,
    __newindex = function(t, k, v)
      local s = ssetters[k]
      if s ~= nil then return check(s(v)) end
      if consts[k] ~= nil then error("'" .. name .. "." .. tostring(k) .. "' is a constant", 2) end
      if sgetters[k] ~= nil then error("'" .. name .. "." .. tostring(k) .. "' is read-only", 2) end
      rawset(t, k, v)
    end,
    __tostring = function() return name end,
    __metatable = name,
  })

  local record = { class = cls, methods = methods, getters = getters, setters = setters }
  local mt
  if info.instances then
    mt = { __name = name, __gc = objgc, __eq = objeq, __tostring = objtostring, __metatable = name }
    mt.__index = function(self, k)
      local m = plainmethods[k]
      if m ~= nil then return m end
      local g = getters[k]
      if g ~= nil then return g(self) end
      return cls[k]
    end
    mt.__newindex = function(self, k, v)
      local s = setters[k]
      if s ~= nil then return s(self, v) end
      if getters[k] ~= nil then error("'" .. name .. "." .. tostring(k) .. "' is read-only", 2) end
      error("'" .. name .. "' has no field or property '" .. tostring(k) .. "'", 2)
    end
  end
  if info.path then internals.setpath(info.path, cls) end
  return record, mt
end

-- Objects of unregistered host types: identity, tostring and release, no members.
internals.objectmeta = {
  __gc = objgc, __eq = objeq, __tostring = objtostring, __metatable = "host object",
  __index = function() return nil end,
  __newindex = function(self, k) error("host object " .. tostring(self) .. " has no field '" .. tostring(k) .. "'", 2) end,
}

-- Engine value classes: plain tables with number fields, this class as metatable.
local function valueclass(name, fields, defaults)
  local cls, n = {}, #fields
  cls.__index = cls
  cls.__name = name
  local function number(x, i, f)
    if x ~= nil and type(x) ~= "number" then
      error(format("bad argument #%d to '%s.%s' (number expected, got %s)", i, name, f, type(x)), 3)
    end
    return x
  end
  function cls.New(...)
    local v = {}
    for i = 1, n do
      local x = number(select(i, ...), i, "New")
      v[fields[i]] = x == nil and defaults[i] or x
    end
    return setmetatable(v, cls)
  end
  function cls.__eq(a, b)
    for i = 1, n do local f = fields[i]; if a[f] ~= b[f] then return false end end
    return true
  end
  function cls.__tostring(a)
    local parts = {}
    for i = 1, n do parts[i] = format("%.3f", a[fields[i]]) end
    return name .. "(" .. concat(parts, ", ") .. ")"
  end
  function cls.Clone(a)
    local v = {}
    for i = 1, n do v[fields[i]] = a[fields[i]] end
    return setmetatable(v, cls)
  end
  function cls.Get(a)
    local out = {}
    for i = 1, n do out[i] = a[fields[i]] end
    return unpack(out, 1, n)
  end
  function cls.Set(a, ...)
    for i = 1, n do local x = number(select(i, ...), i + 1, "Set"); if x ~= nil then a[fields[i]] = x end end
    return a
  end
  return cls
end

local function vectorclass(name, fields)
  local zeros = {}
  for i = 1, #fields do zeros[i] = 0 end
  local cls, n = valueclass(name, fields, zeros), #fields
  local function map(a, b, op)
    local v = {}
    for i = 1, n do local f = fields[i]; v[f] = op(a[f], b[f]) end
    return setmetatable(v, cls)
  end
  local function scale(a, s)
    local v = {}
    for i = 1, n do local f = fields[i]; v[f] = a[f] * s end
    return setmetatable(v, cls)
  end
  cls.__add = function(a, b) return map(a, b, function(x, y) return x + y end) end
  cls.__sub = function(a, b) return map(a, b, function(x, y) return x - y end) end
  cls.__mul = function(a, b)
    if type(a) == "number" then return scale(b, a) end
    if type(b) == "number" then return scale(a, b) end
    return map(a, b, function(x, y) return x * y end)
  end
  cls.__div = function(a, s) return scale(a, 1 / s) end
  cls.__unm = function(a) return scale(a, -1) end
  function cls.Dot(a, b)
    local d = 0
    for i = 1, n do local f = fields[i]; d = d + a[f] * b[f] end
    return d
  end
  function cls.SqrMagnitude(a) return cls.Dot(a, a) end
  function cls.Magnitude(a) return sqrt(cls.Dot(a, a)) end
  function cls.Normalize(a)
    local m = sqrt(cls.Dot(a, a))
    if m < 1e-5 then return scale(a, 0) end
    return scale(a, 1 / m)
  end
  function cls.Distance(a, b) return cls.Magnitude(a - b) end
  function cls.Lerp(a, b, t)
    t = t < 0 and 0 or (t > 1 and 1 or t)
    return map(a, b, function(x, y) return x + (y - x) * t end)
  end
  function cls.Scale(a, b) return map(a, b, function(x, y) return x * y end) end
  return cls
end

local Vector2 = vectorclass("Vector2", { "x", "y" })
local Vector3 = vectorclass("Vector3", { "x", "y", "z" })
local Vector4 = vectorclass("Vector4", { "x", "y", "z", "w" })
function Vector3.Cross(a, b)
  return Vector3.New(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x)
end

local Quaternion = valueclass("Quaternion", { "x", "y", "z", "w" }, { 0, 0, 0, 1 })
function Quaternion.__mul(a, b)
  return Quaternion.New(
    a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
    a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
    a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
    a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
end

local Color = valueclass("Color", { "r", "g", "b", "a" }, { 0, 0, 0, 1 })
local Rect = valueclass("Rect", { "x", "y", "width", "height" }, { 0, 0, 0, 0 })
function Rect.Contains(r, p)
  return p.x >= r.x and p.x < r.x + r.width and p.y >= r.y and p.y < r.y + r.height
end

-- Shared constants as fresh values, so a script changing one cannot change it for everybody.
local function constants(cls, values)
  setmetatable(cls, { __index = function(_, k) local v = values[k]; if v then return cls.New(unpack(v)) end end })
end
constants(Vector2, { zero = { 0, 0 }, one = { 1, 1 }, up = { 0, 1 }, down = { 0, -1 }, left = { -1, 0 }, right = { 1, 0 } })
constants(Vector3, { zero = { 0, 0, 0 }, one = { 1, 1, 1 }, up = { 0, 1, 0 }, down = { 0, -1, 0 }, left = { -1, 0, 0 },
                     right = { 1, 0, 0 }, forward = { 0, 0, 1 }, back = { 0, 0, -1 } })
constants(Vector4, { zero = { 0, 0, 0, 0 }, one = { 1, 1, 1, 1 } })
constants(Quaternion, { identity = { 0, 0, 0, 1 } })
constants(Color, { white = { 1, 1, 1, 1 }, black = { 0, 0, 0, 1 }, clear = { 0, 0, 0, 0 }, red = { 1, 0, 0, 1 },
                   green = { 0, 1, 0, 1 }, blue = { 0, 0, 1, 1 }, yellow = { 1, 0.92156863, 0.015686275, 1 },
                   gray = { 0.5, 0.5, 0.5, 1 } })

-- A host function taking or returning engine values also has a form that takes and returns each as its fields
-- (kinds: one character an argument, '>', one for the result; '.' for any value, else the digit of the class
-- below). Called with exactly its arguments, each value argument of its class, the wrapper reads the fields here,
-- calls that form and makes the result's table; any other call goes as it stands, so its errors are the host's usual.
local valueclasses = { Vector2, Vector3, Vector4, Quaternion, Color, Rect }
local valuefields = { { "x", "y" }, { "x", "y", "z" }, { "x", "y", "z", "w" }, { "x", "y", "z", "w" },
                      { "r", "g", "b", "a" }, { "x", "y", "width", "height" } }

-- The result as a table of its class, or the host's error raised at the script's line (tail-called, as check is).
local function resultmaker(k)
  local fields, values = {}, {}
  for i, field in ipairs(valuefields[k]) do fields[i] = field .. " = v" .. i; values[i] = "v" .. i end
  return loadstring(format([[
local ERR, error, setmetatable, C = ...
return function(%s)
  if v1 == ERR then error(v2, v3 and 0 or 2) end
  return setmetatable({ %s }, C)
end]], concat(values, ", "), concat(fields, ", ")), "@vantoro/base.lua")(ERR, error, setmetatable, valueclasses[k])
end
local results = {}
for k = 1, #valueclasses do results[k] = resultmaker(k) end

local spreaders = {}
spread = function(f, flat, kinds)
  local make = spreaders[kinds]
  if not make then
    local argkinds, resultkind = kinds:match("^(.-)>(.)$")
    local params, tests, args = {}, {}, {}
    for i = 1, #argkinds do
      local a, k = "a" .. i, tonumber(argkinds:sub(i, i))
      params[i] = a
      if k then
        tests[#tests + 1] = format("getmetatable(%s) == C%d", a, k)
        for _, field in ipairs(valuefields[k]) do args[#args + 1] = a .. "." .. field end
      else
        args[#args + 1] = a
      end
    end
    tests[#tests + 1] = format('select("#", ...) == %d', #argkinds)
    local code = format([[
local check, result, getmetatable, select, C1, C2, C3, C4, C5, C6 = ...
return function(f, flat)
  return function(...)
    %s
    if %s then return result(flat(%s)) end
    return check(f(...))
  end
end]], #params > 0 and "local " .. concat(params, ", ") .. " = ..." or "", concat(tests, " and "), concat(args, ", "))
    make = loadstring(code, "@vantoro/base.lua")(check, results[tonumber(resultkind)] or check, getmetatable, select,
      unpack(valueclasses))
    spreaders[kinds] = make
  end
  return make(f, flat)
end

internals.Vector2, internals.Vector3, internals.Vector4 = Vector2, Vector3, Vector4
internals.Quaternion, internals.Color, internals.Rect = Quaternion, Color, Rect
_G.Vector2, _G.Vector3, _G.Vector4, _G.Quaternion, _G.Color, _G.Rect = Vector2, Vector3, Vector4, Quaternion, Color, Rect

-- Scripts are read through the host's loader (then the embedded scripts); require searches it first.
local readscript = wrap(readscript_raw)

local function loadscript(file)
  if type(file) ~= "string" then return nil, "script name expected, got " .. type(file) end
  local code = readscript(file)
  if code == nil then return nil, "cannot open " .. file .. ": no such script in the script loader" end
  return loadstring(code, "@" .. file)
end

loadfile = loadscript

dofile = function(file)
  local f, err = loadscript(file)
  if not f then error(err, 2) end
  return f()
end

table.insert(package.loaders, 1, function(name)
  local file = name:gsub("%.", "/") .. ".lua"
  local code = readscript(file)
  if code == nil then return "\n\tno script '" .. file .. "' in the script loader" end
  local f, err = loadstring(code, "@" .. file)
  if not f then error("error loading module '" .. name .. "' from script '" .. file .. "':\n\t" .. err, 3) end
  return f
end)

-- What scripts may not reach. A finalizer runs inside whichever allocation started the collection, host code
-- included, so every finalizer a script can install is wrapped to log its error instead of raising it; the ways
-- to install one unwrapped (debug.setmetatable, FFI finalizers) are gone. Native code comes only from the host:
-- no FFI, no C modules or loadlib, no searching the filesystem, no bytecode from strings (LuaJIT does not verify
-- bytecode; the host's loader checks its origin). The debug library keeps only what inspects and traces.
local function guarded(f)
  return function(...)
    local ok, e = pcall(f, ...)
    if not ok then finalizer_failed(e) end
  end
end

_G.newproxy = function(arg)
  if arg ~= true then return newproxy(arg) end
  local u = newproxy(true)
  local real = getmetatable(u)
  real.__metatable = setmetatable({}, {
    __index = real,
    __newindex = function(_, k, v)
      if k == "__gc" and type(v) == "function" then v = guarded(v) end
      rawset(real, k, v)
    end,
  })
  return u
end

_G.load = function(chunk, chunkname, _, env) return load(chunk, chunkname, "t", env) end
_G.loadstring = function(text, chunkname) return load(text, chunkname, "t") end

package.loaded.ffi, package.preload.ffi = nil, nil
package.loadlib = nil
package.path, package.cpath = "", ""
-- The loaders are the host's own (first), then preload; the file and C searchers after them go.
package.loaders[3], package.loaders[4], package.loaders[5] = nil, nil, nil

local kept = { traceback = true, getinfo = true, getlocal = true, sethook = true, gethook = true }
for k in pairs(debug) do if not kept[k] then debug[k] = nil end end
-- A script inspecting a frame (a hook can stop inside the binding's functions) sees nil in place of a C value
-- (an entry point, a view of a userdata's block) or of anything the binding hides.
local getlocal, getinfo = debug.getlocal, debug.getinfo
debug.getlocal = function(where, ...)
  if type(where) == "number" then
    where = where + 1
    if not getinfo(where, "") then error("bad argument #1 to 'getlocal' (level out of range)", 2) end
  end
  local name, value = getlocal(where, ...)
  if type(value) == "cdata" or hidden[value] or rawequal(value, objects[1]) then value = nil end
  return name, value
end

internals.wrap = wrap
internals.ffi = ffimodule
return internals
