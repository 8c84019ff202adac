-- The player's connection to the game server: connect, log in over sproto, chat and ask the time, and connect
-- again by itself after a lost connection. Every listener table hears: state(kind, detail), chat(name, text),
-- notice(text). States: connecting, login, online, refused, failed, disconnected, exception, waiting (a reconnect
-- is due in detail seconds).
local network = require "net.network"
local sprotoclient = require "net.sprotoclient"
local config = require "game.config"

local session = { history = {} }

local listeners = require("game.listeners").new("session")

local client
local player
local online = false
local started = false   -- the host's network.start came
local tries = 0         -- connects since the connection was lost
local pending           -- the timer of a reconnect that is due
session.state = "idle"

local function tell(event, ...)
  listeners:each(function(l, ...)
    if l[event] then l[event](...) end
  end, ...)
end

local function setstate(kind, detail)
  session.state = kind
  tell("state", kind, detail)
end

local function remember(line)
  local history = session.history
  history[#history + 1] = line
  while #history > 40 do table.remove(history, 1) end
end

local function login()
  setstate("login")
  client:call("login", { name = player }, function(reply)
    if reply == nil then return end -- the connection went away; "disconnected" says so
    if reply.ok then
      online = true
      tries = 0
      setstate("online", reply.id)
    else
      setstate("refused", reply.error)
    end
  end)
end

function session.connect()
  if pending then coroutine.stop(pending) end
  pending = nil
  setstate("connecting")
  network.connect(config.host, config.port)
end

local function lost(kind)
  return function()
    local was = online
    online = false
    setstate(kind)
    -- A connection that was up is tried again a few times; a connect that never got through waits for "重试".
    if (was or tries > 0) and tries < config.reconnectTries then
      tries = tries + 1
      setstate("waiting", config.reconnectDelay)
      pending = coroutine.start(function()
        coroutine.wait(config.reconnectDelay)
        pending = nil
        session.connect()
      end)
    else
      tries = 0
    end
  end
end

local function startable()
  if started and player and session.state == "idle" then session.connect() end
end

-- Wires the network events once, when the scripts start; the host's network.start comes after main().
function session.init()
  client = sprotoclient.new()
  client:on("chatmsg", function(m)
    remember({ who = m.name, text = m.text })
    tell("chat", m.name, m.text)
  end)
  client:on("error", function(m) tell("notice", m.message) end)
  network.on("start", function()
    started = true
    startable()
  end)
  network.on("connected", login)
  network.on("connectfailed", lost("failed"))
  network.on("disconnected", lost("disconnected"))
  network.on("exception", lost("exception"))
end

-- Connects as this player name once the network is up.
function session.open(name)
  player = name
  startable()
end

-- Adds a listener table; returns it, for unlisten.
function session.listen(l) return listeners:add(l) end
function session.unlisten(l) listeners:remove(l) end

function session.isonline() return online end
function session.player() return player end

-- Sends a chat line; done(ok, error) when the server answered.
function session.chat(text, done)
  if not online then return done(false, "尚未连接") end
  client:call("chat", { text = text }, function(reply)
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
