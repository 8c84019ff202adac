-- The utility library: every member that exists, through the reflection registration.
local check = require "check"
probe = { twice = function(x) return x * 2 end }

check.cases {
  { "Util.New", function() return Util.New() ~= nil end, true },
  { "Int rounds halves to even", function() return Util.Int(2.5) end, 2 },
  { "Int of 3.5", function() return Util.Int(3.5) end, 4 },
  { "Int of a text", function() return Util.Int("42") end, 42 },
  { "Long", function() return Util.Long(-7) end, -7 },
  { "RandomInt equal bounds", function() return Util.RandomInt(3, 3) end, 3 },
  { "Range", function() local v = Util.Range(0, 2) return v == 0 or v == 1 end, true },
  { "Random", function() local v = Util.Random(1, 2) return v >= 1 and v <= 2 end, true },
  { "Uid", function() return Util.Uid("a_b_123") end, "123" },
  { "PadLeft", function() return Util.PadLeft("7", "0", 3) end, "007" },
  { "PadRight", function() return Util.PadRight("7", "0", 3) end, "700" },
  { "GetTime", function() return Util.GetTime() > 1.6e12 end, true },
  { "Distance", function() return Util.Distance(Vector3.New(0, 0, 0), Vector3.New(3, 4, 0)) end, 5 },
  { "Angle", function() return Util.Angle(Vector3.New(1, 0, 0), Vector3.New(0, 0, 0), Vector3.New(0, 2, 0)) end, 90 },
  { "Angle of a zero vector", function() return Util.Angle(Vector3.New(1, 0, 0), Vector3.New(1, 1, 1), Vector3.New(1, 1, 1)) end, 0 },
  { "md5", function() return Util.md5("abc") end, "900150983cd24fb0d6963f7d28e17f72" },
  { "CreateFolder, LogFile, filesize, md5file, GetFileText", function()
      local folder = Application.persistentDataPath .. "/util-probe"
      Util.CreateFolder(folder)
      Util.LogFile("line")
      local log = Application.persistentDataPath .. "/log.txt"
      return Util.filesize(log) .. " " .. Util.md5file(log) .. " " .. Util.GetFileText(log)
    end, "5 5b4bd9815cdb17b8ceae19eb1810c34c line\n" },
  { "Log", function() Util.Log("from lua") Util.LogWarning("warn from lua") Util.LogError("error from lua") return true end, true },
  { "CallMethod", function() return Util.CallMethod("probe", "twice", { 21 })[1] end, 42 },
  { "ClearMemory", function() Util.ClearMemory() return true end, true },
  { "NetAvailable", function() return type(Util.NetAvailable) end, "boolean" },
  { "IsWifi", function() return type(Util.IsWifi) end, "boolean" },
}
check.near(Util.Float(2.345), 2.35, "Float rounds to two decimals")

check.errors {
  { "Uid of a table", function() Util.Uid({}) end, "bad argument #1 to 'Util.Uid' (string expected, got table)" },
  { "PadLeft with an empty pad", function() Util.PadLeft("7", "", 3) end, "Util.PadLeft" },
  { "Int of a word", function() Util.Int("seven") end, "Util.Int" },
  { "md5file of a missing file", function() Util.md5file("/nonexistent/file") end, "md5file() fail, error:" },
  { "NetAvailable is read-only", function() Util.NetAvailable = true end, "read-only" },
}

return check.done()
