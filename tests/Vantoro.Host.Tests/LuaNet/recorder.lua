-- What a network test script saw, one line per observation, read back by the C# test.
local recorder = {}
local seen = {}

function recorder.add(...)
  local parts = {}
  for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
  seen[#seen + 1] = table.concat(parts, " ")
end

function recorder.lines()
  return table.concat(seen, "\n")
end

return recorder
