-- Records every connection event of the network module, in order.
local network = require "net.network"
local rec = require "recorder"

network.on("start", function() network.connect("127.0.0.1", SERVER_PORT) end)
for _, event in ipairs { "connected", "disconnected", "exception", "connectfailed" } do
  network.on(event, function() rec.add(event, network.isconnected()) end)
end
network.on("message", function(payload) rec.add("message", payload) end)
