-- Tests of the showcase's screens, run headless by: bash scripts/test-game game
-- The game is booted fresh for this file (from its sources, without the dev servers); the tests run in order
-- against it, stepping frames as a player waits.

local function coins() return require("game.wallet").coins() end

test("the guest login opens the lobby with the player's name", function()
  wait_until(function() return exists("Guest") end, 600, "the login screen")
  -- Port 1 is never a game server here, even while a scripts/run of this machine serves the default port.
  require("game.config").port = 1
  expect_eq(text("Title"), "Vantoro 乐园", "title")
  click("Guest")
  wait_until(function() return exists("Screen:lobby") end, 600, "the lobby")
  expect(text("PlayerName"):find("游客", 1, true), "the guest's name in the top bar")
  expect(text("RankTitle"):find("1000", 1, true), "the leaderboard's title")
end)

test("the maze walker reaches the flag and is paid", function()
  local before = coins()
  click("Maze")
  click("Auto")
  wait_until(function() return showcase.screen().finished == 1 end, 1200, "the walker at the flag")
  expect_eq(text("Status"), "到达终点！获得 50 金币", "status")
  expect(coins() >= before + 50, "the reward in the wallet")
  click("TopBar/Back")
end)

test("the lucky draw pays ten coins per number", function()
  local before = coins()
  click("Lucky")
  click("Mix")
  step(60)
  click("Draw")
  wait_until(function() return showcase.screen().finished == 1 end, 1200, "the drawn ball")
  local number, prize = text("Status"):match("^抽中 (%d) 号球，获得 (%d+) 金币$")
  expect(number, "the drawn number is shown")
  expect_eq(tonumber(prize), tonumber(number) * 10, "prize")
  expect_eq(coins(), before + tonumber(prize), "coins")
  click("TopBar/Back")
end)

test("without the game server the chat room says it cannot connect and offers a retry", function()
  click("Chat")
  wait_until(function() return text("Status") == "连接失败" end, 900, "the failed connect")
  expect(exists("Retry"), "the retry button")
  click("TopBar/Back")
end)

test("the music switch is saved in the preferences", function()
  click("Settings")
  click("Music")
  expect_eq(Preferences.GetInt(AppConst.AppPrefix .. "BackSound", 1), 0, "the saved switch")
  click("Music")
  expect_eq(Preferences.GetInt(AppConst.AppPrefix .. "BackSound", 1), 1, "the saved switch")
end)
