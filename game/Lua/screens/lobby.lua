-- The lobby: the player and the wallet, paged banners, the games and the other screens as icons, the news with
-- links, and a leaderboard of a thousand players in a recycling list. The fourth banner comes with the patch
-- set: its stand-in shows until the patch has been downloaded.
local ui = require "game.ui"
local session = require "game.session"
local wallet = require "game.wallet"
local account = require "game.account"
local ranking = require "game.ranking"
local sound = require "game.sound"

local screen = { title = "大厅", bare = true }

local BANNERS = {
  { "UI/Banners/banner1.png", "幸运抽奖 · 天天有奖", "lucky" },
  { "UI/Banners/banner2.png", "刮刮卡 · 刮出惊喜", "scratch" },
  { "UI/Banners/banner3.png", "迷宫寻宝 · 步步为营", "maze" },
  { "UI/Patched/banner4.png", "新活动 · 随补丁送达", "shop" },
}
local ICONS = {
  { "Maze", "UI/Showcase/icon_maze.png", "迷宫", "maze" },
  { "Lucky", "UI/Showcase/icon_lucky.png", "抽奖", "lucky" },
  { "Scratch", "UI/Showcase/icon_scratch.png", "刮刮卡", "scratch" },
  { "Chat", "UI/Showcase/icon_chat.png", "聊天", "chat" },
  { "Shop", "UI/Showcase/icon_shop.png", "商店", "shop" },
  { "Settings", "UI/Showcase/icon_settings.png", "设置", "settings" },
}
-- Links are drawn in the palette's gold (the colour tag inside the link wins over the link's own blue).
local function link(target, text) return "<a href=" .. target .. "><color=#e8b24c>" .. text .. "</color></a>" end
local NEWS = "【公告】" .. link("maze", "迷宫寻宝") .. "上线！每天" .. link("scratch", "刮刮卡") .. "领金币，" ..
  link("shop", "商店") .. "钻石特惠，快去" .. link("chat", "聊天室") .. "打个招呼吧～"
local DOT_ON, DOT_OFF = ui.GOLD, { 80, 90, 110 }
local EVEN, ODD = { 40, 50, 78 }, { 32, 40, 64 }

local walletLabel, onlineLabel, listener
local patchChecked = false -- the patch set is asked for once per start

local function showwallet(coins, diamonds)
  Util.SetText(walletLabel, "金币 " .. coins .. "   钻石 " .. diamonds)
end

local function showonline(kind)
  local online = kind == "online"
  Util.SetText(onlineLabel, online and "● 在线" or "● 离线")
  local c = online and { 110, 210, 120 } or ui.GREY
  Util.SetColor(onlineLabel, c[1], c[2], c[3], 255)
end

local function header(root)
  local bar = ui.panel(root, "TopBar", 540, 96, 0, 432, ui.CARD)
  ui.panel(bar, "Band", 540, 4, 0, -46, ui.GOLD)
  ui.picture(bar, "Avatar", "UI/Avatars/avatar0.png", 64, 64, -226, 0)
  local who = account.current
  ui.text(bar, "PlayerName", who and ui.plain(who.name) or "未登录", 220, 40, -74, 16, { size = 28, color = ui.GOLD, align = TextAnchor.MiddleLeft })
  onlineLabel = ui.text(bar, "Online", "", 220, 30, -74, -20, { size = 20, align = TextAnchor.MiddleLeft })
  walletLabel = ui.text(bar, "Wallet", "", 230, 40, 140, 0, { size = 22, align = TextAnchor.MiddleRight })
  showwallet(wallet.coins(), wallet.diamonds())
  showonline(session.state)
end

