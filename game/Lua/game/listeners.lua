-- A list of listeners: add, remove, and call each one guarded, so an error in one is logged and the rest still
-- run. Calls go over a copy, so a listener may add or remove listeners while it is called.
local listeners = {}
listeners.__index = listeners

-- A new empty list; what names it in the error log.
function listeners.new(what)
  return setmetatable({ what = what, list = {} }, listeners)
end

function listeners:add(l)
  self.list[#self.list + 1] = l
  return l
end

function listeners:remove(l)
  for i = #self.list, 1, -1 do
    if self.list[i] == l then table.remove(self.list, i) end
  end
end

function listeners:clear()
  self.list = {}
end

-- Runs call(listener, ...) for every listener.
function listeners:each(call, ...)
  for _, l in ipairs({ unpack(self.list) }) do
    local ok, err = pcall(call, l, ...)
    if not ok then Util.LogError(self.what .. " listener failed: " .. tostring(err)) end
  end
end

return listeners
