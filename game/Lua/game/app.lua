-- The screens of the game, one open at a time over the whole UIModule layer. A screen is a module
-- "screens.<name>" returning { title = "…", open = function(root, ...) end, close = function() end }; every
-- screen but the login and the lobby gets a top bar with "返回" (back to the lobby) and its title.
-- The global `showcase` is this module: showcase.open("maze"), showcase.current(), for tests and tools.
local ui = require "game.ui"

local app = {}

local layer, opened

local function call(name, what, fn, ...)
  local ok, err = pcall(fn, ...)
  if not ok then Util.LogError("showcase: " .. what .. " '" .. name .. "' failed: " .. tostring(err)) end
  return ok
end

local function close()
  if not opened then return end
  local current = opened
  opened = nil
  if current.screen.close then call(current.name, "closing", current.screen.close) end
  Object.Destroy(current.root)
end

local function topbar(root, title)
  local bar = ui.panel(root, "TopBar", 0, 84, 0, 0, ui.CARD)
  Util.SetUIAnchorMin(bar, 0, 1)
  Util.SetUIAnchorMax(bar, 1, 1)
  Util.SetUIPivot(bar, 0.5, 1)
  Util.SetUISize(bar, 0, 84)
  Util.SetUIAnchorPos(bar, 0, 0)
  ui.panel(bar, "Band", 540, 4, 0, -40, ui.GOLD)
  ui.text(bar, "Title", title, 320, 60, 0, 0, { size = 32, color = ui.GOLD })
  local back = ui.button(bar, "Back", "返回", 110, 56, 0, 0, ui.BLUE, app.back)
  ui.pin(back, 0, 0.5, 16, 0)
end

-- Opens the screen of that name (closing the open one); returns its root object, or nil when it does not load.
function app.open(name, ...)
  local ok, screen = pcall(require, "screens." .. name)
  if not ok or type(screen) ~= "table" or type(screen.open) ~= "function" then
    Util.LogError("showcase: screen '" .. name .. "' did not load: " .. tostring(screen))
    return nil
  end
  -- A development host that swaps in a saved screen's new code calls its on_reload: the open screen is built again.
  if screen.on_reload == nil then
    screen.on_reload = function()
      if opened and opened.screen == screen then app.open(opened.name) end
    end
  end
  close()
  local root = ui.stretch(ui.element(layer, "Screen:" .. name, 0, 0))
  root:AddComponent("Image")
  ui.tint(root, ui.NAVY)
  opened = { name = name, screen = screen, root = root }
  local body = ui.stretch(ui.element(root, "Body", 0, 0))
  call(name, "opening", screen.open, body, ...)
  if not screen.bare then topbar(root, screen.title or name) end
  return root
end

-- Back to the lobby.
function app.back()
  app.open("lobby")
end

-- The name of the open screen, or nil.
function app.current()
  return opened and opened.name
end

-- The open screen's module (tests reach its state through it).
function app.screen()
  return opened and opened.screen
end

-- Builds the screens under parent, starting with the screen of that name (the login by default).
function app.start(parent, first)
  layer = parent
  return app.open(first or "login")
end

return app
