-- The player's platform account: a login through SDKClient (on the desktop the host activity answers with this
-- installation's guest account), reported to the analytics services.
local sdk = require "game.sdk"
local wallet = require "game.wallet"
local cjson = require "cjson.safe"

local account = { current = nil }

local waiting

local function onmessage(kind, payload)
  if kind == "LOGIN_SUCCEED" then
    local info = cjson.decode(payload)
    if type(info) ~= "table" or type(info.uid) ~= "string" then
      if waiting then waiting(nil, "登录返回无法解析") end
      waiting = nil
      return
    end
    info.name = tostring(info.name or info.uid)
    account.current = info
    wallet.use(info.uid)
    TDClient.SetAccount(info.uid)
    TDClient.SetName(info.name)
    TDClient.ADLogin(info.uid)
    RYTracking.login(info.uid)
    local done = waiting
    waiting = nil
    if done then done(info) end
  elseif kind == "LOGIN_FAILED" or kind == "LOGIN_CANCEL" then
    local done = waiting
    waiting = nil
    if done then done(nil, kind == "LOGIN_CANCEL" and "登录已取消" or "登录失败") end
  elseif kind == "LOGOUT_SUCCEED" then
    account.current = nil
  end
end

-- Logs in as the guest; done(info) with info.uid and info.name, or done(nil, reason).
function account.login(done)
  waiting = done
  sdk.client():Login(1)
end

function account.start()
  sdk.listen(onmessage)
end

return account
