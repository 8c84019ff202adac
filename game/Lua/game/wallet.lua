-- The player's coins and diamonds, kept in the preferences per account; listeners hear every change.
local wallet = {}

local listeners = require("game.listeners").new("wallet")

local account = "guest"

local function key(kind) return AppConst.AppPrefix .. "Wallet_" .. account .. "_" .. kind end

function wallet.use(uid) account = tostring(uid) end

function wallet.coins() return Preferences.GetInt(key("coins"), 100) end
function wallet.diamonds() return Preferences.GetInt(key("diamonds"), 0) end

local function tell()
  local coins, diamonds = wallet.coins(), wallet.diamonds()
  listeners:each(function(fn) fn(coins, diamonds) end)
end

-- Adds coins and diamonds (either may be nil) for a reason the analytics hear.
function wallet.add(coins, diamonds, reason)
  if coins and coins ~= 0 then
    Preferences.SetInt(key("coins"), wallet.coins() + coins)
    TDClient.GetReward(coins, reason or "reward")
  end
  if diamonds and diamonds ~= 0 then Preferences.SetInt(key("diamonds"), wallet.diamonds() + diamonds) end
  Preferences.Save()
  tell()
end

-- Adds a function(coins, diamonds) called after every change.
function wallet.listen(fn) return listeners:add(fn) end
function wallet.unlisten(fn) listeners:remove(fn) end

return wallet
