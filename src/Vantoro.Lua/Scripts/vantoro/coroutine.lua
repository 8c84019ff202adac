-- Script-side waits: coroutine.start runs a function as a task that the host component resumes after each wait.
-- A wait yields its request ("seconds", "frames", "fixed", "endofframe") to the resumer, which asks the host to
-- schedule the resume; a plain coroutine.yield() inside a task waits for the next frame.
local internals, schedule_raw, stop_raw = ...
local schedule, stop = internals.wrap(schedule_raw), internals.wrap(stop_raw)
local create, resume, status, running, yield = coroutine.create, coroutine.resume, coroutine.status, coroutine.running, coroutine.yield
local traceback, type, tostring, error, setmetatable = debug.traceback, type, tostring, error, setmetatable

local tasks = {}
local ids = setmetatable({}, { __mode = "k" })
local nextid = 0

local function forget(co)
  local id = ids[co]
  if id then tasks[id], ids[co] = nil, nil end
  return id
end

local function step(co, ...)
  local ok, kind, arg = resume(co, ...)
  if not ok then
    forget(co)
    error(traceback(co, tostring(kind)), 0)
  end
  if status(co) == "dead" then
    forget(co)
    return
  end
  if type(kind) ~= "string" then kind, arg = "frames", 1 end
  schedule(ids[co], kind, arg)
end

function coroutine.start(f, ...)
  if type(f) ~= "function" then error("coroutine.start expects a function, got " .. type(f), 2) end
  local co = create(f)
  nextid = nextid + 1
  tasks[nextid], ids[co] = co, nextid
  step(co, ...)
  return co
end

internals.resumetask = function(id)
  local co = tasks[id]
  if co then step(co) end
end

local function inside(name)
  local co = running()
  if co == nil or ids[co] == nil then error("coroutine." .. name .. " must be called inside coroutine.start", 3) end
end

function coroutine.wait(seconds)
  inside("wait")
  return yield("seconds", seconds or 0)
end

function coroutine.step(frames)
  inside("step")
  return yield("frames", frames or 1)
end

function coroutine.waitforfixedupdate()
  inside("waitforfixedupdate")
  return yield("fixed")
end

function coroutine.waitforendofframe()
  inside("waitforendofframe")
  return yield("endofframe")
end

function coroutine.stop(co)
  local id = forget(co)
  if id then stop(id) end
end

-- Whether a task started with coroutine.start is still waiting to be resumed.
function coroutine.isrunning(co)
  return ids[co] ~= nil
end
