-- Builds UI elements from code for the gallery's screens: each function makes one object under a parent.
local ui = {}

ui.INK = { 245, 236, 216 }
ui.GOLD = { 232, 178, 76 }
ui.NAVY = { 22, 32, 54 }
ui.BLUE = { 58, 96, 160 }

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

-- A coloured rectangle; rays pass through unless opts.raycast.
function ui.panel(parent, name, w, h, x, y, rgba, opts)
  local go = ui.element(parent, name, w, h, x, y)
  local image = go:AddComponent("Image")
  image.raycastTarget = opts ~= nil and opts.raycast == true
  tint(go, rgba or ui.NAVY)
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

-- A button with a centred label; onclick gets no arguments.
function ui.button(parent, name, label, w, h, x, y, rgba, onclick)
  local go = ui.element(parent, name, w, h, x, y)
  go:AddComponent("Image")
  tint(go, rgba or ui.BLUE)
  local button = go:AddComponent("Button")
  ui.stretch((ui.text(go, "Label", label, w, h, 0, 0, { size = 26, color = { 255, 255, 255 } })))
  if onclick then button.onClick:AddListener(onclick) end
  return go, button
end

-- The screen's heading under the back button, with an optional line of explanation below it.
function ui.title(root, text, note)
  ui.text(root, "Title", text, 400, 56, 40, 436, { size = 32, color = ui.GOLD })
  if note then ui.text(root, "Note", note, 500, 60, 0, 378, { size = 20, color = { 170, 180, 200 } }) end
end

-- A clipped scroll view of w × h at (x, y) with a content rectangle the size of the view; returns the view's
-- object, its ScrollRect and the content's object.
function ui.scrollview(parent, name, w, h, x, y, rgba)
  local view = ui.panel(parent, name, w, h, x, y, rgba or { 12, 18, 32 }, { raycast = true })
  view:AddComponent("RectMask2D")
  local scroll = view:AddComponent("ScrollRect")
  local content = ui.element(view, "Content", w, h, 0, 0)
  scroll.content = content:GetComponent("RectTransform")
  return view, scroll, content
end

-- Sets the anchors and pivot of go to one point (0..1 of its parent) and places it at (x, y) from there.
function ui.pin(go, ax, ay, x, y)
  Util.SetUIAnchorMin(go, ax, ay)
  Util.SetUIAnchorMax(go, ax, ay)
  Util.SetUIPivot(go, ax, ay)
  Util.SetUIAnchorPos(go, x or 0, y or 0)
  return go
end

-- A hidden template row of w × h: a coloured background and a centred label named "Label".
function ui.rowtemplate(parent, w, h, size)
  local row = ui.panel(parent, "Row", w, h, 0, 0, { 40, 56, 88 })
  ui.stretch((ui.text(row, "Label", "", w, h, 0, 0, { size = size or 24 })))
  row:SetActive(false)
  return row
end

return ui
