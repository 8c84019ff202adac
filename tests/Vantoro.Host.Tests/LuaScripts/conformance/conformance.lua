-- Checks the registry from inside the running host against api.lua and engine.lua: every class at its name, New where the table says,
-- every function callable, read-write members taking a write, read-only members refusing one with a Lua error, "=="
-- comparing host objects and tostring on every instance; then one call of each function with valid arguments
-- (calls.lua) and one with an argument of a wrong type. Returns the failures, one a line in sorted order ("" when none).
-- wrongs (optional): "Class.Function" -> the argument (after the instance) to give a coroutine, which no parameter of that
-- kind takes; "Class.Function:" -> true for a method. Functions left out take no argument a coroutine could be wrong for.
-- api (optional): a table of the same form to check instead of api.lua and engine.lua.
local wrongs, api = ...
if not api then
  api = {}
  for _, module in ipairs { "conformance.api", "conformance.engine" } do
    for _, row in ipairs(require(module)) do api[#api + 1] = row end
  end
end
local calls = require "conformance.calls"
local failures = {}
local function fail(text) failures[#failures + 1] = text end

-- Every scene object made while checking is destroyed at the end, so the host's next frames see none of them.
local created, NewObject = {}, GameObject.New
rawset(GameObject, "New", function(...)
  local go = NewObject(...)
  created[#created + 1] = go
  return go
end)

local function lookup(path)
  local v = _G
  for part in path:gmatch("[^%.]+") do
    if type(v) ~= "table" then return nil end
    v = rawget(v, part) or v[part]
  end
  return v
end

local main = AppFacade.Instance.MainObject
local function component(name)
  return function()
    local go = GameObject.New("conformance " .. name)
    return go:AddComponent(name)
  end
end
local function manager(name) return function() return main:GetComponent(name) end end

-- How to get an instance of each class whose members live on instances.
local instances = {
  AppFacade = function() return AppFacade.Instance end,
  ["Platform.Facade"] = function() return Platform.Facade.Instance end,
  LuaManager = manager("LuaManager"), GameManager = manager("GameManager"), ThreadManager = manager("ThreadManager"),
  AssetManager = manager("AssetManager"), LayerManager = manager("LayerManager"), NetworkManager = manager("NetworkManager"),
  SoundManager = manager("SoundManager"), TimerManager = manager("TimerManager"), Manager = manager("TimerManager"),
  SDKClient = function() return SDKClient.GetInstance() end,
  AStar = function() return AStar.New("3,3\n1,1,1\n1,1,1\n1,1,1") end,
  AStarPoint = function() return AStarPoint.New(1, 2) end,
  NewAStar = function() return NewAStar.New("3,3\n1,1,1\n1,1,1\n1,1,1") end,
  MapPoint = function() return MapPoint.New() end,
  ByteBuffer = function() return ByteBuffer.New() end,
  TDClient = function() return TDClient.New() end,
  RYTracking = function() return RYTracking.New() end,
  Util = function() return Util.New() end,
  AppConst = function() return AppConst.New() end,
  ["GameFramework.GFMonoBehaviour"] = component("GameFramework.GFMonoBehaviour"),
  Texture2D = function() return Texture2D.New(2, 2) end,
  Sprite = function() return Sprite.Create(Texture2D.New(2, 2)) end,
  Material = function() return Material.New() end,
  Gyroscope = function() return Input.gyro end,
  RectOffset = function() return RectOffset.New() end,
  Renderer = component("SpriteRenderer"),
  Collider2D = component("CircleCollider2D"),
  AnimationCurve = function() return AnimationCurve.New() end,
  AnimationClip = function() return AnimationClip.New() end,
}
-- Classes whose instances are components: "==" compares the host object behind two handles.
local components = { SDKClient = true, ["GameFramework.GFMonoBehaviour"] = true, Renderer = true, Collider2D = true }
for name in pairs(instances) do
  if name:find("Manager$") then components[name] = true end
end
for _, name in ipairs { "LuaListener", "DragListener", "VT_Game.VTText", "UIImageLoader", "UILayout", "Disk", "RigidBodyBallRoot",
                        "ScrapeImage", "VT_Game.VTSpriteAnimation", "UIImageAnimation", "UISpriteAnimation", "UIScrollPage",
                        "ScrollRectAutoCenter", "ScrollRectStageCreate", "UIScrollbar", "UILineRenderer", "HyperlinkText",
                        "Camera", "SpriteRenderer", "AudioSource", "Rigidbody2D", "CircleCollider2D", "BoxCollider2D", "Animation" } do
  instances[name] = component(name)
  components[name] = true
end
instances.UILayout = component("UILayoutVertical") -- the base of the list layouts is abstract

local function refused(ok, err)
  return not ok and type(err) == "string" and (err:find("read-only", 1, true) or err:find("is a constant", 1, true)) ~= nil
end

-- A read-write member takes back the value it holds, on the instance or else on the class table.
local function checkwritable(cls, obj, label, member)
  if obj ~= nil then
    local ok, err = pcall(function() obj[member] = obj[member] end)
    if ok then return end
    if not tostring(err):find("has no field or property", 1, true) then
      return fail(label .. "." .. member .. ": read-write, but a write failed: " .. tostring(err))
    end
  end
  local value = cls[member]
  if value == nil then
    -- nothing to write back: a sentinel either reaches a setter (taken or refused by type) or becomes a plain field
    pcall(function() cls[member] = {} end)
    if rawget(cls, member) ~= nil then
      rawset(cls, member, nil)
      fail(label .. "." .. member .. ": missing (read-write)")
    end
    return
  end
  local ok, err = pcall(function() cls[member] = value end)
  if not ok then return fail(label .. "." .. member .. ": read-write, but a write failed: " .. tostring(err)) end
  if rawget(cls, member) ~= nil then
    rawset(cls, member, nil)
    fail(label .. "." .. member .. ": missing (read-write)")
  end
end

-- A read-only member refuses a write with a Lua error, on the instance or else on the class table.
local function checkreadonly(cls, obj, label, member)
  local probe = 12345
  if obj ~= nil then
    local ok, err = pcall(function() obj[member] = probe end)
    if refused(ok, err) then return end
    if ok then return fail(label .. "." .. member .. ": read-only, but a write was taken") end
    if not tostring(err):find("has no field or property", 1, true) then
      return fail(label .. "." .. member .. ": read-only, but a write failed without saying so: " .. tostring(err))
    end
  end
  local ok, err = pcall(function() cls[member] = probe end)
  if refused(ok, err) then return end
  if rawget(cls, member) ~= nil then
    rawset(cls, member, nil)
    return fail(label .. "." .. member .. ": missing (read-only)")
  end
  fail(label .. "." .. member .. ": read-only, but a write " .. (ok and "was taken" or "failed: " .. tostring(err)))
end

local made, checked = {}, {}
for _, row in ipairs(api) do
  local name = row[1]
  checked[name] = true
  local cls = lookup(name)
  if type(cls) ~= "table" then
    fail(name .. ": class missing")
  else
    if tostring(cls) ~= name then fail(name .. ": tostring of the class gives " .. tostring(tostring(cls))) end
    local hasnew = type(cls.New) == "function"
    if row.new and not hasnew then fail(name .. ".New: missing") end
    if not row.new and hasnew then fail(name .. ".New: present, but scripts do not construct this class") end
    local obj
    if instances[name] then
      local ok, value = pcall(instances[name])
      if ok and value ~= nil then obj = value else fail(name .. ": no instance to check (" .. tostring(value) .. ")") end
    end
    made[name] = obj
    for _, f in ipairs(row.f or {}) do
      if type(cls[f]) ~= "function" then fail(name .. "." .. f .. ": function missing") end
    end
    for _, m in ipairs(row.rw or {}) do checkwritable(cls, obj, name, m) end
    for _, m in ipairs(row.ro or {}) do checkreadonly(cls, obj, name, m) end
    if obj ~= nil then
      local text = tostring(obj)
      if type(text) ~= "string" or text:find("^userdata: ") then fail(name .. ": tostring of an instance gives " .. tostring(text)) end
      if components[name] then
        local again = obj.gameObject == main and instances[name]() or obj.gameObject:GetComponent(name)
        if not (again == obj) then fail(name .. ": two handles of one component are not ==") end
        if obj.transform == obj then fail(name .. ": a component is == to another component of its object") end
      end
    end
  end
end

-- One call of each function of the checked classes with valid arguments: the call must not raise.
for _, entry in ipairs(calls) do
  local label, call = entry[1], entry[2]
  local cname = label:match("^(.*)%.[^%.]+$")
  if checked[cname] then
    local ok, err = pcall(call, lookup(cname), made[cname])
    if not ok then fail(label .. ": a valid call raised " .. tostring(err)) end
  end
end

-- One call of each function taking arguments with a wrong one (a coroutine, which no parameter takes):
-- a Lua error naming the function and the argument, never a crash.
local wrong = coroutine.create(function() end)
local function pattern(text) return (text:gsub("%p", "%%%0")) end
if wrongs then
  for _, row in ipairs(api) do
    local cls, obj = lookup(row[1]), made[row[1]]
    for _, f in ipairs(row.f or {}) do
      local label = row[1] .. "." .. f
      local at = wrongs[label]
      if type(cls) == "table" and type(cls[f]) == "function" and at then
        local args = {}
        args[at] = wrong
        local ok, err
        if wrongs[label .. ":"] then ok, err = pcall(cls[f], obj, unpack(args, 1, at))
        else ok, err = pcall(cls[f], unpack(args, 1, at)) end
        err = tostring(err)
        if ok then fail(label .. ": took a coroutine for argument " .. at)
        elseif not (err:find("bad argument #%d+ to '" .. pattern(label) .. "'") or err:find("no overload of '" .. pattern(label) .. "' takes")
                    or err:find("invalid arguments to method: " .. pattern(label))) then
          fail(label .. ": a wrong argument gave an error that does not name it: " .. err)
        end
      end
    end
  end
end

rawset(GameObject, "New", NewObject)
for _, go in ipairs(created) do
  if Object.IsAlive(go) then Object.DestroyImmediate(go) end
end

table.sort(failures)
return table.concat(failures, "\n")
