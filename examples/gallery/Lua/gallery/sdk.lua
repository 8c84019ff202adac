-- The gallery's receiver of platform answers: the host calls sdkmanager.onmessage(kind, payload) for every
-- message of the host activity and of the order and verification servers. Each one is kept in
-- sdkmanager.received ("kind|payload", oldest first) and handed to the open screen's listener.
local sdk = {}

local listener

sdkmanager = { received = {} }

function sdkmanager.onmessage(kind, payload)
  local received = sdkmanager.received
  received[#received + 1] = kind .. "|" .. payload
  Util.Log("gallery: " .. kind .. " " .. payload)
  if listener then listener(kind, payload) end
end

-- The open screen's function(kind, payload), or nil.
function sdk.listen(fn)
  listener = fn
end

function sdk.client()
  return SDKClient.GetInstance()
end

return sdk
