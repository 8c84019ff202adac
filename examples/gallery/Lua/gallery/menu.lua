-- The gallery's menu: one button per screen of screens/index.lua; a screen opens over the whole layer with a
-- back button that closes it and shows the menu again.
local ui = require "gallery.ui"

local menu = {}

local layer, list, opened

local function load(name)
  local ok, screen = pcall(require, name)
  if ok and type(screen) == "table" and type(screen.open) == "function" then return screen end
  Util.LogError("gallery: screen '" .. name .. "' did not load: " .. tostring(screen))
end

-- Closes the open screen, if any, and shows the menu.
function menu.close()
  if not opened then return end
  local current = opened
  opened = nil
  if current.screen.close then
    local ok, err = pcall(current.screen.close)
    if not ok then Util.LogError("gallery: closing '" .. current.name .. "' failed: " .. tostring(err)) end
  end
  Object.Destroy(current.root)
  list:SetActive(true)
end

-- Opens the screen of that module name; returns its root object, or nil when the screen does not load.
function menu.open(name)
  local screen = load(name)
  if not screen then return nil end
  menu.close()
  list:SetActive(false)
  local root = ui.stretch(ui.element(layer, "Screen:" .. name, 0, 0))
  root:AddComponent("Image")
  ui.tint(root, ui.NAVY)
  opened = { name = name, screen = screen, root = root }
  local body = ui.stretch(ui.element(root, "Body", 0, 0))
  local ok, err = pcall(screen.open, body)
  if not ok then Util.LogError("gallery: opening '" .. name .. "' failed: " .. tostring(err)) end
  -- The back button is made last so it draws over whatever the screen built.
  local back = ui.button(root, "Back", "返回", 120, 56, 0, 0, ui.GOLD, menu.close)
  Util.SetUIAnchorMin(back, 0, 1)
  Util.SetUIAnchorMax(back, 0, 1)
  Util.SetUIAnchorPos(back, 76, -44)
  return root
end

-- The module name of the open screen, or nil.
function menu.current()
  return opened and opened.name
end

function menu.start(parent)
  layer = parent
  list = ui.stretch(ui.element(parent, "Menu", 0, 0))
  list:AddComponent("Image")
  ui.tint(list, ui.NAVY)
  ui.text(list, "Title", "控件画廊 · Gallery", 500, 80, 0, 400, { size = 38, color = ui.GOLD })
  -- The buttons scroll when there are more screens than the window holds.
  local names = require "screens.index"
  local _, scroll, content = ui.scrollview(list, "Screens", 460, 800, 0, -50, ui.NAVY)
  scroll.horizontal = false
  ui.pin(content, 0.5, 1, 0, 0)
  Util.SetUISize(content, 460, #names * 80 + 16)
  for i, name in ipairs(names) do
    local screen = load(name)
    local title = screen and (screen.title or name) or (name .. " ✗")
    local button = ui.button(content, "Open:" .. name, title, 420, 64, 0, 0, screen and ui.BLUE or { 90, 90, 90 },
      screen and function() menu.open(name) end or nil)
    ui.pin(button, 0.5, 1, 0, -16 - (i - 1) * 80)
  end
end

return menu
