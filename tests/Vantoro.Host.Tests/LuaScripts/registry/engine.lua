-- Engine classes as the scripts see them.
local check = require "check"

local go = GameObject.New("probe")
local child = GameObject.New("child")
child.transform:SetParent(go.transform)
local host = AppFacade.Instance.MainObject:GetComponent("LuaManager")

check.cases {
  { "GameObject.New name", function() return go.name end, "probe" },
  { "GameObject.New() default name", function() return GameObject.New().name end, "New Game Object" },
  { "component == through two paths", function() return go.transform == go:GetComponent("Transform") end, true },
  { "transform.gameObject", function() return go.transform.gameObject == go end, true },
  { "different components differ", function() return go.transform == child.transform end, false },
  { "childCount", function() return go.transform.childCount end, 1 },
  { "GetChild", function() return go.transform:GetChild(0) == child.transform end, true },
  { "Find", function() return go.transform:Find("child").gameObject == child end, true },
  { "parent", function() return child.transform.parent == go.transform end, true },
  { "root", function() return child.transform.root == go.transform end, true },
  { "IsChildOf", function() return child.transform:IsChildOf(go.transform) end, true },
  { "localPosition", function() go.transform.localPosition = Vector3.New(1, 2, 3) return go.transform.localPosition.y end, 2 },
  { "child position follows", function() return child.transform.position.z end, 3 },
  { "localScale", function() go.transform.localScale = Vector3.New(2, 2, 2) return child.transform.lossyScale.x end, 2 },
  { "Translate", function() go.transform:Translate(Vector3.New(1, 0, 0)) return go.transform.position.x end, 2 },
  { "localEulerAngles", function() child.transform.localEulerAngles = Vector3.New(0, 0, 90) return math.floor(child.transform.localEulerAngles.z + 0.5) end, 90 },
  { "SetSiblingIndex", function()
      local other = GameObject.New("other")
      other.transform:SetParent(go.transform)
      other.transform:SetAsFirstSibling()
      return other.transform:GetSiblingIndex()
    end, 0 },
  { "SetActive", function() go:SetActive(false) local a, b = go.activeSelf, child.activeInHierarchy go:SetActive(true) return tostring(a) .. tostring(b) end, "falsefalse" },
  { "tag", function() go.tag = "Player" return go:CompareTag("Player") end, true },
  { "layer", function() go.layer = 5 return go.layer end, 5 },
  { "GameObject.Find", function() return GameObject.Find("probe") == go end, true },
  { "Instantiate", function() return Object.Instantiate(go).name end, "probe(Clone)" },
  { "Instantiate under a parent", function() return Object.Instantiate(child, go.transform).transform.parent == go.transform end, true },
  { "Destroy waits for the frame's end", function() local g = GameObject.New("gone") Object.Destroy(g) return g.IsDestroyed end, false },
  { "DestroyImmediate", function() local g = GameObject.New("gone") Object.DestroyImmediate(g) return Object.IsAlive(g) end, false },
  { "AddComponent by Lua name", function() return GameObject.New("holder"):AddComponent("Transform") ~= nil end, true },
  { "Behaviour.enabled", function() host.enabled = true return host.enabled and host.isActiveAndEnabled end, true },
  { "Component.gameObject", function() return host.gameObject == AppFacade.Instance.MainObject end, true },
  { "tostring", function() return tostring(go) end, "probe (GameObject)" },
  { "Time.deltaTime", function() return type(Time.deltaTime) end, "number" },
  { "Time.frameCount", function() return Time.frameCount >= 0 end, true },
  { "Time.timeScale", function() Time.timeScale = 0.5 local t = Time.timeScale Time.timeScale = 1 return t end, 0.5 },
  { "Screen.width", function() return Screen.width end, 540 },
  { "Screen.height", function() return Screen.height end, 960 },
  { "Application.isPlaying", function() return Application.isPlaying end, true },
  { "Application.targetFrameRate", function() Application.targetFrameRate = 30 return Application.targetFrameRate end, 30 },
  { "Application.persistentDataPath", function() return type(Application.persistentDataPath) end, "string" },
  { "Preferences string", function() Preferences.SetString("k", "v") return Preferences.GetString("k") end, "v" },
  { "Preferences int default", function() return Preferences.GetInt("missing", 7) end, 7 },
  { "Preferences float", function() Preferences.SetFloat("f", 1.5) return Preferences.GetFloat("f") end, 1.5 },
  { "Preferences.DeleteKey", function() Preferences.DeleteKey("k") return Preferences.HasKey("k") end, false },
  { "WebRequest.Get", function() return WebRequest.Get("http://127.0.0.1:9/x").url end, "http://127.0.0.1:9/x" },
  { "WebRequest.Post", function() return WebRequest.Post("http://127.0.0.1:9/x", { a = 1 }).isDone end, false },
  { "System.Type", function() return LuaHelper.GetType("AppConst").FullName end, "Vantoro.Host.App.AppConst" },
  { "Vector3 value", function() return Vector3.New(3, 4, 0):Magnitude() end, 5 },
  { "Color value", function() return Color.white.g end, 1 },
}

check.errors {
  { "unknown component", function() go:AddComponent("NoSuchThing") end, "'NoSuchThing' is not a registered component class" },
  { "read-only property", function() go.activeSelf = true end, "'GameObject.activeSelf' is read-only" },
  { "unknown property", function() go.speed = 1 end, "'GameObject' has no field or property 'speed'" },
  { "destroyed object", function() local g = GameObject.New("x") Object.DestroyImmediate(g) g:SetActive(true) end, "destroyed" },
}

return check.done()
