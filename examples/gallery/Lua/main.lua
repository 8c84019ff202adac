-- Entry of the widget gallery: the host runs this file and calls main(); the menu lists screens/index.lua.
-- The global `menu` opens screens by module name (menu.open("screens.list")), for tests and tools.
menu = require "gallery.menu"

-- Platform answers (login, purchase, verification) arrive at sdkmanager.onmessage, kept by gallery.sdk.
require "gallery.sdk"

-- The gallery talks to no game server; the host still tells the scripts when the network is up.
network = { start = function() end }

function main()
  menu.start(LuaHelper.GetLayerManager().UIModule.gameObject)
end
