-- Both grid path finders built from one map text, finding routes around walls.
local check = require "check"

-- 5 x 5 (a line per x), walls at (1,1) (1,2) (1,3) (3,1) (3,2) (3,3): from (0,2) to (4,2) the ways lead round by y = 0 or y = 4.
local map = table.concat({
  "5,5",
  "1,1,1,1,1",
  "1,0,0,0,1",
  "1,1,1,1,1",
  "1,0,0,0,1",
  "1,1,1,1,1",
}, "\n")

local function adjacent(ax, ay, bx, by) return math.abs(ax - bx) + math.abs(ay - by) == 1 end

-- AStar: a route of AStarPoint cells, each walkable and next to the one before.
local grid = AStar.New(map)
grid:SetMapWidthAndHeigth(500, 500)
local start, goal = AStarPoint.New(0, 2), AStarPoint.New(4, 2)
local path = grid:FindPath(start, goal)
check.eq(path[1]:IsEqual(start), true, "AStar route starts at the start")
check.eq(path[#path]:IsEqual(goal), true, "AStar route ends at the goal")
for i = 2, #path do
  check.eq(adjacent(path[i - 1].x, path[i - 1].y, path[i].x, path[i].y), true, "AStar step " .. i)
  check.eq(grid:CanMove(path[i].x, path[i].y), true, "AStar cell " .. i .. " walkable")
end

check.cases {
  { "AStar.CanMove wall", function() return grid:CanMove(1, 1) end, false },
  { "AStar.CanMove outside", function() return grid:CanMove(-1, 0) end, false },
  { "AStar.GetPointCan edge", function() return grid:GetPointCan(0, 2) end, false },
  { "AStar.GetPointCan inside", function() return grid:GetPointCan(2, 2) end, true },
  { "AStar.GetPosition", function() return grid:GetPosition(AStarPoint.New(0, 0)).x end, -200 },
  { "AStar.RandomCanRun", function() local p = grid:RandomCanRun() return grid:CanMove(p.x, p.y) end, true },
  { "AStarPoint fields", function() local p = AStarPoint.New(1, 2) p.x = 3 p.canRun = true return p.x + p.y end, 5 },
  { "AStarPoint.Distance", function() return AStarPoint.New(0, 0):Distance(AStarPoint.New(2, 3)) end, 5 },
  { "AStarPoint.Finded", function() return AStarPoint.New(0, 0):Finded().closed end, true },
  { "AStarPoint.ToString", function() return AStarPoint.New(1, 2):ToString() end, "1, 2" },
  { "AStar walled-in goal", function() return #AStar.New("3,3\n1,0,1\n0,0,0\n1,0,1"):FindPath(AStarPoint.New(0, 0), AStarPoint.New(2, 2)) end, 0 },
}

-- NewAStar: a route of Vector3 grid coordinates; an event cell on the only way blocks it.
local finder = NewAStar.New(map)
finder:SetMapWidthAndHeigth(500, 500)
local way = finder:AStarFindWay(Vector3.New(0, 2, 0), Vector3.New(4, 2, 0))
check.eq(way[1].x .. "," .. way[1].y, "0,2", "NewAStar route starts at the start")
check.eq(way[#way].x .. "," .. way[#way].y, "4,2", "NewAStar route ends at the goal")
check.eq(#way, 9, "NewAStar takes a shortest way round the walls")
for i = 2, #way do
  check.eq(adjacent(way[i - 1].x, way[i - 1].y, way[i].x, way[i].y), true, "NewAStar step " .. i)
  check.eq(finder:IsBarAndGetPosition(way[i]).z, 0, "NewAStar cell " .. i .. " walkable")
end

local corridor = NewAStar.New("1,3\n1,1,1")
corridor:Seteventpos(0, 1, 2)
check.cases {
  { "NewAStar blocked by an event cell", function() return corridor:AStarFindWay(Vector3.New(0, 0, 0), Vector3.New(0, 2, 0)) end, nil },
  { "NewAStar.Geteventpos", function() return corridor:Geteventpos(0, 1) end, true },
  { "NewAStar.Removeeventpos", function()
      corridor:Removeeventpos(0, 1)
      return #corridor:AStarFindWay(Vector3.New(0, 0, 0), Vector3.New(0, 2, 0))
    end, 3 },
  { "NewAStar wall target", function() return finder:AStarFindWay(Vector3.New(0, 0, 0), Vector3.New(1, 1, 0)) end, nil },
  { "NewAStar.IsBarAndGetPosition wall", function() return finder:IsBarAndGetPosition(Vector3.New(1, 1, 0)).z end, 1 },
  { "NewAStar.GetPosition", function() return finder:GetPosition(Vector3.New(0, 0, 0)).y end, -200 },
  { "NewAStar.GetMapEndPos", function() local e = finder:GetMapEndPos() return e.x * 10 + e.y end, 55 },
  { "NewAStar.GetG", function() return finder:GetG(MapPoint.New(1, 0, 0, 0, MapPoint.New(0, 0, 0, 0, nil))) end, 10 },
  { "NewAStar.GetH", function() return finder:GetH(MapPoint.New(0, 0, 0, 0, nil), MapPoint.New(2, 3, 0, 0, nil)) end, 50 },
  { "MapPoint fields", function() local p = MapPoint.New() p.G = 10 p.H = 4 return p.GetF end, 14 },
  { "MapPoint.fatherPoint", function() local f = MapPoint.New() return MapPoint.New(1, 1, 0, 0, f).fatherPoint == f end, true },
}

check.errors {
  { "bad map text", function() AStar.New("x") end, "AStar.New" },
  { "GetF is read-only", function() MapPoint.New().GetF = 1 end, "'MapPoint.GetF' is read-only" },
}

return check.done()
