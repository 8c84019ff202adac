-- The simplest screen: a title and a line of text, to show the menu and the back button work.
local ui = require "gallery.ui"

local screen = { title = "你好 · Hello" }

function screen.open(root)
  ui.text(root, "Greeting", "画廊已就绪\nThe gallery is running.", 480, 160, 0, 120, { size = 30 })
  ui.panel(root, "Swatch", 200, 200, 0, -140, { 232, 178, 76 })
end

function screen.close() end

return screen
