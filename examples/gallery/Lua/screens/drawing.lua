-- Thick lines and tappable links: a mitred zigzag, a bevelled line with caps, separate pieces, a line that
-- follows a moving dot, a line clipped by a mask, and a text whose two links report their targets.
local ui = require "gallery.ui"

local screen = { title = "线条与链接 · Lines & links" }

local follower

local function line(root, name, y, rgba, width, points)
  local go = ui.element(root, name, 460, 120, 0, y)
  local l = go:AddComponent("UILineRenderer")
  ui.tint(go, rgba)
  l.LineWidth = width
  for _, p in ipairs(points) do l:AddVector2Point(Vector2.New(p[1], p[2])) end
  return go, l
end

function screen.open(root)
  local _, zigzag = line(root, "Zigzag", 330, ui.GOLD, 12, { { -200, -40 }, { -100, 40 }, { 0, -40 }, { 100, 40 }, { 200, -40 } })
  zigzag.LineJoin = 1
  zigzag:SetVerticesDirty()

  local _, bevel = line(root, "Bevel", 200, { 90, 150, 240 }, 18, { { -200, -30 }, { -60, 30 }, { 60, -30 }, { 200, 30 } })
  bevel.LineCaps = true
  bevel:SetVerticesDirty()

  local _, pieces = line(root, "Pieces", 80, ui.INK, 6, { { -200, -20 }, { -120, 20 }, { -40, -20 }, { 40, 20 }, { 120, -20 }, { 200, 20 } })
  pieces.LineList = true
  pieces:SetVerticesDirty()

  -- A line from a fixed point to a dot that circles; it is redrawn every frame.
  local _, chase = line(root, "Chase", -60, { 232, 110, 90 }, 8, { { -150, 0 } })
  local dot = ui.panel(root, "Dot", 20, 20, 0, -60, { 232, 110, 90 })
  chase:AddTransformPoint(dot.transform)
  follower = coroutine.start(function()
    local t = 0
    while true do
      t = t + Time.deltaTime
      Util.SetUIAnchorPos(dot, 100 + math.cos(t * 2) * 60, -60 + math.sin(t * 2) * 40)
      chase:SetVerticesDirty()
      coroutine.step(1)
    end
  end)

  local masked = Util.AddChild(root.transform, LuaHelper.GetAssetManager():LoadAsset("UI/Gallery/MaskedLine.prefab"))
  masked.name = "MaskedLine"
  Util.SetUIAnchorPos(masked, 0, -180)

  local linkObject = ui.element(root, "Links", 460, 60, 0, -300)
  local links = linkObject:AddComponent("HyperlinkText")
  links.fontSize = 26
  links.alignment = TextAnchor.MiddleCenter
  links.text = "阅读<a href=rules>游戏规则</a>或<a href=help>联系客服</a>"
  local _, status = ui.text(root, "Tapped", "点击链接 · Tap a link", 460, 40, 0, -360, { size = 22 })
  links.onHrefClick = function(target) status.text = "打开了 " .. target end
end

function screen.close()
  if follower then coroutine.stop(follower) end
  follower = nil
end

return screen
