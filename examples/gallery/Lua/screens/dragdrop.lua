-- Drag and drop with the listeners: pieces follow the pointer (DragListener, positions in the board's
-- coordinates), a piece dropped on the box lands there, and a tap on a piece counts (LuaListener).
local ui = require "gallery.ui"

local screen = { title = "拖放 · Drag and drop" }

local COLOURS = { { 196, 84, 72 }, { 222, 160, 60 }, { 92, 160, 96 } }

function screen.open(root)
  ui.title(root, "拖放 · Drag & drop", "DragListener 与 LuaListener：把方块拖进框里，点一下计数")
  local board = ui.panel(root, "Board", 500, 700, 0, -40, { 16, 24, 42 })
  local box = ui.panel(board, "Box", 220, 220, 0, -200, { 60, 70, 96 }, { raycast = true })
  local boxLabel = select(2, ui.text(box, "Label", "放这里\nDrop here", 220, 220, 0, 0, { size = 24 }))
  local status = select(2, ui.text(root, "Status", "", 480, 40, 0, -440, { size = 22, color = { 170, 180, 200 } }))
  local home, taps, dropped = {}, {}, 0

  DragListener.Get(box).onDrop = function(go, eventData)
    local piece = eventData.pointerDrag
    if piece and home[piece] then
      dropped = dropped + 1
      boxLabel.text = "收到 " .. dropped .. " 个"
      home[piece].landed = true
    end
  end

  for i, colour in ipairs(COLOURS) do
    local x, y = (i - 2) * 150, 180
    local piece = ui.panel(board, "Piece" .. i, 110, 110, x, y, colour, { raycast = true })
    ui.stretch((ui.text(piece, "Label", tostring(i), 110, 110, 0, 0, { size = 36 })))
    home[piece] = { x = x, y = y }
    taps[i] = 0
    local drag = DragListener.Get(piece)
    drag:SetCanvas(board)
    -- While dragged the piece lets rays through, so the drop reaches what is under it.
    local image = piece:GetComponent("Image")
    drag.onBeginDrag = function(go)
      home[go].landed = false
      image.raycastTarget = false
    end
    drag.onDrag = function(go, eventData, point) Util.SetUIAnchorPos(go, point.x, point.y) end
    drag.onEndDrag = function(go)
      image.raycastTarget = true
      local h = home[go]
      if h.landed then Util.SetUIAnchorPos(go, (i - 2) * 70, -200) else Util.SetUIAnchorPos(go, h.x, h.y) end
    end
    LuaListener.Get(piece, i).onClick = function(go, index)
      taps[index] = taps[index] + 1
      status.text = "方块 " .. index .. " 被点了 " .. taps[index] .. " 次"
    end
  end
end

function screen.close() end

return screen
