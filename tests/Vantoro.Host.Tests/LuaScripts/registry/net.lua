-- Byte buffers, the network manager and the timer manager.
local check = require "check"
local net = LuaHelper.GetNetManager()
local timers = AppFacade.Instance.MainObject:GetComponent("TimerManager")
network = { echo = function(a, b) return b, a end }

local out = ByteBuffer.New()
out:WriteByte(200)
out:WriteInt(-5)
out:WriteShort(65535)
out:WriteLong(1234567890123)
out:WriteFloat(1.5)
out:WriteDouble(-0.25)
out:WriteString("héllo")
out:WriteBytes("\0\1\2")
out:WriteBuffer("xyz")
out:Flush()
local bytes = out:ToBytes()
out:Close()
local back = ByteBuffer.New(bytes)

check.cases {
  { "ReadByte", function() return back:ReadByte() end, 200 },
  { "ReadInt", function() return back:ReadInt() end, -5 },
  { "ReadShort", function() return back:ReadShort() end, 65535 },
  { "ReadLong", function() return back:ReadLong() end, 1234567890123 },
  { "ReadFloat", function() return back:ReadFloat() end, 1.5 },
  { "ReadDouble", function() return back:ReadDouble() end, -0.25 },
  { "ReadString", function() return back:ReadString() end, "héllo" },
  { "ReadBytes takes the rest", function() return back:ReadBytes() end, "\0\1\2xyz" },
  { "ReadBuffer at the end", function() return back:ReadBuffer() end, "" },
  { "bytes are a Lua string", function() return type(bytes) end, "string" },
  { "NetworkManager.IsConnected", function() return net:IsConnected() end, false },
  { "NetworkManager.CallMethod", function() local r = net:CallMethod("echo", { 1, "b" }) return r[1] .. r[2] end, "b1" },
  { "NetworkManager.CallMethod missing", function() return net:CallMethod("nothing") end, nil },
  { "TimerManager.Interval", function() timers.Interval = 2 return timers.Interval end, 2 },
  { "TimerManager events", function()
      local info = TimerInfo.New(function() end)
      timers:AddTimerEvent(info)
      timers:StopTimerEvent(info)
      timers:RemoveTimerEvent(info)
      local marks = tostring(info.stop) .. tostring(info.delete)
      timers:ResumeTimerEvent(info)
      return marks .. tostring(info.delete)
    end, "truetruefalse" },
  { "TimerManager.StartTimer/StopTimer", function() timers:StartTimer(1) timers:StopTimer() return true end, true },
}

check.errors {
  { "read past the end", function() back:ReadByte() end, "ByteBuffer.ReadByte" },
  { "write in read mode", function() back:WriteInt(1) end, "read mode" },
  { "closed buffer", function() out:WriteInt(1) end, "closed" },
  { "wrong argument type", function() ByteBuffer.New():WriteInt("x") end, "bad argument #2 to 'ByteBuffer.WriteInt' (number expected, got string)" },
}

check.functions(NetworkManager, "NetworkManager", { "Initialize", "CallMethod", "AddEvent", "Connect", "Disconnect", "SendMessage", "IsConnected" })
check.functions(ByteBuffer, "ByteBuffer", { "Close", "WriteByte", "WriteInt", "WriteShort", "WriteLong", "WriteFloat", "WriteDouble",
  "WriteString", "WriteBytes", "WriteBuffer", "ReadByte", "ReadInt", "ReadShort", "ReadLong", "ReadFloat", "ReadDouble", "ReadString",
  "ReadBytes", "ReadBuffer", "ToBytes", "Flush" })
check.functions(TimerManager, "TimerManager", { "StartTimer", "StopTimer", "AddTimerEvent", "RemoveTimerEvent", "StopTimerEvent", "ResumeTimerEvent" })

return check.done()
