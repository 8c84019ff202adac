-- Where the lobby connects: the dev game server that scripts/run starts.
return {
  host = "127.0.0.1",
  port = 9000,
  logLines = 12,      -- chat lines the log keeps on screen
  maxChat = 60,       -- characters of one typed message
}
