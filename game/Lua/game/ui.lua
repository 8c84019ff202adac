-- Builds UI elements from code: each function makes one object under a parent and returns it. The palette is
-- the one game/Art/make_art.py draws the pictures in.
local sound = require "game.sound"

local ui = {}

ui.NAVY = { 24, 30, 48 }
ui.CARD = { 34, 42, 66 }
ui.DEEP = { 18, 22, 36 }
ui.INK = { 245, 236, 216 }
ui.GOLD = { 232, 178, 76 }
ui.CORAL = { 226, 104, 86 }
ui.TEAL = { 72, 170, 160 }
ui.BLUE = { 70, 110, 170 }
ui.GREEN = { 104, 180, 110 }
ui.GREY = { 150, 160, 176 }
ui.WHITE = { 255, 255, 255 }

local function tint(go, rgba)
  Util.SetColor(go, rgba[1], rgba[2], rgba[3], rgba[4] or 255)
end
ui.tint = tint

-- An object with a UI rectangle of w × h under parent, its centre at (x, y) from the parent's centre.
function ui.element(parent, name, w, h, x, y)
  local go = GameObject.New(name)
  go:AddComponent("RectTransform")
  Util.SetUIParent(go, parent)
  Util.SetUISize(go, w, h)
  Util.SetUIAnchorPos(go, x or 0, y or 0)
  return go
end

-- Stretches go over its whole parent, inset by margin on every side.
function ui.stretch(go, margin)
  margin = margin or 0
  Util.SetUIAnchorMin(go, 0, 0)
  Util.SetUIAnchorMax(go, 1, 1)
  Util.SetUISize(go, -2 * margin, -2 * margin)
  Util.SetUIAnchorPos(go, 0, 0)
  return go
end

-- Sets the anchors and pivot of go to one point (0..1 of its parent) and places it at (x, y) from there.
function ui.pin(go, ax, ay, x, y)
  Util.SetUIAnchorMin(go, ax, ay)
  Util.SetUIAnchorMax(go, ax, ay)
  Util.SetUIPivot(go, ax, ay)
  Util.SetUIAnchorPos(go, x or 0, y or 0)
  return go
end

-- A coloured rectangle; rays pass through unless opts.raycast.
function ui.panel(parent, name, w, h, x, y, rgba, opts)
  local go = ui.element(parent, name, w, h, x, y)
  local image = go:AddComponent("Image")
  image.raycastTarget = opts ~= nil and opts.raycast == true
  tint(go, rgba or ui.CARD)
  return go, image
end

-- A picture of the game's assets (a path under Assets/), drawn at w × h.
function ui.picture(parent, name, path, w, h, x, y)
  local go, image = ui.panel(parent, name, w, h, x, y, ui.WHITE)
  image.sprite = LuaHelper.GetAssetManager():LoadSprite(path)
  return go, image
end

-- A label; opts: size, color, align (a TextAnchor number).
function ui.text(parent, name, content, w, h, x, y, opts)
  opts = opts or {}
  local go = ui.element(parent, name, w, h, x, y)
  local label = go:AddComponent("Text")
  label.fontSize = opts.size or 24
  label.alignment = opts.align or TextAnchor.MiddleCenter
  label.raycastTarget = false
  tint(go, opts.color or ui.INK)
  Util.SetText(go, content)
  return go, label
end

-- A button with a centred label "Label"; a click plays the click effect, then calls onclick().
function ui.button(parent, name, label, w, h, x, y, rgba, onclick)
  local go = ui.element(parent, name, w, h, x, y)
  go:AddComponent("Image")
  tint(go, rgba or ui.BLUE)
  local button = go:AddComponent("Button")
  ui.stretch((ui.text(go, "Label", label, w, h, 0, 0, { size = 26, color = ui.WHITE })))
  button.onClick:AddListener(function()
    sound.click()
    if onclick then onclick() end
  end)
  return go, button
end

-- A square picture button with its caption below it ("Caption").
function ui.iconbutton(parent, name, icon, caption, size, x, y, onclick)
  local go, button = ui.button(parent, name, "", size, size, x, y, ui.WHITE, onclick)
  go:GetComponent("Image").sprite = LuaHelper.GetAssetManager():LoadSprite(icon)
  ui.text(go, "Caption", caption, size + 24, 30, 0, -size / 2 - 18, { size = 20 })
  return go, button
end

-- A single-line input field with a placeholder.
function ui.input(parent, name, hint, w, h, x, y)
  local go = ui.element(parent, name, w, h, x, y)
  go:AddComponent("Image")
  tint(go, { 250, 246, 236 })
  local field = go:AddComponent("InputField")
  local _, text = ui.text(go, "Text", "", w, h, 0, 0, { size = 24, color = { 60, 44, 28 }, align = TextAnchor.MiddleLeft })
  local _, placeholder = ui.text(go, "Placeholder", hint, w, h, 0, 0, { size = 24, color = { 150, 140, 128 }, align = TextAnchor.MiddleLeft })
  ui.stretch(text.gameObject, 14)
  ui.stretch(placeholder.gameObject, 14)
  field.textComponent = text
  field.placeholder = placeholder
  return go, field
end

-- A clipped scroll view of w × h at (x, y) whose content rectangle is the size of the view; returns the view's
-- object, its ScrollRect and the content's object.
function ui.scrollview(parent, name, w, h, x, y, rgba)
  local view = ui.panel(parent, name, w, h, x, y, rgba or ui.DEEP, { raycast = true })
  view:AddComponent("RectMask2D")
  local scroll = view:AddComponent("ScrollRect")
  local content = ui.element(view, "Content", w, h, 0, 0)
  scroll.content = content:GetComponent("RectTransform")
  return view, scroll, content
end

-- Escapes "<" so a player's text never turns into rich-text tags.
function ui.plain(text)
  return (tostring(text):gsub("<", "＜"))
end

return ui
