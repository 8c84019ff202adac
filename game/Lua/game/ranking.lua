-- The lobby's leaderboard: a fixed list of players made from one seed, so every start shows the same board.
local ranking = { COUNT = 1000, AVATARS = 8 }

local FAMILY = { "赵", "钱", "孙", "李", "周", "吴", "郑", "王", "冯", "陈", "褚", "卫", "蒋", "沈", "韩", "杨" }
local GIVEN = { "小明", "飞鸟", "星河", "青山", "木木", "阿福", "晨曦", "子墨", "可乐", "一帆", "糖糖", "大熊" }

-- The entry at rank i (1 = the best): name, score and avatar picture.
function ranking.entry(i)
  local h = (i * 7919) % 9973
  return {
    rank = i,
    name = FAMILY[h % #FAMILY + 1] .. GIVEN[math.floor(h / 16) % #GIVEN + 1],
    score = 200000 - i * 173 - h % 97,
    avatar = "UI/Avatars/avatar" .. (h % ranking.AVATARS) .. ".png",
  }
end

return ranking
