-- Tiled recycling lists: a grid of 600 cells that scrolls vertically and a strip two rows high that scrolls sideways.
local ui = require "gallery.ui"

local screen = { title = "网格列表 · Tiled lists" }

local HUES = { { 196, 84, 72 }, { 222, 160, 60 }, { 92, 160, 96 }, { 70, 130, 190 }, { 140, 100, 180 } }

local function tiled(root, kind, name, w, h, y, count, setup)
  local _, _, content = ui.scrollview(root, name, w, h, 0, y)
  local list = content:AddComponent(kind)
  setup(list)
  local labels = {}
  list.onCreate = function(item) labels[item] = Util.Child(item, "Label"):GetComponent("Text") end
  list.onUpdate = function(item, index)
    labels[item].text = tostring(index)
    local c = HUES[index % #HUES + 1]
    Util.SetColor(item, c[1], c[2], c[3], 255)
  end
  list.ItemRenderer = ui.rowtemplate(root, list.cellWidth, list.cellHeight, 26)
  list.DataCount = count
  return list
end

function screen.open(root)
  ui.title(root, "网格列表 · Tiled", "UILayoutVerticalTiled 与 UILayoutHorizontalTiled")
  tiled(root, "UILayoutVerticalTiled", "Grid", 480, 480, 100, 600, function(list)
    list.columnLimit = 4
    list.cellWidth, list.cellHeight = 112, 112
    list.spacing = Vector2.New(4, 4)
  end)
  tiled(root, "UILayoutHorizontalTiled", "Strip", 480, 236, -300, 300, function(list)
    list.rowLimit = 2
    list.cellWidth, list.cellHeight = 112, 112
    list.spacing = Vector2.New(4, 4)
    list.padding = RectOffset.New(2, 2, 4, 0)
  end)
end

function screen.close() end

return screen
