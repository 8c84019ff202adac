-- A sproto RPC client over the network module: frames "sproto|" + packet, replies to callbacks, pushes to handlers.
local sproto = require "sproto"
local network = require "net.network"

local PREFIX = "sproto|"

local client = {}
client.__index = client

local function fresh(self)
  self.host = self.proto:host("package")
  self.request = self.host:attach(self.proto)
  self.session = 0
  self.pending = {}
end

-- Fails every waiting call, so callers learn the connection is gone.
local function abandon(self, reason)
  local pending = self.pending
  fresh(self)
  for _, callback in pairs(pending) do
    local ok, err = pcall(callback, nil, reason)
    if not ok then Util.LogError("sproto reply handler failed: " .. tostring(err)) end
  end
end

-- schema: sproto schema text (default: the dev server's, net.gameproto).
function client.new(schema)
  local self = setmetatable({ proto = sproto.parse(schema or require "net.gameproto"), handlers = {} }, client)
  fresh(self)
  self.listeners = {
    message = network.on("message", function(payload) self:receive(payload) end),
    disconnected = network.on("disconnected", function() abandon(self, "disconnected") end),
    exception = network.on("exception", function() abandon(self, "exception") end),
  }
  return self
end

-- Stops listening to the network module.
function client:close()
  for event, fn in pairs(self.listeners) do network.off(event, fn) end
  abandon(self, "closed")
end

-- Handler of a server push (a request without a session): fn(args).
function client:on(name, fn)
  if not self.proto:exist_proto(name) then error("sproto client: unknown protocol '" .. tostring(name) .. "'", 2) end
  self.handlers[name] = fn
end

-- A request that wants a reply: callback(response) or callback(nil, reason) when the connection went away.
function client:call(name, args, callback)
  if type(callback) ~= "function" then error("sproto client: call needs a callback", 2) end
  local session = self.session + 1
  local packet = self.request(name, args, session)
  self.session = session
  self.pending[session] = callback
  network.send(PREFIX .. packet)
  return session
end

-- A request without a session: the server acts on it but does not answer.
function client:send(name, args)
  network.send(PREFIX .. self.request(name, args))
end

-- Handles one payload; false when it is not a sproto frame.
function client:receive(payload)
  if payload:sub(1, #PREFIX) ~= PREFIX then return false end
  local ok, kind, a, b = pcall(self.host.dispatch, self.host, payload:sub(#PREFIX + 1))
  if not ok then
    Util.LogError("sproto client: bad packet: " .. tostring(kind))
  elseif kind == "REQUEST" then
    local handler = self.handlers[a]
    if handler then handler(b) else Util.LogWarning("sproto client: no handler for push '" .. a .. "'") end
  else
    local callback = self.pending[a]
    self.pending[a] = nil
    if callback then callback(b or {}) end
  end
  return true
end

return client
