-- Writes the lint's configuration from the live state: every global the host and the binding layer define, and
-- for each class table its members (methods, constants and static properties, through its base classes), so a
-- misspelt class or member is an undefined variable or field.
local pairs, type, rawget, sort, concat, format = pairs, type, rawget, table.sort, table.concat, string.format
-- Class tables hide their metatables from scripts; the development host's own copy of the debug functions sees them.
local tools = require "vantoro.dev.debugtools"
local getupvalue, getmetatable = tools.getupvalue, tools.getmetatable

local function upvalue(f, wanted)
  if type(f) ~= "function" then return nil end
  local i = 1
  while true do
    local name, value = getupvalue(f, i)
    if name == nil then return nil end
    if name == wanted then return value end
    i = i + 1
  end
end

local function members(t, into, seen)
  if seen[t] then return end
  seen[t] = true
  for k in pairs(t) do if type(k) == "string" then into[k] = true end end
  local mt = getmetatable(t)
  if type(mt) ~= "table" then return end
  local index, newindex = rawget(mt, "__index"), rawget(mt, "__newindex")
  if type(index) == "table" then members(index, into, seen) end
  for _, f in pairs({ index, newindex }) do
    for _, name in pairs({ "consts", "sgetters", "ssetters" }) do
      local names = upvalue(f, name)
      -- A static property with a setter may be assigned; everything else of a class is read-only.
      if type(names) == "table" then
        for k in pairs(names) do if type(k) == "string" then into[k] = into[k] == "settable" or name == "ssetters" and "settable" or true end end
      end
    end
  end
  local base = upvalue(index, "baseclass")
  if type(base) == "table" then members(base, into, seen) end
end

local function sorted(set)
  local list = {}
  for k in pairs(set) do list[#list + 1] = k end
  sort(list)
  return list
end

local function quote(s) return format("%q", s) end

-- Lua's own globals the lint knows from its standard set.
local STANDARD = {}
for name in ([[assert collectgarbage dofile error getfenv getmetatable ipairs load loadfile loadstring module next pairs
  pcall print rawequal rawget rawset require select setfenv setmetatable tonumber tostring type unpack xpcall gcinfo
  newproxy _G _VERSION string table math io os coroutine debug package bit jit]]):gmatch("%S+") do STANDARD[name] = true end

return function()
  local skip = STANDARD
  local lines = { "-- Generated from the host's live registry by the development host; do not edit.", 'std = "luajit"',
    -- The host calls the game's globals by name (main, module tables), and callbacks get arguments they may not need.
    "allow_defined = true", "allow_defined_top = true", 'ignore = { "131" }', "unused_args = false",
    "max_line_length = false", "read_globals = {" }
  local names = {}
  -- A standard library table is listed with its live fields too: the host adds some (coroutine.start, coroutine.wait).
  for k, v in pairs(_G) do
    if type(k) == "string" and (not skip[k] or type(v) == "table" and k ~= "_G" and k ~= "package") then names[k] = true end
  end
  for _, name in ipairs(sorted(names)) do
    local value = _G[name]
    if type(value) == "table" and name ~= "_G" and name ~= "package" then
      local set = {}
      members(value, set, {})
      local parts = {}
      for _, member in ipairs(sorted(set)) do
        parts[#parts + 1] = "[" .. quote(member) .. "] = " .. (set[member] == "settable" and "{ read_only = false }" or "{}")
      end
      lines[#lines + 1] = "  [" .. quote(name) .. "] = { fields = { " .. concat(parts, ", ") .. " } },"
    else
      lines[#lines + 1] = "  " .. quote(name) .. ","
    end
  end
  lines[#lines + 1] = "}"
  return concat(lines, "\n") .. "\n"
end
