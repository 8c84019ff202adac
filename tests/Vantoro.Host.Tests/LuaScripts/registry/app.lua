-- The application frame: constants, facade, configuration, the Lua host, managers and the SDK classes.
local check = require "check"
local host = AppFacade.Instance.MainObject:GetComponent("LuaManager")

check.cases {
  { "AppConst.New", function() return AppConst.New() ~= nil end, true },
  { "AppConst.AppName", function() return AppConst.AppName end, "Vantoro" },
  { "AppConst.AppPrefix", function() return AppConst.AppPrefix end, "Vantoro_" },
  { "AppConst.VerionName", function() return AppConst.VerionName end, "version.txt" },
  { "AppConst.PatchName", function() return AppConst.PatchName end, "pversion.txt" },
  { "AppConst.PatchAsset", function() return AppConst.PatchAsset end, "patch.ab" },
  { "AppConst.AssetRoot", function() return AppConst.AssetRoot end, "Assets/Vantoro/Assets/" },
  { "AppConst.BundleMode", function() return AppConst.BundleMode end, true },
  { "AppConst.TimerInterval", function() return AppConst.TimerInterval end, 1 },
  { "AppConst.GameFrameRate", function() return AppConst.GameFrameRate end, 60 },
  { "AppConst.OS", function() AppConst.OS = "ios" local v = AppConst.OS AppConst.OS = "android" return v end, "ios" },
  { "AppConst.AppVersion", function() AppConst.AppVersion = "1.2" return AppConst.AppVersion end, "1.2" },
  { "AppConst.CachePath", function() return AppConst.CachePath == Application.persistentDataPath .. "/cache/1.2/" end, true },
  { "AppConst.ConfigPath", function() AppConst.ConfigURI = "http://h/" return AppConst.ConfigPath end, "http://h/1.2/config.txt" },
  { "AppConst.AssetPath", function() AppConst.AssetURI = "http://a/" return AppConst.AssetPath end, "http://a/android/" },
  { "AppConst.IsShowUpdata", function() AppConst.IsShowUpdata = false return AppConst.IsShowUpdata end, false },
  { "AppConst.Is32Bit", function() return type(AppConst.Is32Bit) end, "boolean" },
  { "AppFacade.Instance", function() return AppFacade.Instance == Platform.Facade.Instance end, true },
  { "GameConfig.Add boolean", function() GameConfig.Add("b", true) return GameConfig.Get("b") end, "True" },
  { "GameConfig.Add number", function() GameConfig.Add("n", 0.3) return GameConfig.Get("n") end, "0.3" },
  { "GameConfig.Add integer", function() GameConfig.Add("i", 12) return GameConfig.GetInt("i") end, 12 },
  { "GameConfig.Add string", function() GameConfig.Add("s", "12") return GameConfig.Get("s") end, "12" },
  { "GameConfig.Set text", function() GameConfig.Set("URL=http://x\nIS_VERIFY=true") return GameConfig.GetBool("IS_VERIFY") end, true },
  { "GameConfig.Set lines", function() GameConfig.Set({ "F=1.5" }) return GameConfig.GetFloat("F") end, 1.5 },
  { "GameConfig.Get missing", function() return GameConfig.Get("nothing") end, "" },
  { "LuaHelper.GetType by Lua name", function() return LuaHelper.GetType("GameConfig").Name end, "GameConfig" },
  { "LuaHelper.GetType by full name", function() return LuaHelper.GetType("Vantoro.Host.App.NotiConst").Name end, "NotiConst" },
  { "LuaHelper.GetType of an engine class", function() return LuaHelper.GetType("GameObject") end, nil },
  { "LuaHelper.GetType unknown", function() return LuaHelper.GetType("Nope") end, nil },
  { "LuaHelper.GetNetManager", function() return LuaHelper.GetNetManager() == AppFacade.Instance.MainObject:GetComponent("NetworkManager") end, true },
  { "LuaHelper.GetSoundManager absent", function() return LuaHelper.GetSoundManager() end, nil },
  { "LuaHelper.GetGameManager absent", function() return LuaHelper.GetGameManager() end, nil },
  { "LuaManager.CallFunction", function() probe = { add = function(a, b) return a + b end } return host:CallFunction("probe.add", { 2, 3 })[1] end, 5 },
  { "LuaManager.CallFunction missing", function() return host:CallFunction("probe.none") end, nil },
  { "LuaManager.DoFile", function() host:DoFile("lib/greet.lua") return true end, true },
  { "LuaManager.LuaGC", function() host:LuaGC() return true end, true },
  { "NotiData", function() local d = NotiData.New("ExtractFile", 3) return d.evName .. d.evParam end, "ExtractFile3" },
  { "TimerInfo", function() local t = TimerInfo.New(function() end) t.stop = true return t.stop and t.tick == 0 end, true },
  { "ThreadEvent", function() local e = ThreadEvent.New() e.Key = "ExtractFile" return e.Key end, "ExtractFile" },
  { "TDClient.New", function() return TDClient.New() ~= nil end, true },
  { "TDClient.SetAccount", function() TDClient.SetAccount("p1") TDClient.SetLevel(3) return true end, true },
  { "RYTracking.New", function() return RYTracking.New() ~= nil end, true },
  { "RYTracking.setryzf", function() RYTracking.setryzf("t1", "alipay", "CNY", 6) return true end, true },
  { "RYTracking.getDeviceId", function() local id = RYTracking.getDeviceId() return id == nil or type(id) == "string" end, true },
}

