-- Entry of the showcase: the host runs this file, calls main(), then network.start() once the network is up.
-- The screens are the modules under screens/; game.app opens them one at a time (the global `showcase`).
require "net.network"
showcase = require "game.app"
local account = require "game.account"
local session = require "game.session"
local store = require "game.store"

function main()
  math.randomseed(os.time())
  local config = require "game.config"
  TDClient.ADInit(config.adKey, config.channel)
  RYTracking.init(config.trackingKey, config.channel)
  account.start()
  store.start()
  session.init()
  showcase.start(LuaHelper.GetLayerManager().UIModule.gameObject)
end
