-- Frame animations and the easing kit: a walking sheet that turns, a strip, a spinning coin, a one-shot run
-- with its completion count, and a template of eased shapes, a flip-book coin and a gradient bar.
local ui = require "gallery.ui"

local screen = { title = "帧动画 · Animations" }

local ACTIONS = { [0] = "上 Up", "右 Right", "左 Left", "下 Down" }

local function caption(root, name, content, w, x, y)
  ui.text(root, name, content, w, 30, x, y, { size = 20 })
end

function screen.open(root)
  local assets = LuaHelper.GetAssetManager()

  -- A 4 x 4 character sheet, a row per action, shown on a UI image twice its size.
  local heroObject = ui.element(root, "Hero", 128, 128, -130, 290)
  local hero = heroObject:AddComponent("VT_Game.VTSpriteAnimation")
  hero.texture = assets:LoadTexture("UI/Gallery/hero.png")
  hero.ui = true
  hero.isNative = false
  hero.frame = 6
  hero:Play()
  Util.SetUISize(heroObject, 128, 128)
  local _, actionLabel = ui.text(root, "Action", ACTIONS[hero.aniTriget], 220, 30, -130, 200, { size = 20 })
  ui.button(root, "Turn", "转向 Turn", 160, 50, -130, 150, nil, function()
    local act = (hero.aniTriget + 1) % 4
    hero:SetAction(act)
    actionLabel.text = ACTIONS[act]
  end)

  -- One row of an 8-frame strip on a raw image, played forever.
  local stripObject = ui.element(root, "Strip", 64, 64, 130, 290)
  stripObject:AddComponent("RawImage")
  local strip = stripObject:AddComponent("UIImageAnimation")
  strip.hCount = 8
  strip.fps = 8
  strip.texture = assets:LoadTexture("UI/Gallery/strip.png")
  caption(root, "StripCaption", "UIImageAnimation", 220, 130, 220)

  -- A coin from six sprites, looping, and the same coin run once per tap with its completions counted.
  local coins = {}
  for i = 0, 5 do coins[#coins + 1] = assets:LoadSprite("UI/Gallery/Coin/coin" .. i .. ".png") end
  local spinObject = ui.element(root, "Spin", 48, 48, 80, 130)
  spinObject:AddComponent("Image")
  local spin = spinObject:AddComponent("UISpriteAnimation")
  spin.fps = 10
  spin.sprites = coins

  local onceObject = ui.element(root, "Once", 48, 48, 180, 130)
  onceObject:AddComponent("Image")
  local once = onceObject:AddComponent("UISpriteAnimation")
  once.isLoop = false
  once.fps = 12
  once:SetSprites(coins)
  local runs = 0
  local _, runsLabel = ui.text(root, "Runs", "完成 0 次", 200, 30, 130, 80, { size = 20 })
  once.onComplete = function()
    runs = runs + 1
    runsLabel.text = "完成 " .. runs .. " 次"
  end
  ui.button(root, "Replay", "再播 Replay", 160, 50, 130, 30, nil, function() once:Play() end)

  -- Eased shapes, a flip-book coin and a gradient bar, all placed by a template.
  local effects = Util.AddChild(root.transform, assets:LoadAsset("UI/Gallery/Effects.prefab"))
  effects.name = "Effects"
  Util.SetUIAnchorPos(effects, 0, -200)
  caption(root, "EffectsCaption", "EasyAnimation · UGUISpriteAnimation · UIGradient", 520, 0, -60)
end

function screen.close() end

return screen
