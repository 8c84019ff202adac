-- The network module and the sproto client without a server: listeners, argument checks, payload routing.
local check = require "check"
local network = require "net.network"
local sprotoclient = require "net.sprotoclient"
local sproto = require "sproto"

local calls = {}
local function listener(name) return function(...) calls[#calls + 1] = name .. ":" .. table.concat({ ... }, ",") end end

local first = network.on("message", listener("first"))
network.on("message", function() error("listener broke") end)
network.on("message", listener("third"))
network.onmessage("a")
network.off("message", first)
network.onmessage("b")

local client = sprotoclient.new()
local pushes = {}
client:on("chatmsg", function(m) pushes[#pushes + 1] = m.name .. ">" .. m.text end)
local server = sproto.parse(require "net.gameproto")
local push = server:host("package"):attach(server)("chatmsg", { name = "srv", text = "hi" })

check.cases {
  { "the module is the global the host calls", function() return _G.network == network end, true },
  { "listeners run in order, a failing one does not stop the rest, off removes", function() return table.concat(calls, " ") end, "first:a third:a third:b" },
  { "a text payload is not the sproto client's", function() return client:receive("echo|x") end, false },
  { "a sproto push reaches its handler", function() return client:receive("sproto|" .. push) and pushes[1] end, "srv>hi" },
  { "a reply for no waiting call is logged, not raised", function() return client:receive("sproto|" .. sproto.pack("\2\0\1\0\12\0")) end, true },
  { "not connected", function() return network.isconnected() end, false },
}

check.errors {
  { "unknown event", function() network.on("nope", print) end, "network: unknown event 'nope'" },
  { "listener must be a function", function() network.on("message", 1) end, "a listener is a function, got number" },
  { "connect without a host", function() network.connect("", 1) end, "host must be a non-empty string" },
  { "connect to a bad port", function() network.connect("127.0.0.1", 70000) end, "port must be an integer 0..65535, got 70000" },
  { "send a table", function() network.send({}) end, "a message is a byte string, got table" },
  { "send too much", function() network.send(string.rep("x", 65536)) end, "at most 65535 bytes, got 65536" },
  { "push handler of an unknown protocol", function() client:on("nope", print) end, "unknown protocol 'nope'" },
  { "call without a callback", function() client:call("time") end, "call needs a callback" },
  { "call of an unknown protocol", function() client:call("nope", nil, print) end, "unknown protocol nope" },
  { "a bad schema", function() sprotoclient.new("login 1 {") end, "schema line 1: syntax error" },
}

return check.done()
