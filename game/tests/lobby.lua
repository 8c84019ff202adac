-- Tests of the lobby screen, run headless by: bash scripts/test-game game
-- The game is booted fresh for this file; the tests run in order against it, stepping frames as a player waits.

test("the lobby shows its title and the server it connects to", function()
  step(2)
  expect_eq(text("Title"), "Vantoro 大厅", "title")
  expect(text("Server"):find(":", 1, true), "the server's address is shown")
end)

test("asking the time while offline says so in the chat log", function()
  click("Time")
  expect(text("ChatLog"):find("未连接，无法获取服务器时间", 1, true), "the offline notice in the chat log")
end)

test("an empty message is not sent", function()
  local before = text("ChatLog")
  click("Send")
  step(30)
  expect_eq(text("ChatLog"), before, "the chat log")
end)
