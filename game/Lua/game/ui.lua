-- Builds UI elements from code: each function makes one object under a parent and returns it.
local ui = {}

local FONT_COLOR = { 245, 236, 216, 255 }

-- An object with a UI rectangle under parent, anchored at the parent's centre.
local function element(parent, name, w, h, x, y)
  local go = GameObject.New(name)
  go:AddComponent("RectTransform")
  Util.SetUIParent(go, parent)
  Util.SetUISize(go, w, h)
  Util.SetUIAnchorPos(go, x or 0, y or 0)
  return go
end

local function tint(go, rgba)
  Util.SetColor(go, rgba[1], rgba[2], rgba[3], rgba[4] or 255)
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

function ui.panel(parent, name, w, h, x, y, rgba)
  local go = element(parent, name, w, h, x, y)
  local image = go:AddComponent("Image")
  image.raycastTarget = false
  tint(go, rgba)
  return go, image
end

-- A label; opts: size, color, align (a TextAnchor number).
function ui.text(parent, name, content, w, h, x, y, opts)
  opts = opts or {}
  local go = element(parent, name, w, h, x, y)
  local label = go:AddComponent("Text")
  label.fontSize = opts.size or 24
  label.alignment = opts.align or TextAnchor.MiddleCenter
  label.raycastTarget = false
  tint(go, opts.color or FONT_COLOR)
  Util.SetText(go, content)
  return go, label
end

-- A button with a centred label; onclick gets no arguments.
function ui.button(parent, name, label, w, h, x, y, rgba, onclick)
  local go = element(parent, name, w, h, x, y)
  go:AddComponent("Image")
  tint(go, rgba)
  local button = go:AddComponent("Button")
  ui.stretch((ui.text(go, "Label", label, w, h, 0, 0, { size = 26, color = { 255, 255, 255 } })))
  button.onClick:AddListener(onclick)
  return go, button
end

-- A single-line input field with a placeholder.
function ui.input(parent, name, hint, w, h, x, y)
  local go = element(parent, name, w, h, x, y)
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

return ui