local function banners(root)
  local view, scroll, content = ui.scrollview(root, "Banners", 440, 180, 0, 280)
  scroll.vertical = false
  scroll.inertia = false
  ui.pin(content, 0, 0.5, 0, 0)
  Util.SetUISize(content, 440 * #BANNERS, 180)
  for i, b in ipairs(BANNERS) do
    local page = ui.element(content, "Banner" .. i, 440, 180, 0, 0)
    ui.pin(page, 0, 0.5, (i - 1) * 440, 0)
    page:AddComponent("RawImage")
    page:AddComponent("UIImageLoader").source = b[1]
    local open = ui.button(page, "Open", "", 440, 180, 0, 0, { 0, 0, 0, 0 }, function() showcase.open(b[3]) end)
    ui.text(open, "Caption", b[2], 400, 44, -10, -58, { size = 28, align = TextAnchor.MiddleLeft })
  end
  local dots = {}
  for i = 1, #BANNERS do
    dots[i] = ui.panel(root, "Dot" .. i, 14, 14, (i - (#BANNERS + 1) / 2) * 28, 176, DOT_OFF)
  end
  local function show(page)
    for i, dot in ipairs(dots) do
      local c = i == page and DOT_ON or DOT_OFF
      Util.SetColor(dot, c[1], c[2], c[3], 255)
    end
  end
  local pages = view:AddComponent("UIScrollPage")
  pages.springStrength = 0.25
  pages.onFinish = show
  show(1)
  screen.pages = pages
end

local function icons(root)
  for i, icon in ipairs(ICONS) do
    ui.iconbutton(root, icon[1], icon[2], icon[3], 68, (i - 3.5) * 84, 96, function() showcase.open(icon[4]) end)
  end
end

local function news(root)
  local panel = ui.panel(root, "NewsPanel", 480, 84, 0, -24, ui.CARD)
  local go = ui.element(panel, "News", 456, 76, 0, 0)
  local text = go:AddComponent("HyperlinkText")
  text.fontSize = 21
  text.alignment = TextAnchor.MiddleLeft
  text.text = NEWS
  text.onHrefClick = function(target) showcase.open(target) end
end

local function leaderboard(root)
  ui.text(root, "RankTitle", "排行榜 · 前 " .. ranking.COUNT .. " 名", 480, 36, 0, -90, { size = 24, color = ui.GOLD })
  local _, _, content = ui.scrollview(root, "Ranking", 480, 340, 0, -284)
  local list = content:AddComponent("UILayoutVertical")
  list.cellHeight = 64
  list.spacing = 2
  local row = ui.panel(root, "Row", 480, 64, 0, 0, EVEN)
  ui.element(row, "Avatar", 48, 48, -200, 0):AddComponent("RawImage")
  ui.text(row, "Rank", "", 70, 40, -140, 0, { size = 24, color = ui.GOLD })
  ui.text(row, "Name", "", 200, 40, -10, 0, { size = 24, align = TextAnchor.MiddleLeft })
  ui.text(row, "Score", "", 130, 40, 160, 0, { size = 22, color = ui.GREY, align = TextAnchor.MiddleRight })
  row:AddComponent("UIItemRenderer")
  row:SetActive(false)
  list.onCreate = function(item)
    local renderer = item:GetComponent("UIItemRenderer")
    local avatar = Util.Child(item, "Avatar"):AddComponent("UIImageLoader")
    local rank = Util.Child(item, "Rank"):GetComponent("Text")
    local name = Util.Child(item, "Name"):GetComponent("Text")
    local score = Util.Child(item, "Score"):GetComponent("Text")
    renderer.onCommit = function(go, index)
      local e = ranking.entry(index)
      rank.text = tostring(e.rank)
      name.text = e.name
      score.text = tostring(e.score)
      avatar.source = e.avatar
      local c = index % 2 == 0 and EVEN or ODD
      Util.SetColor(go, c[1], c[2], c[3], 255)
    end
  end
  list.onUpdate = function(item, index)
    item:GetComponent("UIItemRenderer").data = index
  end
  list.ItemRenderer = row
  list.DataCount = ranking.COUNT
  screen.list = list
end

function screen.open(root)
  header(root)
  icons(root)
  news(root)
  wallet.listen(showwallet)
  listener = session.listen({ state = showonline })
  sound.music()
  banners(root)
  leaderboard(root)
  if not patchChecked then
    patchChecked = true
    LuaHelper.GetGameManager():CheckPatch()
  end
end

function screen.close()
  wallet.unlisten(showwallet)
  session.unlisten(listener)
  listener, screen.pages, screen.list = nil, nil, nil
end

return screen
