-- The player's connection to the game server: connect, log in over sproto, chat and ask the time.
-- Tells a listener table what happens: state(kind, detail), chat(name, text), time(ms), notice(text).
local network = require "net.network"
local sprotoclient = require "net.sprotoclient"
local config = require "game.config"

local session = {}

local client
local listener
local player
local online = false

local function tell(event, ...)
  local fn = listener and listener[event]
  if fn then fn(...) end
end

local function login()
  tell("state", "login")
  client:call("login", { name = player }, function(reply, reason)
    if reply == nil then return end -- the connection went away; "disconnected" says so
    if reply.ok then
      online = true
      tell("state", "online", reply.id)
    else
      tell("state", "refused", reply.error)
    end
  end)
end

local function lost(kind)
  return function()
    online = false
    tell("state", kind)
  end
end

function session.connect()
  tell("state", "connecting")
  network.connect(config.host, config.port)
end

-- Starts listening; the host's network.start hook makes the first connect.
function session.open(name, events)
  player, listener = name, events
  client = sprotoclient.new()
  client:on("chatmsg", function(m) tell("chat", m.name, m.text) end)
  client:on("error", function(m) tell("notice", m.message) end)
  network.on("start", session.connect)
  network.on("connected", login)
  network.on("connectfailed", lost("failed"))
  network.on("disconnected", lost("disconnected"))
  network.on("exception", lost("exception"))
end

function session.isonline() return online end

-- Sends a chat line; done(ok, error) when the server answered.
function session.chat(text, done)
  if not online then return done(false, "尚未登录") end
  client:call("chat", { text = text }, function(reply, reason)
    if reply == nil then return done(false, "连接已断开") end
    done(reply.ok, reply.error)
  end)
end

-- Asks the server's clock; done(ms) or done(nil) when the connection went away.
function session.time(done)
  if not online then return done(nil) end
  client:call("time", nil, function(reply) done(reply and reply.ms) end)
end

return session
