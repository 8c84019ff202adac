-- The elastic list: tap a card to remove it; it drops away while the cards after it slide up.
local ui = require "gallery.ui"

local screen = { title = "弹性列表 · Elastic list" }

function screen.open(root)
  ui.title(root, "弹性列表 · Elastic", "VTElasticList：点一张卡片把它移走")
  local holder = ui.element(root, "List", 400, 90, 0, 300)
  local list = holder:AddComponent("VT_Game.VTElasticList")
  local cards = {}
  local function build()
    cards = {}
    local transforms = {}
    for i = 1, 7 do
      local card = ui.panel(holder, "Card" .. i, 400, 80, 0, 0, { 40 + i * 12, 70, 120 }, { raycast = true })
      ui.stretch((ui.text(card, "Label", "卡片 " .. i, 400, 80, 0, 0, { size = 28 })))
      cards[#cards + 1] = card
      transforms[#transforms + 1] = card.transform
      LuaListener.Get(card).onClick = function(go)
        for k, c in ipairs(cards) do
          if c == go then
            table.remove(cards, k)
            list:Refresh({ k - 1 })
            return
          end
        end
      end
    end
    list:AddToStart(transforms, 80, false)
  end
  build()
  ui.button(root, "Again", "重新开始", 200, 60, 0, -400, ui.BLUE, build)
end

function screen.close() end

return screen
