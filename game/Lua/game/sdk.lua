-- The receiver of platform answers: the host calls sdkmanager.onmessage(kind, payload) for every message of the
-- host activity and of the order and verification servers. Each is kept in sdkmanager.received
-- ("kind|payload", the last 50) and handed to every listener.
local sdk = {}

local listeners = {}
local KEEP = 50

sdkmanager = { received = {} }

function sdkmanager.onmessage(kind, payload)
  local received = sdkmanager.received
  received[#received + 1] = kind .. "|" .. tostring(payload)
  if #received > KEEP then table.remove(received, 1) end
  for _, fn in ipairs({ unpack(listeners) }) do
    local ok, err = pcall(fn, kind, payload)
    if not ok then Util.LogError("sdk listener failed on " .. kind .. ": " .. tostring(err)) end
  end
end

function sdk.listen(fn)
  listeners[#listeners + 1] = fn
  return fn
end

function sdk.unlisten(fn)
  for i = #listeners, 1, -1 do
    if listeners[i] == fn then table.remove(listeners, i) end
  end
end

function sdk.client()
  return SDKClient.GetInstance()
end

return sdk
