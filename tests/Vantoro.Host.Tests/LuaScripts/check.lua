-- Collects the failed expectations of a test script; done() raises them all at once.
local check = { failures = {} }

local function show(v)
  if type(v) == "string" then return string.format("%q", v) end
  return tostring(v)
end

local function fail(label, text)
  check.failures[#check.failures + 1] = label .. ": " .. text
end

function check.eq(actual, expected, label)
  if actual ~= expected then fail(label, "expected " .. show(expected) .. ", got " .. show(actual)) end
end

function check.near(actual, expected, label)
  if type(actual) ~= "number" or math.abs(actual - expected) > 1e-4 then
    fail(label, "expected about " .. show(expected) .. ", got " .. show(actual))
  end
end

-- Each case: { label, function giving the actual value, expected value }.
function check.cases(list)
  for _, case in ipairs(list) do
    local ok, actual = pcall(case[2])
    if ok then check.eq(actual, case[3], case[1]) else fail(case[1], "raised " .. show(actual)) end
  end
end

-- Each case: { label, function that must raise, text the error must contain }.
function check.errors(list)
  for _, case in ipairs(list) do
    local ok, err = pcall(case[2])
    if ok then fail(case[1], "raised no error")
    elseif not tostring(err):find(case[3], 1, true) then fail(case[1], "error " .. show(tostring(err)) .. " lacks " .. show(case[3])) end
  end
end

-- Every name must be a function of the class table.
function check.functions(class, label, names)
  for _, name in ipairs(names) do check.eq(type(class[name]), "function", label .. "." .. name) end
end

function check.done()
  if #check.failures > 0 then error(#check.failures .. " failed:\n" .. table.concat(check.failures, "\n"), 0) end
  return "ok"
end

return check
