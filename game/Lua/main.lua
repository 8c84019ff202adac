-- Entry of the sample game: the host runs this file, calls main(), then network.start() once the network is up.
require "net.network"
local lobby = require "game.lobby"

function main()
  math.randomseed(os.time())
  local layers = LuaHelper.GetLayerManager()
  lobby.open(layers.UIModule.gameObject, "玩家" .. math.random(1000, 9999))
end
