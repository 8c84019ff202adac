-- The lobby screen: title, connection status, chat log, input, send, server time and retry, in the UIModule layer.
local ui = require "game.ui"
local session = require "game.session"
local config = require "game.config"

local lobby = {}

local GOLD = { 232, 178, 76 }
local PAPER = { 245, 236, 216 }
local GREY = { 150, 160, 176 }

local STATES = {
  connecting   = { "正在连接服务器…", { 240, 200, 90 } },
  login        = { "已连接，正在登录…", { 240, 200, 90 } },
  online       = { "在线", { 110, 210, 120 } },
  refused      = { "登录失败", { 235, 95, 80 } },
  failed       = { "连接失败", { 235, 95, 80 } },
  disconnected = { "连接已断开", { 235, 95, 80 } },
  exception    = { "网络异常，连接已断开", { 235, 95, 80 } },
}
local RETRY = { refused = true, failed = true, disconnected = true, exception = true }

local view = {}
local lines = {}
local player

local function addline(text)
  lines[#lines + 1] = text
  while #lines > config.logLines do table.remove(lines, 1) end
  view.log.text = table.concat(lines, "\n")
  -- Long lines wrap; drop the oldest until the newest fit in the box.
  local height = view.log.rectTransform.rect.height
  while #lines > 1 and view.log.preferredHeight > height do
    table.remove(lines, 1)
    view.log.text = table.concat(lines, "\n")
  end
end

local function system(text)
  addline("<color=#8fa3c4>【系统】" .. text .. "</color>")
end

-- Escapes "<" so a player's text never turns into rich-text tags.
local function plain(text)
  return (tostring(text):gsub("<", "＜"))
end

local function send()
  local text = view.input.text:gsub("^%s+", ""):gsub("%s+$", "")
  if text == "" then
    Util.FastShake(view.input.gameObject, 0.3)
    return
  end
  text = text:sub(1, config.maxChat * 3) -- UTF-8 bytes; the server checks the length again
  session.chat(text, function(ok, err)
    if not ok then system("发送失败：" .. tostring(err)) end
  end)
  view.input.text = ""
end

local function asktime()
  session.time(function(ms)
    if ms == nil then return system("未连接，无法获取服务器时间") end
    local stamp = os.date("%Y-%m-%d %H:%M:%S", math.floor(ms / 1000))
    Util.SetText(view.clock, "服务器时间  " .. stamp)
    system("服务器时间 " .. stamp)
  end)
end

-- What the status line shows; kept so a rebuilt screen shows it again.
local function showstate(kind, detail)
  view.kind, view.detail = kind, detail
  local state = STATES[kind]
  local text = state[1]
  if kind == "online" then text = text .. "  ·  " .. player
  elseif detail then text = text .. "：" .. tostring(detail) end
  Util.SetText(view.status, text)
  Util.SetColor(view.status, state[2][1], state[2][2], state[2][3], 255)
  local canretry = RETRY[kind] == true
  view.retry:SetActive(canretry)
  Util.SetUIAnchorPos(view.time, canretry and -115 or 0, -380)
end

local function setstate(kind, detail)
  showstate(kind, detail)
  if kind == "online" then
    system("欢迎 " .. player .. " 进入大厅")
    asktime()
  end
  if kind == "failed" then system("无法连接 " .. config.host .. ":" .. config.port .. "，请稍后重试") end
end

local function retry()
  view.retry:SetActive(false)
  session.connect()
end

local function build(layer)
  local root = ui.stretch((ui.panel(layer, "Lobby", 0, 0, 0, 0, { 24, 30, 48 })))
  local group = root:AddComponent("CanvasGroup")
  group.alpha = 0

  local card = ui.panel(root, "Card", 500, 900, 0, -120, { 34, 42, 66 })
  ui.panel(card, "Band", 500, 6, 0, 447, GOLD)
  ui.text(card, "Title", "Vantoro 大厅", 460, 70, 0, 390, { size = 44, color = GOLD })
  ui.text(card, "Subtitle", "LuaJIT 脚本驱动的示例游戏", 460, 34, 0, 340, { size = 20, color = GREY })
  view.status = ui.text(card, "Status", "", 460, 40, 0, 292, { size = 24 })

  local logbox = ui.panel(card, "LogBox", 460, 470, 0, 30, { 18, 22, 36 })
  local logtext
  view.logobject, logtext = ui.text(logbox, "ChatLog", "", 0, 0, 0, 0,
    { size = 22, color = PAPER, align = TextAnchor.UpperLeft })
  ui.stretch(view.logobject, 16)
  logtext.lineSpacing = 1.15
  view.log = logtext

  view.clock = ui.text(card, "Clock", "服务器时间  --", 460, 34, 0, -232, { size = 20, color = GREY })
  local _, field = ui.input(card, "Input", "输入聊天内容…", 320, 64, -70, -292)
  field.characterLimit = config.maxChat
  view.input = field
  ui.button(card, "Send", "发送", 120, 64, 170, -292, { 214, 140, 44 }, send)
  view.time = ui.button(card, "Time", "时间", 210, 60, 0, -380, { 70, 110, 170 }, asktime)
  view.retry = ui.button(card, "Retry", "重试", 210, 60, 115, -380, { 190, 70, 60 }, retry)
  view.retry:SetActive(false)
  ui.text(card, "Server", config.host .. ":" .. config.port, 460, 28, 0, -432, { size = 18, color = GREY })

  Util.ChangeAlpha(root, 1, 0.6, nil)
  card:GetComponent("RectTransform"):TweenAnchorPos(Vector2.New(0, 0), 0.6):SetEase(Ease.OutBack)
  return root
end

-- The session's events, filled in place so the session always calls this code's handlers.
local function listen(events)
  events.state = setstate
  events.chat = function(who, text) addline("<color=#e8b24c>" .. plain(who) .. "</color>：" .. plain(text)) end
  events.notice = function(text) system(plain(text)) end
end

-- Builds the screen in the layer and starts the session of player name.
function lobby.open(layer, name)
  player = name
  lines = {}
  view.root = build(layer)
  view.events = {}
  listen(view.events)
  session.open(name, view.events)
  setstate("connecting")
  return view.root
end

-- The development host calls this after a saved lobby.lua took its place: the screen is built again by the new
-- code, with the chat, the connection and the status kept.
function lobby.on_reload()
  if not view.root then return end
  local layer = view.root.transform.parent.gameObject
  Object.Destroy(view.root)
  view.root = build(layer)
  listen(view.events)
  view.log.text = table.concat(lines, "\n")
  showstate(view.kind or "connecting", view.detail)
end

return lobby
