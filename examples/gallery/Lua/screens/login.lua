-- Login through the platform: on the desktop the host activity answers with this installation's guest account.
local ui = require "gallery.ui"
local sdk = require "gallery.sdk"
local cjson = require "cjson.safe"

local screen = { title = "登录 · Login" }

local status, account

local function show(text)
  Util.SetText(status, text)
end

function screen.open(root)
  account = nil
  ui.text(root, "Heading", "平台登录", 480, 60, 0, 330, { size = 34, color = ui.GOLD })
  status = ui.text(root, "Status", "尚未登录", 480, 220, 0, 140, { size = 26 })
  ui.button(root, "Login", "游客登录", 260, 70, 0, -60, ui.BLUE, function()
    show("正在登录…")
    sdk.client():Login(1)
  end)
  ui.button(root, "Copy", "复制账号", 260, 70, 0, -150, ui.BLUE, function()
    if account then sdk.client():CopyTextToClipboard(account.uid) else show("请先登录") end
  end)
  ui.button(root, "Logout", "退出登录", 260, 70, 0, -240, { 120, 120, 130 }, function() sdk.client():Logout() end)
  sdk.listen(function(kind, payload)
    if kind == "LOGIN_SUCCEED" then
      account = cjson.decode(payload)
      if account then show("已登录\n" .. tostring(account.name) .. "\n" .. tostring(account.uid)) else show("登录返回无法解析") end
    elseif kind == "COPY_SUCCEED" then
      show("已复制账号：" .. payload)
    elseif kind == "LOGOUT_SUCCEED" then
      account = nil
      show("已退出登录")
    end
  end)
end

function screen.close()
  sdk.listen(nil)
end

return screen
