-- Text schema -> binary schema (a message of the meta-schema group), built with LPeg.
local lpeg = require "lpeg"
local P, S, R, C, Ct, Cg, Cc, Cp, V = lpeg.P, lpeg.S, lpeg.R, lpeg.C, lpeg.Ct, lpeg.Cg, lpeg.Cc, lpeg.Cp, lpeg.V

local M = {}

local BUILTIN = {
	integer = { 0 }, boolean = { 1 }, string = { 2 }, binary = { 2, 1 }, double = { 3 },
}
local MAX_TAG = 0xFFFF

-- grammar ------------------------------------------------------------------

local comment = P"#" * (1 - P"\n")^0
local blank = (S" \t\r\n" + comment)^0
local alpha = R("az", "AZ") + P"_"
local alnum = alpha + R"09"

-- the farthest token start reached, where a syntax error is reported
local farthest = 1
local mark = lpeg.Cmt(P(true), function(_, i)
	if i > farthest then farthest = i end
	return true
end)
local function tok(p) return blank * mark * p end
local word = tok(C(alpha * alnum^0) * -(alnum + P"."))
local typename = tok(C(alpha * alnum^0 * (P"." * alpha * alnum^0)^0))
local number = tok(C(R"09"^1) / tonumber) * -alnum

local field = Ct(Cg(Cc"field", "kind") * Cg(Cp(), "pos") * Cg(word, "name") * Cg(number, "tag") * tok":"
	* Cg(tok"*" * Cc(true), "array")^-1 * Cg(typename, "typename")
	* (tok"(" * Cg(tok(C(R"09"^1) + C(alpha * alnum^0)), "extra") * tok")")^-1)

local grammar = P{ "schema",
	schema = Ct((V"typedef" + V"protocol")^0) * blank * Cp(),
	body = tok"{" * Ct((V"typedef" + field)^0) * tok"}",
	typedef = Ct(Cg(Cc"type", "kind") * Cg(Cp(), "pos") * tok"." * Cg(word, "name") * Cg(V"body", "items")),
	part = Ct(Cg(Cp(), "pos") * Cg(tok(C(P"request" + P"response")) * -alnum, "part")
		* (Cg(V"body", "items") + Cg(typename, "typename"))),
	protocol = Ct(Cg(Cc"protocol", "kind") * Cg(Cp(), "pos") * Cg(word, "name") * Cg(number, "tag")
		* tok"{" * Cg(Ct(V"part"^0), "parts") * tok"}"),
}

-- checks -------------------------------------------------------------------

local text_being_parsed

local function line_of(pos)
	local line = 1
	for _ in text_being_parsed:sub(1, pos):gmatch("\n") do line = line + 1 end
	return line
end

local function fail(pos, message)
	error(string.format("schema line %d: %s", line_of(pos), message), 0)
end

-- collects every struct type under its full dotted name
local function add_type(types, fullname, items, pos)
	if types[fullname] then fail(pos, "type " .. fullname .. " is defined twice") end
	local t = { name = fullname, fields = {} }
	types[fullname] = t
	local names, tags = {}, {}
	for _, item in ipairs(items) do
		if item.kind == "type" then
			add_type(types, fullname .. "." .. item.name, item.items, item.pos)
		else
			if names[item.name] or tags[item.tag] then
				fail(item.pos, string.format("%s.%s: repeated field name or tag %d", fullname, item.name, item.tag))
			end
			names[item.name], tags[item.tag] = true, true
			item.owner = fullname
			table.insert(t.fields, item)
		end
	end
end

local function resolve(types, f)
	local scope = f.owner
	while true do
		local t = types[scope .. "." .. f.typename]
		if t then return t end
		local outer = scope:match("^(.*)%.[^.]*$")
		if not outer then break end
		scope = outer
	end
	return types[f.typename] or fail(f.pos, string.format("%s.%s: unknown type %s", f.owner, f.name, f.typename))
end

local function build_field(types, index, f)
	local full = f.owner .. "." .. f.name
	if f.tag > MAX_TAG then fail(f.pos, full .. ": tag above " .. MAX_TAG) end
	local entry = { name = f.name, tag = f.tag, array = f.array }
	local builtin = BUILTIN[f.typename]
	if builtin then
		entry.buildin, entry.type = builtin[1], builtin[2]
		if f.extra then
			local decimals = tonumber(f.extra)
			if builtin[1] ~= 0 or not decimals or decimals > 18 then
				fail(f.pos, full .. ": only integer takes decimals (0 to 18) in ()")
			end
			if decimals > 0 then entry.type = 10 ^ decimals end
		end
	else
		local target = resolve(types, f)
		entry.type = index[target.name]
		if f.extra then
			local key
			for _, k in ipairs(target.fields) do
				if k.name == f.extra then key = k end
			end
			if not f.array or not key or key.array or key.extra or (key.typename ~= "integer" and key.typename ~= "string") then
				fail(f.pos, string.format("%s: main index %s must be an integer or string field of %s, on an array", full, f.extra, target.name))
			end
			entry.key = key.tag
		end
	end
	return entry
