-- The ball disk: three mixers on a tilted disk, turned a sector at a time; the front mixer's balls bounce under
-- physics, and a draw shoots the end ball out through the exit, where the callback names it.
local ui = require "gallery.ui"

local screen = { title = "抽奖圆盘 · Ball disk", handed = 0 }

local disk, angle, status

-- The mixer of the sector now turned to the front: turning left by 120 degrees brings the previous sector forward.
local function front()
  return disk.childController[((-(angle / 120)) % 3) + 1]
end

local function say(text) Util.SetText(status, text) end

function screen.open(root)
  local prefab = LuaHelper.GetAssetManager():LoadAsset("Props/BallDisk.prefab")
  local go = Util.AddChild(root.transform, prefab)
  disk = go.transform:Find("Disk"):GetComponent("Disk")
  angle = 0
  screen.handed = 0
  status = ui.text(root, "Status", "按「开始」搅动小球", 480, 44, 0, -330, { size = 26, color = ui.GOLD })
  ui.button(root, "TurnLeft", "左转", 110, 56, -195, -410, nil, function() angle = disk:Left() end)
  ui.button(root, "TurnRight", "右转", 110, 56, -65, -410, nil, function() angle = disk:Right() end)
  ui.button(root, "Start", "开始", 110, 56, 65, -410, ui.GOLD, function()
    front():OnStart()
    say("搅拌中…")
  end)
  ui.button(root, "Draw", "出球", 110, 56, 195, -410, ui.GOLD, function()
    front():OnEnd(function(ball)
      screen.handed = screen.handed + 1
      say("抽中 " .. Util.Child(ball, "Number"):GetComponent("Text").text .. " 号球")
    end)
    say("出球…")
  end)
end

function screen.close()
  disk, status = nil, nil
end

return screen
