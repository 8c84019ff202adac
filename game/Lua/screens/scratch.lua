-- The scratch card: hold the mouse on the silver cover and rub it off; once most of it is gone the prize under
-- it is paid out. "再来一张" deals a new card with a new prize.
local ui = require "game.ui"
local wallet = require "game.wallet"

local screen = { title = "刮刮卡", finished = 0 }

local PRIZES = { 20, 30, 50, 88, 100 }

local card, prizeLabel, status, coin, prize, paid

local function deal()
  prize = PRIZES[math.random(#PRIZES)]
  paid = false
  prizeLabel.text = "金币 ×" .. prize
  card:Reset()
  Util.SetUISize(coin, 48, 48)
  Util.SetText(status, "按住鼠标刮开涂层")
end

function screen.open(root)
  local go = Util.AddChild(root.transform, LuaHelper.GetAssetManager():LoadAsset("Props/ScratchCard.prefab"))
  go.name = "ScratchCard"
  Util.SetUIAnchorPos(go, 0, 120)
  card = Util.Child(go, "Cover"):GetComponent("ScrapeImage")
  prizeLabel = Util.Child(go, "Prize/Text"):GetComponent("Text")
  ui.text(root, "Hint", "刮开 80% 即可领奖", 480, 36, 0, 260, { size = 22, color = ui.GREY })
  status = ui.text(root, "Status", "", 480, 44, 0, -40, { size = 26, color = ui.GOLD })
  coin = ui.picture(root, "Coin", "UI/Showcase/coin.png", 48, 48, 0, -110)
  card.onStart = function() Util.SetText(status, "刮刮看…") end
  card.onFinish = function()
    if paid then return end
    paid = true
    screen.finished = screen.finished + 1
    wallet.add(prize, nil, "scratch card")
    TDClient.MissionCompleted("scratch")
    Util.SetText(status, "恭喜获得 " .. prize .. " 金币")
    coin:GetComponent("RectTransform"):TweenSizeDelta(Vector2.New(80, 80), 0.4):SetEase(Ease.OutBack)
  end
  ui.button(root, "Again", "再来一张", 220, 64, 0, -200, ui.CORAL, deal)
  deal()
  TDClient.MissionBegin("scratch")
end

function screen.close()
  if coin then Tween.Kill(coin:GetComponent("RectTransform")) end
  card, coin = nil, nil
end

return screen
