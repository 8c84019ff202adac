-- The scratch card: hold the mouse on the silver cover and rub it off; at 80% of it the prize is declared.
local ui = require "gallery.ui"

local screen = { title = "刮刮卡 · Scratch card", finished = 0 }

function screen.open(root)
  local go = Util.AddChild(root.transform, LuaHelper.GetAssetManager():LoadAsset("Props/ScratchCard.prefab"))
  local card = Util.Child(go, "Cover"):GetComponent("ScrapeImage")
  local status = ui.text(root, "Status", "按住鼠标刮开涂层", 480, 44, 0, -80, { size = 26, color = ui.GOLD })
  screen.finished = 0
  card.onStart = function() Util.SetText(status, "刮刮看…") end
  card.onFinish = function()
    screen.finished = screen.finished + 1
    Util.SetText(status, "刮开了！恭喜中奖")
  end
  ui.button(root, "Again", "再来一张", 200, 56, 0, -180, ui.GOLD, function()
    card:Reset()
    Util.SetText(status, "按住鼠标刮开涂层")
  end)
end

function screen.close() end

return screen
