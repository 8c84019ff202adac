-- The maze boards, drawn as the player sees them (top line first): "#" wall, "." floor, "S" start, "G" goal,
-- "*" a coin lying on the floor. mazes.maptext turns one into the router's map text.
local mazes = {}

mazes[1] = {
  "S..#.....",
  "##.#.###.",
  ".....#...",
  ".###.#.##",
  "...#.....",
  "##.#####.",
  "......*#.",
  ".#####.#.",
  "..*..#...",
  "####.###.",
  "*......#G",
}

-- The map text of a board: a header "columns,rows", then one line per column x (left to right) whose fields are
-- the cells y = 0 (bottom) upwards, "1" floor and "0" wall. Also gives the start, the goal and the coins as
-- grid cells { x, y }.
function mazes.maptext(rows)
  local height, width = #rows, #rows[1]
  local lines = { width .. "," .. height }
  local start, goal, coins = nil, nil, {}
  for x = 0, width - 1 do
    local fields = {}
    for y = 0, height - 1 do
      local ch = rows[height - y]:sub(x + 1, x + 1)
      fields[#fields + 1] = ch == "#" and "0" or "1"
      if ch == "S" then start = { x, y } elseif ch == "G" then goal = { x, y } elseif ch == "*" then coins[#coins + 1] = { x, y } end
    end
    lines[#lines + 1] = table.concat(fields, ",")
  end
  return table.concat(lines, "\n"), { width = width, height = height, start = start, goal = goal, coins = coins }
end

return mazes
