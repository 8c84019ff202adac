-- The gallery's screens, in menu order: module names under Lua/.
return {
  "screens.hello",
  "screens.disk",
  "screens.scratch",
  "screens.effects",
  "screens.login",
  "screens.shop",
  "screens.sound",
  "screens.animation",
  "screens.drawing",
}
