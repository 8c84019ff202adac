-- The small effects: a stream of stars flying across, and a card that tilts with the gyroscope (on the desktop,
-- with the mouse's offset from the window centre or the arrow keys) while the raw attitude is printed.
local ui = require "gallery.ui"

local screen = { title = "飞星与陀螺仪 · Effects" }

function screen.open(root)
  local assets = LuaHelper.GetAssetManager()
  Util.AddChild(root.transform, assets:LoadAsset("Props/FlyingStream.prefab"))
  Util.AddChild(root.transform, assets:LoadAsset("Props/GyroCard.prefab"))
  ui.text(root, "Hint", "移动鼠标或按方向键，卡片随之倾斜", 500, 40, 0, -360, { size = 22 })
end

function screen.close() end

return screen
