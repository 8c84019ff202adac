-- A purchase the whole way: an order number from the order server, the player's confirmation in the host
-- activity's payment dialog, then the verification server's check. Every step's message is shown.
local ui = require "gallery.ui"
local sdk = require "gallery.sdk"
local cjson = require "cjson.safe"

local screen = { title = "商店 · Purchase" }

local PRODUCT, PRICE = "60 钻石", 6
local status, steps, pending

local function show(text)
  Util.SetText(status, text)
end

local function step(kind, payload)
  steps[#steps + 1] = kind
  Util.SetText(screen.log, table.concat(steps, " → "))
end

local function buy()
  local url = GameConfig.Get("URL_ORDER")
  if url == "" then
    show("未配置订单服务器 (URL_ORDER)")
    return
  end
  steps = {}
  pending = { orderid = "G" .. Util.GetTime() }
  show("正在生成订单…")
  -- user id, server id, uid, platform id, channel, order id
  sdk.client():GenerateOrder(url, table.concat({ "1001", "1", "u_1001", "1", "gallery", pending.orderid }, ","))
end

local function onmessage(kind, payload)
  if not pending then return end
  step(kind, payload)
  if kind == "GENERATE_ORDER" then
    local orderid, orderno = payload:match("^([^,]*),(.*)$")
    if orderid ~= pending.orderid then return end
    pending.orderno = orderno
    show("订单 " .. orderno .. "\n等待确认支付…")
    sdk.client():Purchase(cjson.encode({ orderid = orderid, orderno = orderno, product = PRODUCT, price = PRICE }))
  elseif kind == "PURCHASE_SUCCEED" then
    local receipt = cjson.decode(payload) or {}
    show("正在验证支付…")
    sdk.client():Verify(GameConfig.Get("URL_VERIFY"), cjson.encode({ orderno = pending.orderno, transaction = receipt.transaction }))
  elseif kind == "PURCHASE_CANCEL" or kind == "PURCHASE_FAILED" then
    show("支付已取消")
    pending = nil
  elseif kind == "VERIFY_SUCCEED" then
    show("支付成功，获得 " .. PRODUCT)
    pending = nil
  elseif kind == "VERIFY_FAILED" then
    show("支付验证失败 (" .. payload:sub(1, 2) .. ")")
    pending = nil
  end
end

function screen.open(root)
  pending, steps = nil, {}
  ui.text(root, "Heading", "商店", 480, 60, 0, 330, { size = 34, color = ui.GOLD })
  ui.panel(root, "Product", 300, 120, 0, 190, { 40, 56, 88 })
  ui.text(root, "ProductName", PRODUCT .. "\n¥" .. PRICE, 300, 120, 0, 190, { size = 30 })
  status = ui.text(root, "Status", "选择商品购买", 480, 110, 0, 40, { size = 26 })
  screen.log = ui.text(root, "Steps", "", 500, 90, 0, -60, { size = 18, color = { 170, 180, 200 } })
  ui.button(root, "Buy", "购买", 260, 70, 0, -170, ui.BLUE, buy)
  sdk.listen(onmessage)
end

function screen.close()
  sdk.listen(nil)
  pending = nil
end

return screen
