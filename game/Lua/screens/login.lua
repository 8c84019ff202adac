-- The first screen after the boot: the game's name, and a guest login through the platform. Once the account
-- is there the game connects to the game server under its name and opens the lobby.
local ui = require "game.ui"
local account = require "game.account"
local session = require "game.session"

local screen = { title = "登录", bare = true }

function screen.open(root)
  local logo = ui.element(root, "Logo", 128, 128, 0, 230)
  local walker = logo:AddComponent("VT_Game.VTSpriteAnimation")
  walker.texture = LuaHelper.GetAssetManager():LoadTexture("UI/Showcase/hero.png")
  walker.ui = true
  walker.isNative = false
  walker.frame = 6
  walker:SetAction(3)
  walker:Play()
  Util.SetUISize(logo, 128, 128)
  ui.text(root, "Title", "Vantoro 乐园", 480, 90, 0, 380, { size = 56, color = ui.GOLD })
  ui.text(root, "Subtitle", "迷宫 · 抽奖 · 刮刮卡 · 聊天 · 商店", 480, 40, 0, 110, { size = 24, color = ui.GREY })
  local status = ui.text(root, "Status", "点击下方按钮开始游戏", 480, 50, 0, -60, { size = 24 })
  local button
  button = ui.button(root, "Guest", "游客登录", 300, 84, 0, -170, ui.CORAL, function()
    Util.SetText(status, "正在登录…")
    button:SetActive(false)
    account.login(function(info, reason)
      if not info then
        Util.SetText(status, reason)
        button:SetActive(true)
        return
      end
      TDClient.CustomEvent("login", "channel,guest")
      session.open(info.name)
      showcase.open("lobby")
    end)
  end)
  ui.text(root, "Version", "版本 " .. AppConst.AppVersion, 480, 30, 0, -440, { size = 18, color = ui.GREY })
  root:AddComponent("CanvasGroup").alpha = 0
  Util.ChangeAlpha(root, 1, 0.5, nil)
end

return screen
