-- The gallery's screens, in menu order: module names under Lua/.
return {
  "screens.hello",
  "screens.list",
  "screens.tiled",
  "screens.pages",
  "screens.strip",
  "screens.dragdrop",
  "screens.elastic",
  "screens.image",
  "screens.disk",
  "screens.scratch",
  "screens.effects",
  "screens.login",
  "screens.shop",
  "screens.sound",
  "screens.animation",
  "screens.drawing",
}
