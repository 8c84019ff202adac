-- The notification framework's facade as the scripts reach it.
local check = require "check"
local facade = Platform.Facade.Instance
local view = GameObject.New("view")
local received = {}

check.cases {
  { "Instance is the application facade", function() return facade == AppFacade.Instance end, true },
  { "RegisterProxy/RetrieveProxy", function() facade:RegisterProxy(Platform.Proxy.New("score", 5)) return facade:RetrieveProxy("score").Data end, 5 },
  { "Proxy.Data writable", function() facade:RetrieveProxy("score").Data = 6 return facade:RetrieveProxy("score").Data end, 6 },
  { "HasProxy", function() return facade:HasProxy("score") end, true },
  { "RemoveProxy", function() return facade:RemoveProxy("score").ProxyName .. tostring(facade:HasProxy("score")) end, "scorefalse" },
  { "RegisterCommand with a function", function()
      facade:RegisterCommand("Ping", function(n) received[#received + 1] = n.Name .. ":" .. tostring(n.Body) end)
      facade:SendNotification("Ping", "x")
      facade:SendNotification("Ping")
      return table.concat(received, " ")
    end, "Ping:x Ping:nil" },
  { "HasCommand", function() return facade:HasCommand("Ping") end, true },
  { "NotifyObservers", function()
      facade:NotifyObservers(Platform.Notification.New("Ping", 3, "kind"))
      return received[#received]
    end, "Ping:3" },
  { "RemoveCommand", function() facade:RemoveCommand("Ping") return facade:HasCommand("Ping") end, false },
  { "RegisterCommand with a host type", function()
      facade:RegisterCommand("Again", LuaHelper.GetType("Vantoro.Host.App.RestartCommand"))
      return facade:HasCommand("Again")
    end, true },
  { "RegisterMediator/RetrieveMediator", function()
      facade:RegisterMediator(Platform.Mediator.New("panel", view))
      return facade:RetrieveMediator("panel").ViewComponent == view
    end, true },
  { "HasMediator", function() return facade:HasMediator("panel") end, true },
  { "RemoveMediator", function() return facade:RemoveMediator("panel").MediatorName .. tostring(facade:HasMediator("panel")) end, "panelfalse" },
  { "Notification fields", function() local n = Platform.Notification.New("N", 1, "t") return n.Name .. n.Body .. n.Type end, "N1t" },
}

check.errors {
  { "Instance is read-only", function() Platform.Facade.Instance = nil end, "'Platform.Facade.Instance' is read-only" },
  { "RegisterProxy of nil", function() facade:RegisterProxy(nil) end, "Platform.Facade.RegisterProxy" },
}

return check.done()
