-- Says hello in the text protocol once connected and records every chat line that reaches it.
local network = require "net.network"
local rec = require "recorder"

network.on("start", function() network.connect("127.0.0.1", SERVER_PORT) end)
network.on("connected", function() network.sendtext("chat", "lua", "hello from lua") end)
network.on("message", function(payload) rec.add(payload) end)
