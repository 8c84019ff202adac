-- The game test runner's side in the state: test files register tests with test(name, fn); each test runs as a
-- coroutine that the host resumes between the frames it asks for, so the game runs normally while a test waits.
local GameTest = GameTest
local yield, create, resume, status = coroutine.yield, coroutine.create, coroutine.resume, coroutine.status
local traceback, format, tostring, type, error = debug.traceback, string.format, tostring, type, error

local tests, current = {}, nil

function test(name, fn)
  if type(name) ~= "string" or type(fn) ~= "function" then error("test(name, function) expected", 2) end
  tests[#tests + 1] = { name = name, fn = fn }
end

-- Runs n frames (1 if not given) of the game.
function step(n)
  n = n or 1
  if type(n) ~= "number" or n < 0 then error("step(frames) needs a number of 0 or more", 2) end
  yield("step", n)
end

-- Steps frames until fn() is true; fails after frames frames (default 600, ten seconds of game time).
function wait_until(fn, frames, what)
  frames = frames or 600
  for _ = 1, frames do
    if fn() then return end
    step(1)
  end
  if not fn() then error("waited " .. frames .. " frames for " .. (what or "a condition"), 2) end
end

-- Clicks the middle of the active object of that name, as a player's pointer would, and runs the frame that handles it.
function click(name)
  local why = GameTest.Click(name)
  if why then error(why, 2) end
  step(1)
end

-- The text shown by the active object of that name (its Text component); fails when there is none.
function text(name)
  local shown = GameTest.Text(name)
  if shown == nil then error("no active object '" .. tostring(name) .. "' with a Text", 2) end
  return shown
end

-- True when an active object of that name exists.
function exists(name) return GameTest.Exists(name) end

function expect_eq(actual, expected, what)
  if actual ~= expected then
    error(format("%sexpected %s, got %s", what and (what .. ": ") or "", tostring(expected), tostring(actual)), 2)
  end
end

function expect(value, what)
  if not value then error((what or "expectation") .. " failed", 2) end
  return value
end

local runner = {}

function runner.count() return #tests end

function runner.name(i) return tests[i].name end

function runner.start(i)
  local fn = tests[i].fn
  current = create(function() return xpcall(fn, function(e) return traceback(tostring(e), 2) end) end)
end

-- Resumes the running test: "step", n while it waits for frames; "pass"; or "fail", message.
function runner.resume()
  local ok, a, b = resume(current)
  if not ok then return "fail", tostring(a) end
  if status(current) == "dead" then
    if a then return "pass" end
    return "fail", tostring(b)
  end
  if a == "step" then return "step", b end
  return "fail", "a test may only yield through step()"
end

return runner
