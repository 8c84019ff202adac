-- Settings: the music and effect switches (kept in the preferences), the account, and a restart that runs the
-- whole update again (GameManager.ExitGame).
local ui = require "game.ui"
local sound = require "game.sound"
local account = require "game.account"

local screen = { title = "设置" }

local musicLabel, effectLabel

local function refresh()
  Util.SetText(musicLabel, sound.musicOn() and "音乐：开" or "音乐：关")
  Util.SetText(effectLabel, sound.effectsOn() and "音效：开" or "音效：关")
end

function screen.open(root)
  local music = ui.button(root, "Music", "", 320, 76, 0, 260, ui.BLUE, function()
    sound.toggleMusic()
    refresh()
  end)
  musicLabel = Util.Child(music, "Label")
  local effects = ui.button(root, "Effects", "", 320, 76, 0, 160, ui.BLUE, function()
    sound.toggleEffects()
    refresh()
  end)
  effectLabel = Util.Child(effects, "Label")
  local who = account.current
  ui.text(root, "Account", who and ("账号：" .. ui.plain(who.name) .. "\n" .. ui.plain(who.uid)) or "未登录", 480, 80, 0, 40, { size = 22, color = ui.GREY })
  ui.button(root, "Restart", "重新启动", 320, 76, 0, -80, ui.CORAL, function()
    Util.Log("showcase: restart")
    LuaHelper.GetGameManager():ExitGame()
  end)
  ui.text(root, "RestartNote", "重新检查更新并回到登录界面", 480, 34, 0, -145, { size = 20, color = ui.GREY })
  ui.text(root, "Version", "版本 " .. AppConst.AppVersion, 480, 30, 0, -420, { size = 18, color = ui.GREY })
  refresh()
end

return screen
