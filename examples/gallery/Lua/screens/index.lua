-- The gallery's screens, in menu order: module names under Lua/.
return {
  "screens.hello",
}
