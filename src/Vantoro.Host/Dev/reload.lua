-- Swaps a saved module's new code into the module already loaded, keeping its state. The module table stays the
-- same table (so whoever holds it, or looks functions up through it, sees the new code); its functions are replaced,
-- its other values kept; the locals a new function shares with its old self (a counter, a cache) keep their
-- values; then the module's optional on_reload runs. A save that does not compile or fails while loading changes nothing.
local type, pairs, rawget, rawset, loadfile, error = type, pairs, rawget, rawset, loadfile, error
local tools = require "vantoro.dev.debugtools"
local getupvalue, upvaluejoin, getinfo = tools.getupvalue, tools.upvaluejoin, debug.getinfo

local function upvalues(f)
  local names, i = {}, 1
  while true do
    local name, value = getupvalue(f, i)
    if name == nil then return names end
    names[name] = { index = i, value = value }
    i = i + 1
  end
end

-- The new function shares the old one's locals by name; local functions it calls are matched the same way, so
-- a helper's state survives too. Only Lua functions have upvalues to share.
local function keepstate(new, old, seen)
  if seen[new] or getinfo(new, "S").what == "C" or getinfo(old, "S").what == "C" then return end
  seen[new] = true
  local before = upvalues(old)
  local i = 1
  while true do
    local name, value = getupvalue(new, i)
    if name == nil then return end
    local was = before[name]
    if was then
      if type(value) == "function" then
        if type(was.value) == "function" then keepstate(value, was.value, seen) end
      else
        upvaluejoin(new, i, old, was.index)
      end
    end
    i = i + 1
  end
end

local function merge(old, new, seen)
  if seen[old] then return end
  seen[old] = true
  for key, value in pairs(new) do
    local was = rawget(old, key)
    if type(value) == "function" then
      if type(was) == "function" then keepstate(value, was, seen) end
      rawset(old, key, value)
    elseif type(value) == "table" and type(was) == "table" and value ~= new then
      merge(was, value, seen)
    elseif was == nil then
      rawset(old, key, value)
    end
  end
end

-- Returns true when a loaded module took the new code, false when the module was never loaded (nothing to do).
return function(name, file)
  local old = package.loaded[name]
  if old == nil then return false end
  local chunk, err = loadfile(file)
  if not chunk then error(err, 0) end
  local new = chunk(name)
  if type(old) ~= "table" or type(new) ~= "table" then
    package.loaded[name] = new == nil and true or new
    return true
  end
  merge(old, new, {})
  local hook = rawget(old, "on_reload")
  if type(hook) == "function" then hook() end
  return true
end