end

-- encoding of the meta-schema messages ---------------------------------------

local function u16(n) return string.char(n % 256, math.floor(n / 256) % 256) end
local function u32(n) return u16(n % 65536) .. u16(math.floor(n / 65536)) end

-- fields: ordered list of { tag, kind, value } with kind "integer" | "boolean" | "string" | "structs"
local encode_struct
local function encode_value(kind, value)
	if kind == "boolean" then return value and 4 or 2 end
	if kind == "integer" then
		if value >= 0 and value <= 16382 then return (value + 1) * 2 end
		if value >= -2147483648 and value <= 2147483647 then
			return 0, u32(4) .. u32(value % 4294967296)
		end
		return 0, u32(8) .. u32(value % 4294967296) .. u32(math.floor(value / 4294967296) % 4294967296)
	end
	if kind == "string" then return 0, u32(#value) .. value end
	local parts = {}
	for i, s in ipairs(value) do
		local bytes = encode_struct(s)
		parts[i] = u32(#bytes) .. bytes
	end
	local data = table.concat(parts)
	return 0, u32(#data) .. data
end

function encode_struct(fields)
	local words, data, nexttag = {}, {}, 0
	for _, f in ipairs(fields) do
		if f[3] ~= nil then
			local gap = f[1] - nexttag
			if gap > 0 then table.insert(words, u16(gap * 2 - 1)) end
			local word, bytes = encode_value(f[2], f[3])
			table.insert(words, u16(word))
			if bytes then table.insert(data, bytes) end
			nexttag = f[1] + 1
		end
	end
	return u16(#words) .. table.concat(words) .. table.concat(data)
end

local function nonempty(list) if #list > 0 then return list end end

local function field_message(e)
	return { { 0, "string", e.name }, { 1, "integer", e.buildin }, { 2, "integer", e.type },
		{ 3, "integer", e.tag }, { 4, "boolean", e.array }, { 5, "integer", e.key } }
end

-- entry point ------------------------------------------------------------------

function M.parse(text, name)
	assert(type(text) == "string", "schema text expected")
	text_being_parsed = text
	farthest = 1
	local ast, stop = grammar:match(text)
	if stop <= #text then
		stop = math.max(stop, farthest)
		local near = text:sub(stop):match("^%s*(%S*)"):sub(1, 20)
		fail(stop, (near == "" and "syntax error at the end of the text" or "syntax error near '" .. near .. "'")
			.. (name and (" in " .. name) or ""))
	end
	local types, protocols, pnames, ptags = {}, {}, {}, {}
	for _, item in ipairs(ast) do
		if item.kind == "type" then
			add_type(types, item.name, item.items, item.pos)
		else
			if pnames[item.name] or ptags[item.tag] then
				fail(item.pos, string.format("protocol %s: repeated name or tag %d", item.name, item.tag))
			end
			pnames[item.name], ptags[item.tag] = true, true
			local p = { name = item.name, tag = item.tag }
			for _, part in ipairs(item.parts) do
				if p[part.part] or (part.part == "response" and p.confirm) then
					fail(part.pos, string.format("protocol %s: %s given twice", item.name, part.part))
				end
				if part.items then
					p[part.part] = item.name .. "." .. part.part
					add_type(types, p[part.part], part.items, part.pos)
				elseif part.typename == "nil" then
					if part.part == "response" then p.confirm = true end
				else
					p[part.part] = part.typename
				end
			end
			table.insert(protocols, p)
		end
	end
	local order = {}
	for fullname in pairs(types) do table.insert(order, fullname) end
	table.sort(order)
	local index = {}
	for i, fullname in ipairs(order) do index[fullname] = i - 1 end
	local type_messages = {}
	for i, fullname in ipairs(order) do
		local t = types[fullname]
		table.sort(t.fields, function(a, b) return a.tag < b.tag end)
		local fields = {}
		for j, f in ipairs(t.fields) do fields[j] = field_message(build_field(types, index, f)) end
		type_messages[i] = { { 0, "string", fullname }, { 1, "structs", nonempty(fields) } }
	end
	table.sort(protocols, function(a, b) return a.tag < b.tag end)
	local protocol_messages = {}
	for i, p in ipairs(protocols) do
		for _, part in ipairs { "request", "response" } do
			if p[part] and not index[p[part]] then
				error(string.format("protocol %s: unknown %s type %s", p.name, part, p[part]), 0)
			end
		end
		protocol_messages[i] = { { 0, "string", p.name }, { 1, "integer", p.tag }, { 2, "integer", p.request and index[p.request] },
			{ 3, "integer", p.response and index[p.response] }, { 4, "boolean", p.confirm or nil } }
	end
	return encode_struct { { 0, "structs", nonempty(type_messages) }, { 1, "structs", nonempty(protocol_messages) } }
end

return M
