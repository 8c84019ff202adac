-- Connects when the host starts the network module, echoes a binary and a text payload, asks the time.
local network = require "net.network"
local rec = require "recorder"

local binary = "echo|\0\1\255|end"

network.on("start", function()
  rec.add("start", network.isconnected())
  network.connect("127.0.0.1", SERVER_PORT)
end)

network.on("connected", function()
  rec.add("connected", network.isconnected())
  network.send(binary)
  network.sendtext("echo", "text")
  network.sendtext("time")
end)

network.on("message", function(payload)
  if payload:sub(1, 5) == "time|" then
    rec.add("time", payload:sub(6))
  else
    rec.add("message", type(payload), #payload, payload == binary or payload)
  end
end)
