-- The lucky ball draw: three mixers on a tilted disk. "转动" turns the next mixer to the front, "搅拌" sets its
-- balls bouncing under physics, "抽奖" draws a number and shoots the end ball with it out through the exit.
local ui = require "game.ui"
local wallet = require "game.wallet"

local screen = { title = "幸运抽奖", finished = 0 }

local COINS_PER_NUMBER = 10
local HIGHEST = 9

local disk, angle, status, mixing, drawing

local function front()
  return disk.childController[((-(angle / 120)) % 3) + 1]
end

local function say(text) Util.SetText(status, text) end

function screen.open(root)
  local prefab = LuaHelper.GetAssetManager():LoadAsset("Props/BallDisk.prefab")
  local go = Util.AddChild(root.transform, prefab)
  go.name = "BallDisk"
  disk = go.transform:Find("Disk"):GetComponent("Disk")
  angle, mixing, drawing = 0, false, false
  status = ui.text(root, "Status", "先「搅拌」小球，再「抽奖」", 480, 44, 0, -300, { size = 26, color = ui.GOLD })
  ui.text(root, "Rule", "抽中几号球，就得几十金币", 480, 34, 0, -340, { size = 20, color = ui.GREY })
  ui.button(root, "Turn", "转动", 140, 64, -160, -410, ui.BLUE, function()
    if drawing then return say("出球中，请稍候") end
    if mixing then return say("正在搅拌，先抽奖吧") end
    angle = disk:Left()
  end)
  ui.button(root, "Mix", "搅拌", 140, 64, 0, -410, ui.CORAL, function()
    if drawing then return say("出球中，请稍候") end
    -- A new round: the last drawn ball goes back into the machine.
    front():ReSet()
    front():OnStart()
    mixing = true
    say("搅拌中…")
  end)
  ui.button(root, "Draw", "抽奖", 140, 64, 160, -410, ui.GOLD, function()
    if drawing then return end
    if not mixing then return say("请先搅拌小球") end
    mixing, drawing = false, true
    say("出球…")
    local mixer = front()
    local number = math.random(1, HIGHEST)
    Util.Child(mixer.endBall.gameObject, "Number"):GetComponent("Text").text = tostring(number)
    mixer:OnEnd(function()
      drawing = false
      local prize = number * COINS_PER_NUMBER
      screen.finished = screen.finished + 1
      wallet.add(prize, nil, "lucky draw")
      TDClient.MissionCompleted("lucky")
      say("抽中 " .. number .. " 号球，获得 " .. prize .. " 金币")
    end)
  end)
  TDClient.MissionBegin("lucky")
end

function screen.close()
  disk, status = nil, nil
end

return screen
