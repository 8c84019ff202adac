-- The extension libraries inside the host's state.
local check = require "check"
local cjson = require "cjson"
local safe = require "cjson.safe"
local lpeg = require "lpeg"

check.cases {
  { "cjson.encode", function() return cjson.encode({ 1, 2, "x" }) end, '[1,2,"x"]' },
  { "cjson.decode", function() return cjson.decode('{"a":{"b":[10,20]}}').a.b[2] end, 20 },
  { "cjson.safe.decode of bad text", function() local v, err = safe.decode("{") return v == nil and type(err) end, "string" },
  { "cjson.safe is not cjson", function() return safe ~= cjson end, true },
  { "lpeg match", function() return lpeg.match(lpeg.C(lpeg.R("az") ^ 1), "hello world") end, "hello" },
  { "lpeg grammar", function()
      local digits = lpeg.C(lpeg.R("09") ^ 1) / tonumber
      local list = lpeg.Ct(digits * ("," * digits) ^ 0)
      local t = list:match("3,14,15")
      return t[1] + t[2] + t[3]
    end, 32 },
  { "bit.band", function() return bit.band(0xF0, 0x3C) end, 0x30 },
  { "bit.bor", function() return bit.bor(1, 4) end, 5 },
  { "bit.lshift", function() return bit.lshift(1, 10) end, 1024 },
  { "bit.bxor", function() return bit.bxor(5, 1) end, 4 },
  { "require bit", function() return require("bit") == bit end, true },
  { "sproto core", function() return type(require("sproto.core")) end, "table" },
}

return check.done()
