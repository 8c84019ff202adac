-- The receiver of platform answers: the host calls sdkmanager.onmessage(kind, payload) for every message of the
-- host activity and of the order and verification servers. Each is kept in sdkmanager.received
-- ("kind|payload", the last 50) and handed to every listener.
local listeners = require("game.listeners").new("sdk")

local sdk = {}

local KEEP = 50

sdkmanager = { received = {} }

function sdkmanager.onmessage(kind, payload)
  local received = sdkmanager.received
  received[#received + 1] = kind .. "|" .. tostring(payload)
  if #received > KEEP then table.remove(received, 1) end
  listeners:each(function(fn) fn(kind, payload) end)
end

-- Adds a function(kind, payload); returns it, for unlisten.
function sdk.listen(fn) return listeners:add(fn) end
function sdk.unlisten(fn) listeners:remove(fn) end

function sdk.client()
  return SDKClient.GetInstance()
end

return sdk