check.errors {
  { "constant", function() AppConst.AppName = "x" end, "'AppConst.AppName' is a constant" },
  { "constant VerionName", function() AppConst.VerionName = "x" end, "'AppConst.VerionName' is a constant" },
  { "derived folder", function() AppConst.CachePath = "x" end, "'AppConst.CachePath' is read-only" },
  { "Is32Bit", function() AppConst.Is32Bit = true end, "'AppConst.Is32Bit' is read-only" },
  { "AppFacade.MainObject", function() AppFacade.Instance.MainObject = nil end, "'AppFacade.MainObject' is read-only" },
  { "GameConfig.Add table", function() GameConfig.Add("k", {}) end, "invalid arguments to method: GameConfig.Add" },
  { "GameConfig.Add nil", function() GameConfig.Add("k", nil) end, "invalid arguments to method: GameConfig.Add" },
  { "GameConfig.Add number key", function() GameConfig.Add(1, "v") end, "invalid arguments to method: GameConfig.Add" },
  { "GameConfig.Add three", function() GameConfig.Add("k", "v", "w") end, "invalid arguments to method: GameConfig.Add" },
  { "TDClient.SetAge string", function() TDClient.SetAge("old") end, "bad argument #1 to 'TDClient.SetAge' (number expected, got string)" },
  { "TDClient.ChargeRequest short", function() TDClient.ChargeRequest("a|b") end, "TDClient.ChargeRequest" },
}

check.functions(AppFacade, "AppFacade", { "Startup" })
check.functions(GameConfig, "GameConfig", { "Set", "Add", "Get", "GetInt", "GetFloat", "GetBool" })
check.functions(LuaManager, "LuaManager", { "Restart", "Initialize", "DoFile", "CallFunction", "LuaGC", "Close" })
check.functions(LuaHelper, "LuaHelper", { "GetType", "GetLayerManager", "GetAssetManager", "GetNetManager", "GetSoundManager", "GetGameManager" })
check.functions(Manager, "Manager", { "Initialize" })
check.functions(GameManager, "GameManager", { "CheckPatch", "AddPatchEvent", "RemovePatchEvent", "ExitGame" })
check.functions(ThreadManager, "ThreadManager", { "AddEvent" })
check.functions(AssetManager, "AssetManager", { "Initialize", "LoadAssetBundle", "UnloadAssetBundle", "UnloadAllAssetBundle",
  "GetAssetBundle", "GetAssetBundleName", "LoadAsset", "LoadSprite", "LoadTexture", "LoadText", "LoadMaterial", "LoadAudioClip",
  "LoadUncachedAsset", "UnloadAsset", "UnloadUnusedAssets" })
check.functions(LayerManager, "LayerManager", { "Initialize", "SetScale" })
check.functions(TDClient, "TDClient", { "Init", "SetAccount", "SetServer", "SetName", "SetAge", "SetGender", "SetLevel",
  "ChargeRequest", "ChargeSuccess", "GetReward", "ItemPurchase", "ItemUse", "MissionBegin", "MissionCompleted", "MissionFailed",
  "CustomEvent", "ADInit", "ADRegister", "ADLogin", "ADCreateRole", "ADPay" })
check.functions(RYTracking, "RYTracking", { "init", "register", "login", "setryzfStart", "setryzf", "setDD", "setEvent",
  "getDeviceId", "setPrintLog" })
check.functions(Platform.Facade, "Platform.Facade", { "RegisterProxy", "RetrieveProxy", "RemoveProxy", "HasProxy",
  "RegisterCommand", "RemoveCommand", "HasCommand", "RegisterMediator", "RetrieveMediator", "RemoveMediator", "HasMediator",
  "NotifyObservers", "SendNotification" })

return check.done()
