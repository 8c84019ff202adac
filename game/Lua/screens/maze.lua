-- The grid maze: tap a floor cell and the walker goes there along the route NewAStar finds, drawn as a line;
-- coins on the way are picked up (event cells of the router); reaching the flag finishes the game.
local ui = require "game.ui"
local mazes = require "game.mazes"
local wallet = require "game.wallet"

local screen = { title = "迷宫寻宝", finished = 0, collected = 0 }

local CELL = 50
local STEP = 0.16     -- seconds per cell
local COIN_CELL = 3   -- the router's value of a cell holding a coin (walkable)
local REWARD, COIN = 50, 5
local UP, RIGHT, LEFT, DOWN = 0, 1, 2, 3

local router, info, board, walker, sprite, line, status, coins
local at, walking

local function position(x, y)
  local p = router:GetPosition(Vector3.New(x, y, 0))
  return Vector2.New(p.x, p.y)
end

local function say(text) Util.SetText(status, text) end

local function facing(dx, dy)
  if dx > 0 then return RIGHT elseif dx < 0 then return LEFT elseif dy > 0 then return UP end
  return DOWN
end

local function arrive()
  walking = false
  sprite:SetStop(true)
  if at[1] == info.goal[1] and at[2] == info.goal[2] then
    screen.finished = screen.finished + 1
    wallet.add(REWARD, nil, "maze")
    TDClient.MissionCompleted("maze")
    say("到达终点！获得 " .. REWARD .. " 金币")
  end
end

local function pickup(x, y)
  if not router:Geteventpos(x, y) then return end
  router:Removeeventpos(x, y)
  local coin = coins[x .. "," .. y]
  if coin then
    Util.ChangeAlpha(coin, 0, 0.3, nil)
    coin:GetComponent("RectTransform"):TweenSizeDelta(Vector2.New(60, 60), 0.3):SetEase(Ease.OutBack)
  end
  screen.collected = screen.collected + 1
  wallet.add(COIN, nil, "maze coin")
  say("捡到金币 +" .. COIN)
end

-- Walks the route from its second cell on, a tween per cell, turning the sheet to each step's direction.
local function walk(route, i)
  if i > #route then return arrive() end
  local cell = route[i]
  local x, y = math.floor(cell.x + 0.5), math.floor(cell.y + 0.5)
  sprite:SetAction(facing(x - at[1], y - at[2]))
  walker:GetComponent("RectTransform"):TweenAnchorPos(position(x, y), STEP):SetEase(Ease.Linear):OnComplete(function()
    at = { x, y }
    pickup(x, y)
    walk(route, i + 1)
  end)
end

-- Finds and draws the route to cell (x, y) and starts walking it; false when there is none.
function screen.go(x, y)
  if walking or (x == at[1] and y == at[2]) then return false end
  local route = router:AStarFindWay(Vector3.New(at[1], at[2], 0), Vector3.New(x, y, 0))
  if route == nil or #route < 2 then
    say("那里走不过去")
    return false
  end
  line:ClearPoints()
  for _, cell in ipairs(route) do line:AddVector2Point(position(cell.x, cell.y)) end
  line:SetVerticesDirty()
  walking = true
  sprite:SetStop(false)
  sprite:Play()
  say("前进中… 共 " .. (#route - 1) .. " 步")
  walk(route, 2)
  return true
end

local function build(root)
  local text
  text, info = mazes.maptext(mazes[1])
  router = NewAStar.New(text)
  router:SetMapWidthAndHeigth(info.width * CELL, info.height * CELL)
  at = { info.start[1], info.start[2] }
  walking = false
  coins = {}
  screen.collected = 0

  board = ui.panel(root, "Board", info.width * CELL + 12, info.height * CELL + 12, 0, 40, ui.DEEP)
  for x = 0, info.width - 1 do
    for y = 0, info.height - 1 do
      local p = position(x, y)
      local name = "Cell_" .. x .. "_" .. y
      if mazes[1][info.height - y]:sub(x + 1, x + 1) == "#" then
        ui.panel(board, name, CELL - 2, CELL - 2, p.x, p.y, ui.BLUE)
      else
        local cell = ui.button(board, name, "", CELL - 2, CELL - 2, p.x, p.y, { 44, 54, 82 }, function() screen.go(x, y) end)
        cell.transform:Find("Label").gameObject:SetActive(false)
      end
    end
  end
  for _, c in ipairs(info.coins) do
    router:Seteventpos(c[1], c[2], COIN_CELL)
    local p = position(c[1], c[2])
    coins[c[1] .. "," .. c[2]] = ui.picture(board, "Coin_" .. c[1] .. "_" .. c[2], "UI/Showcase/coin.png", 32, 32, p.x, p.y)
  end
  local g = position(info.goal[1], info.goal[2])
  ui.picture(board, "Goal", "UI/Showcase/flag.png", 40, 40, g.x, g.y)

  local lineObject = ui.element(board, "Route", info.width * CELL, info.height * CELL, 0, 0)
  line = lineObject:AddComponent("UILineRenderer")
  line.raycastTarget = false
  ui.tint(lineObject, { 232, 178, 76, 200 })
  line.LineWidth = 8
  line.LineJoin = 1
  line.LineCaps = true

  walker = ui.element(board, "Walker", 48, 48, 0, 0)
  sprite = walker:AddComponent("VT_Game.VTSpriteAnimation")
  sprite.texture = LuaHelper.GetAssetManager():LoadTexture("UI/Showcase/hero.png")
  sprite.ui = true
  sprite.isNative = false
  sprite.frame = 8
  sprite:SetAction(DOWN)
  sprite:Play()
  sprite:SetStop(true)
  Util.SetUISize(walker, 48, 48)
  local s = position(at[1], at[2])
  Util.SetUIAnchorPos(walker, s.x, s.y)
end

function screen.open(root)
  build(root)
  status = ui.text(root, "Status", "点击地面，小人会沿最短路线走过去", 500, 44, 0, -270, { size = 24, color = ui.GOLD })
  ui.button(root, "Auto", "自动寻路", 200, 64, -110, -350, ui.CORAL, function() screen.go(info.goal[1], info.goal[2]) end)
  ui.button(root, "Again", "重新开始", 200, 64, 110, -350, ui.BLUE, function()
    local body = root
    Tween.Kill(walker:GetComponent("RectTransform"))
    Object.Destroy(board)
    build(body)
    say("点击地面，小人会沿最短路线走过去")
  end)
  TDClient.MissionBegin("maze")
end

function screen.close()
  if walker then Tween.Kill(walker:GetComponent("RectTransform")) end
  router, board, walker, sprite, line = nil, nil, nil, nil, nil
end

return screen
