-- Where the lobby connects: the dev game server that scripts/run starts. Its port comes from the server
-- configuration the resource build published (scripts/run --game-port N).
return {
  host = "127.0.0.1",
  port = tonumber(GameConfig.Get("GAME_SERVER_PORT")) or 9000,
  logLines = 12,      -- chat lines the log keeps on screen
  maxChat = 60,       -- characters of one typed message
}
