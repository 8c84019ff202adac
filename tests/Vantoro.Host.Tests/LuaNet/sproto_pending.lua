-- A call that is still waiting for its reply when the connection goes.
local network = require "net.network"
local sprotoclient = require "net.sprotoclient"
local rec = require "recorder"

local client = sprotoclient.new()

network.on("start", function() network.connect("127.0.0.1", SERVER_PORT) end)
network.on("connected", function()
  client:call("time", nil, function(r, reason) rec.add("time", r, reason) end)
  rec.add("asked")
end)
network.on("disconnected", function() rec.add("disconnected") end)
network.on("exception", function() rec.add("exception") end)
