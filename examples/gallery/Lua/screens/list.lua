-- A recycling list of 10,000 entries: about a dozen row objects are made and refilled as the list scrolls.
local ui = require "gallery.ui"

local screen = { title = "长列表 · 10,000 rows" }

local COUNT = 10000
local EVEN, ODD = { 40, 56, 88 }, { 30, 44, 70 }

function screen.open(root)
  ui.title(root, "长列表 · List", "UILayoutVertical: 10,000 条数据，只造可见的行")
  local status = select(2, ui.text(root, "Status", "", 480, 40, 0, -440, { size = 22, color = { 170, 180, 200 } }))
  local _, scroll, content = ui.scrollview(root, "View", 480, 700, 0, -20)
  local list = content:AddComponent("UILayoutVertical")
  list.cellHeight = 96
  list.spacing = 4
  list.padding = RectOffset.New(0, 0, 4, 4)
  local labels, made = {}, 0
  list.onCreate = function(item)
    made = made + 1
    labels[item] = Util.Child(item, "Label"):GetComponent("Text")
  end
  list.onUpdate = function(item, index)
    labels[item].text = "第 " .. index .. " 项 · Entry " .. index
    local c = index % 2 == 0 and EVEN or ODD
    Util.SetColor(item, c[1], c[2], c[3], 255)
    status.text = made .. " 个行对象 · row objects for " .. COUNT .. " entries"
  end
  list.ItemRenderer = ui.rowtemplate(root, 480, 96, 28)
  list.DataCount = COUNT
end

function screen.close() end

return screen
