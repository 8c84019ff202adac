-- A strip that centres the nearest card after a drag, and a strip whose cards are made while it is dragged.
local ui = require "gallery.ui"

local screen = { title = "居中与分批 · Centre strip" }

local function strip(root, name, y)
  local view, scroll, content = ui.scrollview(root, name, 480, 180, 0, y)
  scroll.vertical = false
  ui.pin(content, 0, 0.5, 0, 0)
  return view, scroll, content
end

local function card(parent, i, x)
  local go = ui.panel(parent, "Card" .. i, 140, 150, 0, 0, { 70, 130, 190 })
  Util.SetUIAnchorMin(go, 0, 0.5)
  Util.SetUIAnchorMax(go, 0, 0.5)
  Util.SetUIAnchorPos(go, x, 0)
  ui.stretch((ui.text(go, "Label", tostring(i), 140, 150, 0, 0, { size = 40 })))
  return go
end

function screen.open(root)
  ui.title(root, "居中 · Auto centre", "ScrollRectAutoCenter 与 ScrollRectStageCreate")
  local status = select(2, ui.text(root, "Centred", "拖动后居中的卡片：1", 480, 40, 0, 300, { size = 24 }))
  local view, scroll, content = strip(root, "Centre", 190)
  local count = 12
  -- Padding of half a view before the first card and after the last, so every card can reach the centre.
  Util.SetUISize(content, 240 * 2 + (count - 1) * 160, 180)
  for i = 1, count do card(content, i, 240 + (i - 1) * 160) end
  local centre = view:AddComponent("ScrollRectAutoCenter")
  centre.target = scroll
  centre:SetListener(function(index) status.text = "拖动后居中的卡片：" .. (index + 1) end)

  ui.text(root, "StagedNote", "向左拖动，最多造出 8 张卡片", 480, 40, 0, -40, { size = 24 })
  local made = select(2, ui.text(root, "Made", "已造 0 张", 480, 40, 0, -300, { size = 24 }))
  local model = card(root, 0, 0)
  model:SetActive(false)
  local staged, stagedScroll, stagedContent = strip(root, "Staged", -170)
  Util.SetUISize(stagedContent, 0, 180)
  local stage = staged:AddComponent("ScrollRectStageCreate")
  stage.target = stagedScroll
  stage.model = model
  stage.maxCount = 8
  local n = 0
  stage:SetListener(function(go)
    n = n + 1
    Util.SetUIAnchorPos(go, 10 + (n - 1) * 160, 0)
    Util.Child(go, "Label"):GetComponent("Text").text = tostring(n)
    Util.SetUISize(stagedContent, 10 + n * 160, 180)
    made.text = "已造 " .. n .. " 张"
  end)
end

function screen.close() end

return screen
