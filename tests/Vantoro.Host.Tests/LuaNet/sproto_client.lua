-- Talks to the dev server in its sproto protocols: calls with replies, a push from another client, an error push.
local network = require "net.network"
local sprotoclient = require "net.sprotoclient"
local rec = require "recorder"

local client = sprotoclient.new()
local data = "\0\1sproto|\255"

client:on("chatmsg", function(m) rec.add("chatmsg", m.name, m.text) end)
client:on("error", function(m) rec.add("error", m.message) end)

network.on("start", function() network.connect("127.0.0.1", SERVER_PORT) end)

network.on("connected", function()
  client:call("echo", { data = data }, function(r) rec.add("echo", r.data == data) end)
  client:call("time", nil, function(r) rec.add("time", string.format("%.0f", r.ms)) end)
  client:call("chat", { text = "too early" }, function(r) rec.add("chat", r.ok, r.error) end)
  client:call("login", { name = "lua" }, function(r) rec.add("login", r.ok, r.id) end)
  client:call("chat", { text = "hello in sproto" }, function(r) rec.add("chat", r.ok, r.error) end)
  network.sendtext("echo", "plain")
  client:send("chatmsg", { name = "lua", text = "pushing the server" })
end)

network.on("message", function(payload)
  if not payload:find("^sproto|") then rec.add("text", payload) end
end)
