-- Purchases: an order number from the order server, the player's confirmation in the platform's payment dialog
-- (SDKClient:Purchase), then the verification server's check; only a verified payment is paid out. The flow
-- lives here, not in the shop screen, so a purchase the player confirms is paid even when the shop has been left.
-- Listeners hear progress(text, step) for every stage: the text for the player and the step's short name.
local sdk = require "game.sdk"
local account = require "game.account"
local wallet = require "game.wallet"
local config = require "game.config"
local cjson = require "cjson.safe"
local listeners = require("game.listeners").new("store")

local store = {}

local pending

-- What the player reads for each platform answer in the line of steps.
local STEPS = {
  GENERATE_ORDER = "已下单", PURCHASE_SUCCEED = "已支付", PURCHASE_CANCEL = "已取消", PURCHASE_FAILED = "支付失败",
  VERIFY_SUCCEED = "验证通过", VERIFY_FAILED = "验证失败",
}

local function tell(text, step)
  listeners:each(function(fn) fn(text, step) end)
end

-- Starts buying the product; false (and the reason told) when it cannot start now.
function store.buy(product)
  if pending then tell("上一笔订单还在处理中") return false end
  if config.orderUrl == "" or config.verifyUrl == "" then tell("未配置订单服务器 (URL_ORDER, URL_VERIFY)") return false end
  local player = account.current
  if not player then tell("请先登录") return false end
  pending = { product = product, orderid = "V" .. Util.GetTime() }
  tell("正在生成订单…")
  -- user id, server id, uid, platform id, channel, order id
  sdk.client():GenerateOrder(config.orderUrl, table.concat({ player.uid, "1", player.uid, "1", config.channel, pending.orderid }, ","))
  return true
end

local function paid()
  local product = pending.product
  wallet.add(product.coins, product.diamonds, "shop")
  TDClient.ChargeSuccess(pending.orderno)
  RYTracking.setryzf(pending.orderno, "desktop", "CNY", product.price)
  pending = nil
  tell("支付成功，获得 " .. product.name, STEPS.VERIFY_SUCCEED)
end

local function onmessage(kind, payload)
  if not pending or not STEPS[kind] then return end
  if kind == "GENERATE_ORDER" then
    local orderid, orderno = payload:match("^([^,]*),(.*)$")
    if orderid ~= pending.orderid then return end
    local product = pending.product
    pending.orderno = orderno
    TDClient.ChargeRequest(table.concat({ orderno, product.id, product.price, "CNY", product.diamonds or 0, "desktop" }, "|"))
    RYTracking.setryzfStart(orderno, "desktop", "CNY", product.price)
    -- The order number comes from a server: shown as plain text, never as rich-text tags.
    tell("订单 " .. orderno:gsub("<", "＜") .. "\n请确认支付 ¥" .. product.price, STEPS[kind])
    sdk.client():Purchase(cjson.encode({ orderid = orderid, orderno = orderno, product = product.name, price = product.price }))
  elseif kind == "PURCHASE_SUCCEED" then
    local receipt = cjson.decode(payload) or {}
    tell("正在验证支付…", STEPS[kind])
    sdk.client():Verify(config.verifyUrl, cjson.encode({ orderno = pending.orderno, transaction = receipt.transaction }))
  elseif kind == "PURCHASE_CANCEL" or kind == "PURCHASE_FAILED" then
    pending = nil
    tell("支付已取消", STEPS[kind])
  elseif kind == "VERIFY_SUCCEED" then
    paid()
  elseif kind == "VERIFY_FAILED" then
    pending = nil
    tell("支付验证失败，未发放商品", STEPS[kind])
  end
end

function store.start()
  sdk.listen(onmessage)
end

-- Adds a function(text, step); returns it, for unlisten.
function store.listen(fn) return listeners:add(fn) end
function store.unlisten(fn) listeners:remove(fn) end

return store
