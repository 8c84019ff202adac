-- Where the game connects and what it sells. Addresses come from the server configuration the resource build
-- published (scripts/run --game-port N and --payment-port N change them); the defaults are scripts/run's.
local function setting(key, default)
  local value = GameConfig.Get(key)
  if value == nil or value == "" then return default end
  return value
end

return {
  host = "127.0.0.1",
  port = tonumber(setting("GAME_SERVER_PORT", "9000")) or 9000,
  orderUrl = setting("URL_ORDER", ""),
  verifyUrl = setting("URL_VERIFY", ""),
  channel = "vantoro",
  adKey = setting("TD_AD_KEY", "vantoro-showcase"),          -- the ad-tracking service's app id
  trackingKey = setting("RY_APP_KEY", "vantoro-showcase"), -- the attribution service's app key
  logLines = 12,      -- chat lines the log keeps on screen
  maxChat = 60,       -- characters of one typed message
  reconnectDelay = 2, -- seconds between a lost connection and the next connect
  reconnectTries = 3, -- connects after a lost connection before the player is asked
  -- The shop's goods: id, name, price in yuan, diamonds or coins given.
  products = {
    { id = "gem60", name = "60 钻石", price = 6, diamonds = 60 },
    { id = "gem300", name = "300 钻石", price = 30, diamonds = 300 },
    { id = "coins", name = "金币礼包", price = 12, coins = 1000 },
  },
}
