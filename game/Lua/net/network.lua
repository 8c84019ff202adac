-- The module the host calls as the global "network": connection events and messages go to listeners.
-- network.on(event, fn): "start", "connected", "message" (payload byte string), "disconnected",
-- "exception", "connectfailed". Send helpers wrap NetworkManager.
local network = {}
_G.network = network

local EVENTS = { start = true, connected = true, message = true, disconnected = true, exception = true, connectfailed = true }
local listeners = {}
for event in pairs(EVENTS) do listeners[event] = {} end

local function manager()
  local m = LuaHelper.GetNetManager()
  if m == nil then error("network: no NetworkManager is registered", 3) end
  return m
end

local function emit(event, ...)
  -- A copy, so a listener may add or remove listeners while being called.
  local list = { unpack(listeners[event]) }
  for i = 1, #list do
    local ok, err = pcall(list[i], ...)
    if not ok then Util.LogError("network." .. event .. " listener failed: " .. tostring(err)) end
  end
end

local function checkevent(event)
  if not EVENTS[event] then error("network: unknown event '" .. tostring(event) .. "'", 3) end
end

-- Adds a listener; returns it, for off.
function network.on(event, fn)
  checkevent(event)
  if type(fn) ~= "function" then error("network.on: a listener is a function, got " .. type(fn), 2) end
  local list = listeners[event]
  list[#list + 1] = fn
  return fn
end

function network.off(event, fn)
  checkevent(event)
  local list = listeners[event]
  for i = #list, 1, -1 do
    if list[i] == fn then table.remove(list, i) end
  end
end

function network.connect(host, port)
  if type(host) ~= "string" or host == "" then error("network.connect: host must be a non-empty string", 2) end
  if type(port) ~= "number" or port < 0 or port > 65535 or port % 1 ~= 0 then
    error("network.connect: port must be an integer 0..65535, got " .. tostring(port), 2)
  end
  manager():Connect(host, port)
end

-- Sends one frame holding these bytes (text or binary; at most 65535 bytes).
function network.send(bytes)
  if type(bytes) ~= "string" then error("network.send: a message is a byte string, got " .. type(bytes), 2) end
  if #bytes > 65535 then error("network.send: a message is at most 65535 bytes, got " .. #bytes, 2) end
  local buffer = ByteBuffer.New()
  buffer:WriteBuffer(bytes)
  manager():SendMessage(buffer)
end

-- Sends a text command: fields joined by "|" ("echo", "hi" -> "echo|hi").
function network.sendtext(...)
  network.send(table.concat({ ... }, "|"))
end

function network.close()
  manager():Disconnect()
end

function network.isconnected()
  return manager():IsConnected()
end

-- Called by the host.
function network.start() emit("start") end
function network.onconnected() emit("connected") end
function network.onmessage(payload) emit("message", payload) end
function network.ondisconnected() emit("disconnected") end
function network.onexception() emit("exception") end
function network.onconnectfailed() emit("connectfailed") end

return network
