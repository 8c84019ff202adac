-- The chat room on the game server: connection status, the log (kept by the session while the screen is
-- closed), the input and "发送"; "时间" asks the server's clock; after a failed connect "重试" connects again.
-- A lost connection is connected again by the session itself.
local ui = require "game.ui"
local session = require "game.session"
local config = require "game.config"

local screen = { title = "聊天室" }

local STATES = {
  idle         = { "尚未连接", ui.GREY },
  connecting   = { "正在连接服务器…", { 240, 200, 90 } },
  login        = { "已连接，正在登录…", { 240, 200, 90 } },
  online       = { "在线", { 110, 210, 120 } },
  refused      = { "登录失败", ui.CORAL },
  failed       = { "连接失败", ui.CORAL },
  disconnected = { "连接已断开", ui.CORAL },
  exception    = { "网络异常，连接已断开", ui.CORAL },
  waiting      = { "连接已断开，稍后自动重连", { 240, 200, 90 } },
}

local view, lines, listener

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

local function chatline(who, text)
  addline("<color=#e8b24c>" .. ui.plain(who) .. "</color>：" .. ui.plain(text))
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
  end)
end

local function setstate(kind, detail)
  local state = STATES[kind] or STATES.idle
  local text = state[1]
  if kind == "online" then text = text .. "  ·  " .. tostring(session.player())
  elseif kind == "waiting" then text = "连接已断开，" .. tostring(detail) .. " 秒后自动重连"
  elseif detail then text = text .. "：" .. tostring(detail) end
  Util.SetText(view.status, text)
  Util.SetColor(view.status, state[2][1], state[2][2], state[2][3], 255)
  local canretry = kind == "failed" or kind == "refused"
  view.retry:SetActive(canretry)
  Util.SetUIAnchorPos(view.time, canretry and -110 or 0, -400)
  if kind == "online" then system("欢迎 " .. ui.plain(session.player()) .. " 进入聊天室") end
  if kind == "failed" then system("无法连接 " .. config.host .. ":" .. config.port .. "，请稍后重试") end
end

function screen.open(root)
  view, lines = {}, {}
  view.status = ui.text(root, "Status", "", 480, 40, 0, 370, { size = 24 })
  local logbox = ui.panel(root, "LogBox", 500, 560, 0, 60, ui.DEEP)
  local logobject, logtext = ui.text(logbox, "ChatLog", "", 0, 0, 0, 0, { size = 22, align = TextAnchor.UpperLeft })
  ui.stretch(logobject, 16)
  logtext.lineSpacing = 1.15
  view.log = logtext
  view.clock = ui.text(root, "Clock", "服务器时间  --", 480, 34, 0, -240, { size = 20, color = ui.GREY })
  local _, field = ui.input(root, "Input", "输入聊天内容…", 340, 64, -75, -310)
  field.characterLimit = config.maxChat
  view.input = field
  ui.button(root, "Send", "发送", 130, 64, 180, -310, ui.CORAL, send)
  view.time = ui.button(root, "Time", "时间", 200, 60, 0, -400, ui.BLUE, asktime)
  view.retry = ui.button(root, "Retry", "重试", 200, 60, 110, -400, ui.CORAL, function()
    view.retry:SetActive(false)
    session.connect()
  end)
  for _, line in ipairs(session.history) do chatline(line.who, line.text) end
  listener = session.listen({
    state = setstate,
    chat = chatline,
    notice = function(text) system(ui.plain(text)) end,
  })
  setstate(session.state)
end

function screen.close()
  session.unlisten(listener)
  listener, view = nil, nil
end

return screen
