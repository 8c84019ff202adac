-- Schemas, messages and an RPC host over the "sproto.core" module.
local core = require "sproto.core"

local sproto = {}
local host = {}

local weak_mt = { __mode = "kv" }
local sproto_mt = { __index = sproto }
local host_mt = { __index = host }

local function wrap(cobj)
	local self = { __cobj = cobj, __tcache = setmetatable({}, weak_mt), __pcache = setmetatable({}, weak_mt) }
	return setmetatable(self, sproto_mt)
end

-- bin: a binary schema (from sprotoparser.parse or a file)
function sproto.new(bin)
	return wrap(core.newproto(bin))
end

-- a schema stored with core.saveproto(p, index), shared between Lua states
function sproto.sharenew(index)
	return wrap(core.loadproto(index))
end

function sproto.parse(text, name)
	return sproto.new(require("sprotoparser").parse(text, name))
end

local function querytype(self, typename)
	local t = self.__tcache[typename]
	if not t then
		t = core.querytype(self.__cobj, typename)
		self.__tcache[typename] = t
	end
	return t
end

local function queryproto(self, pname)
	local p = self.__pcache[pname]
	if not p then
		local other, request, response, confirm = core.protocol(self.__cobj, pname)
		if other == nil then error("unknown protocol " .. tostring(pname), 3) end
		local name, tag = pname, other
		if type(pname) == "number" then name, tag = other, pname end
		p = { name = name, tag = tag, request = request, response = response, confirm = confirm }
		self.__pcache[name] = p
		self.__pcache[tag] = p
	end
	return p
end

function sproto:exist_type(typename)
	return (pcall(querytype, self, typename))
end

function sproto:exist_proto(pname)
	return (core.protocol(self.__cobj, pname)) ~= nil
end

function sproto:encode(typename, tbl)
	return core.encode(querytype(self, typename), tbl)
end

-- returns the message table and the number of bytes read
function sproto:decode(typename, blob)
	return core.decode(querytype(self, typename), blob)
end

function sproto:pencode(typename, tbl)
	return core.pack(core.encode(querytype(self, typename), tbl))
end

function sproto:pdecode(typename, blob)
	return core.decode(querytype(self, typename), core.unpack(blob))
end

-- which: nil for a type name, "REQUEST" or "RESPONSE" for a protocol's types
function sproto:default(name, which)
	if which == nil then return core.default(querytype(self, name)) end
	local p = queryproto(self, name)
	local t = which == "REQUEST" and p.request or which == "RESPONSE" and p.response
	if t then return core.default(t) end
end

function sproto:request_encode(pname, tbl)
	local p = queryproto(self, pname)
	return p.request and core.encode(p.request, tbl or {}) or "", p.tag
end

function sproto:response_encode(pname, tbl)
	local p = queryproto(self, pname)
	return p.response and core.encode(p.response, tbl or {}) or ""
end

-- returns the request table (nil without a request type) and the protocol name
function sproto:request_decode(pname, blob)
	local p = queryproto(self, pname)
	return p.request and (core.decode(p.request, blob)), p.name
end

function sproto:response_decode(pname, blob)
	local p = queryproto(self, pname)
	return p.response and (core.decode(p.response, blob))
end

sproto.pack = core.pack
sproto.unpack = core.unpack

-- RPC host ------------------------------------------------------------------
-- A packet is pack(header .. content): header is a message of the package type
-- (at least { type 0 : integer  session 1 : integer }); type is the protocol tag of a
-- request and absent in a response; a session asks for a response and pairs it with its request.

function sproto:host(packagename)
	local obj = {
		__proto = self,
		__package = querytype(self, packagename or "package"),
		__session = {},
		__header = {},
	}
	return setmetatable(obj, host_mt)
end

local function encode_header(self, tag, session)
	local header = self.__header
	header.type, header.session = tag, session
	return core.encode(self.__package, header)
end

local function gen_response(self, response, session)
	return function(args)
		local header = encode_header(self, nil, session)
		if response then
			return core.pack(header .. core.encode(response, args or {}))
		end
		return core.pack(header)
	end
end

-- returns "REQUEST", name, args, respond (when a session came) or "RESPONSE", session, args
function host:dispatch(blob)
	local bin = core.unpack(blob)
	local header, size = core.decode(self.__package, bin)
	local content = bin:sub(size + 1)
	if header.type then
		local p = queryproto(self.__proto, header.type)
		local args = p.request and (core.decode(p.request, content)) or nil
		if header.session then
			return "REQUEST", p.name, args, gen_response(self, p.response, header.session)
		end
		return "REQUEST", p.name, args
	end
	local session = header.session
	if session == nil then error("response packet without a session", 2) end
	local response = self.__session[session]
	if response == nil then error("unknown session " .. tostring(session), 2) end
	self.__session[session] = nil
	if response == true then return "RESPONSE", session end
	return "RESPONSE", session, (core.decode(response, content))
end

-- sp: the schema of the peer's protocols; returns request(name, args, session) -> packet
function host:attach(sp)
	return function(name, args, session)
		local p = queryproto(sp, name)
		local header = encode_header(self, p.tag, session)
		if session then self.__session[session] = p.response or true end
		if p.request then
			return core.pack(header .. core.encode(p.request, args or {}))
		end
		return core.pack(header)
	end
end

return sproto
