-- Pages of a horizontal scroll view with a dot indicator: a long swipe turns the page, a short one springs back.
local ui = require "gallery.ui"

local screen = { title = "翻页 · Pages" }

local PAGES = 4
local COLOURS = { { 196, 84, 72 }, { 222, 160, 60 }, { 92, 160, 96 }, { 70, 130, 190 } }
local DOT_ON, DOT_OFF = { 232, 178, 76 }, { 80, 90, 110 }

function screen.open(root)
  ui.title(root, "翻页 · Pages", "UIScrollPage：滑动超过 100 像素翻页")
  local view, scroll, content = ui.scrollview(root, "Pages", 420, 560, 0, 40)
  scroll.vertical = false
  scroll.inertia = false
  ui.pin(content, 0, 0.5, 0, 0)
  Util.SetUISize(content, 420 * PAGES, 560)
  for i = 1, PAGES do
    local page = ui.panel(content, "Page" .. i, 380, 520, 0, 0, COLOURS[i])
    ui.pin(page, 0, 0.5, (i - 1) * 420 + 20, 0)
    ui.stretch((ui.text(page, "Label", "第 " .. i .. " 页\nPage " .. i, 380, 520, 0, 0, { size = 44 })))
  end
  local dots = {}
  for i = 1, PAGES do
    dots[i] = ui.panel(root, "Dot" .. i, 22, 22, (i - (PAGES + 1) / 2) * 40, -280, DOT_OFF)
  end
  local function show(page)
    for i, dot in ipairs(dots) do
      local c = i == page and DOT_ON or DOT_OFF
      Util.SetColor(dot, c[1], c[2], c[3], 255)
    end
  end
  local pages = view:AddComponent("UIScrollPage")
  pages.springStrength = 0.25
  pages.onFinish = show
  show(1)
  ui.button(root, "First", "第一页", 150, 56, -90, -360, ui.BLUE, function() pages:MoveToPage(1) end)
  ui.button(root, "Last", "最后一页", 150, 56, 90, -360, ui.BLUE, function() pages:MoveToPage(PAGES) end)
end

function screen.close() end

return screen
