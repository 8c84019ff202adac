-- The shop: three goods, each with "购买"; the purchase itself is game.store's (order, the platform's payment
-- dialog, verification), and this screen shows its progress and the line of steps.
local ui = require "game.ui"
local store = require "game.store"
local config = require "game.config"

local screen = { title = "商店" }

local status, stepsLabel, steps, listener

local function progress(text, step)
  Util.SetText(status, text)
  if step then
    steps[#steps + 1] = step
    Util.SetText(stepsLabel, table.concat(steps, " → "))
  end
end

function screen.open(root)
  steps = {}
  for i, product in ipairs(config.products) do
    local y = 300 - (i - 1) * 150
    local card = ui.panel(root, "Product" .. i, 480, 130, 0, y, ui.CARD)
    ui.picture(card, "Icon", product.coins and "UI/Showcase/coin.png" or "UI/Showcase/icon_shop.png", 80, 80, -180, 0)
    ui.text(card, "Name", product.name, 220, 50, -10, 20, { size = 30, align = TextAnchor.MiddleLeft })
    ui.text(card, "Price", "¥" .. product.price, 220, 40, -10, -26, { size = 24, color = ui.GOLD, align = TextAnchor.MiddleLeft })
    ui.button(card, "Buy", "购买", 120, 60, 160, 0, ui.CORAL, function()
      if store.buy(product) then
        steps = {}
        Util.SetText(stepsLabel, "")
      end
    end)
  end
  status = ui.text(root, "Status", "选择商品购买", 480, 90, 0, -170, { size = 26 })
  stepsLabel = ui.text(root, "Steps", "", 500, 60, 0, -250, { size = 20, color = ui.GREY })
  ui.text(root, "Note", "支付由平台确认，并经服务器验证后发放", 480, 34, 0, -320, { size = 20, color = ui.GREY })
  listener = store.listen(progress)
end

function screen.close()
  store.unlisten(listener)
  listener = nil
end

return screen
