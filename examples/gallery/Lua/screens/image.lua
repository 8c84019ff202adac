-- The image loader: the picture's bundle comes with the background patch set, so the loader shows the stand-in
-- of the same name from patch.ab at once and swaps the real picture in when the patch event of its bundle runs.
local ui = require "gallery.ui"

local screen = { title = "补丁图片 · Patched image" }

local SOURCE = "UI/Patched/hero.png"

-- The patch event this screen listens to while it is open: the bundle's name and the function.
local waiting

function screen.open(root)
  ui.title(root, "补丁图片 · Image", "UIImageLoader：先显示 patch.ab 里的替身，补丁到了换真图")
  local status = select(2, ui.text(root, "Status", "正在下载补丁…", 480, 40, 0, -330, { size = 24 }))
  local game = LuaHelper.GetGameManager()
  game:CheckPatch()
  waiting = {
    bundle = LuaHelper.GetAssetManager():GetAssetBundleName(SOURCE),
    arrived = function() status.text = "补丁已到，换上了真图" end,
  }
  game:AddPatchEvent(waiting.bundle, waiting.arrived)
  local picture = ui.element(root, "Picture", 320, 320, 0, 40)
  picture:AddComponent("RawImage")
  local loader = picture:AddComponent("UIImageLoader")
  loader.source = SOURCE
  ui.button(root, "Reload", "重新加载", 200, 60, 0, -410, ui.BLUE, function() loader:SetDirty() end)
end

function screen.close()
  if waiting then LuaHelper.GetGameManager():RemovePatchEvent(waiting.bundle, waiting.arrived) end
  waiting = nil
end

return screen
