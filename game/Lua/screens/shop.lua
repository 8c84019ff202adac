-- The shop: "购买" asks the order server for an order number, hands it to SDKClient:Purchase (the player
-- confirms in the platform's payment dialog), then has the payment verified; only a verified payment is paid
-- out. Every step is shown, and reported to the analytics services.
local ui = require "game.ui"
local sdk = require "game.sdk"
local account = require "game.account"
local wallet = require "game.wallet"
local config = require "game.config"
local cjson = require "cjson.safe"

local screen = { title = "商店", bought = 0 }

local status, steps, stepsLabel, pending, listener

local function say(text) Util.SetText(status, text) end

-- What the player reads for each platform answer in the line of steps.
local STEPS = {
  GENERATE_ORDER = "已下单", PURCHASE_SUCCEED = "已支付", PURCHASE_CANCEL = "已取消", PURCHASE_FAILED = "支付失败",
  VERIFY_SUCCEED = "验证通过", VERIFY_FAILED = "验证失败",
}

local function step(kind)
  steps[#steps + 1] = STEPS[kind] or kind
  Util.SetText(stepsLabel, table.concat(steps, " → "))
end

local function buy(product)
  if pending then return say("上一笔订单还在处理中") end
  if config.orderUrl == "" or config.verifyUrl == "" then return say("未配置订单服务器 (URL_ORDER, URL_VERIFY)") end
  local player = account.current
  if not player then return say("请先登录") end
  steps = {}
  pending = { product = product, orderid = "V" .. Util.GetTime() }
  say("正在生成订单…")
  -- user id, server id, uid, platform id, channel, order id
  sdk.client():GenerateOrder(config.orderUrl, table.concat({ player.uid, "1", player.uid, "1", config.channel, pending.orderid }, ","))
end

local function paid()
  local product = pending.product
  wallet.add(product.coins, product.diamonds, "shop")
  TDClient.ChargeSuccess(pending.orderno)
  RYTracking.setryzf(pending.orderno, "desktop", "CNY", product.price)
  screen.bought = screen.bought + 1
  say("支付成功，获得 " .. product.name)
  pending = nil
end

local function onmessage(kind, payload)
  if not pending then return end
  step(kind)
  if kind == "GENERATE_ORDER" then
    local orderid, orderno = payload:match("^([^,]*),(.*)$")
    if orderid ~= pending.orderid then return end
    local product = pending.product
    pending.orderno = orderno
    say("订单 " .. orderno .. "\n请确认支付 ¥" .. product.price)
    TDClient.ChargeRequest(table.concat({ orderno, product.id, product.price, "CNY", product.diamonds or 0, "desktop" }, "|"))
    RYTracking.setryzfStart(orderno, "desktop", "CNY", product.price)
    sdk.client():Purchase(cjson.encode({ orderid = orderid, orderno = orderno, product = product.name, price = product.price }))
  elseif kind == "PURCHASE_SUCCEED" then
    local receipt = cjson.decode(payload) or {}
    say("正在验证支付…")
    sdk.client():Verify(config.verifyUrl, cjson.encode({ orderno = pending.orderno, transaction = receipt.transaction }))
  elseif kind == "PURCHASE_CANCEL" or kind == "PURCHASE_FAILED" then
    say("支付已取消")
    pending = nil
  elseif kind == "VERIFY_SUCCEED" then
    paid()
  elseif kind == "VERIFY_FAILED" then
    say("支付验证失败，未发放商品")
    pending = nil
  end
end

function screen.open(root)
  pending, steps = nil, {}
  for i, product in ipairs(config.products) do
    local y = 300 - (i - 1) * 150
    local card = ui.panel(root, "Product" .. i, 480, 130, 0, y, ui.CARD)
    ui.picture(card, "Icon", product.coins and "UI/Showcase/coin.png" or "UI/Showcase/icon_shop.png", 80, 80, -180, 0)
    ui.text(card, "Name", product.name, 220, 50, -10, 20, { size = 30, align = TextAnchor.MiddleLeft })
    ui.text(card, "Price", "¥" .. product.price, 220, 40, -10, -26, { size = 24, color = ui.GOLD, align = TextAnchor.MiddleLeft })
    ui.button(card, "Buy", "购买", 120, 60, 160, 0, ui.CORAL, function() buy(product) end)
  end
  status = ui.text(root, "Status", "选择商品购买", 480, 90, 0, -170, { size = 26 })
  stepsLabel = ui.text(root, "Steps", "", 500, 60, 0, -250, { size = 18, color = ui.GREY })
  ui.text(root, "Note", "支付由平台确认，并经服务器验证后发放", 480, 34, 0, -320, { size = 20, color = ui.GREY })
  listener = sdk.listen(onmessage)
end

function screen.close()
  sdk.unlisten(listener)
  listener, pending = nil, nil
end

return screen
