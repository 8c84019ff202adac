-- The frame animations, the line renderer and the hyperlink text as the scripts build them.
-- The test puts a 4 x 4 sheet of 16-pixel cells and two sprites into the global `fixtures` first.
local check = require "check"

local layer = LuaHelper.GetLayerManager().UIModule.gameObject
local function child(name, ...)
  local go = GameObject.New(name)
  go:AddComponent("RectTransform")
  Util.SetUIParent(go, layer)
  Util.SetUISize(go, 300, 60)
  local made = {}
  for i, class in ipairs({ ... }) do made[i] = go:AddComponent(class) end
  return go, unpack(made)
end

probe = { completed = 0, taps = "" }

local heroObject, hero = child("hero", "VT_Game.VTSpriteAnimation")
local _, raw, strip = child("strip", "RawImage", "UIImageAnimation")
local _, image, flip = child("flip", "Image", "UISpriteAnimation")
local _, line = child("line", "UILineRenderer")
local _, link = child("link", "HyperlinkText")
local target = GameObject.New("target")

check.functions(VT_Game.VTSpriteAnimation, "VT_Game.VTSpriteAnimation", { "SetComponent", "Play", "SetStop", "SetAction" })
check.functions(UIImageAnimation, "UIImageAnimation", { "RebuildData", "RebuildRect", "RebuildTexture", "RebuildAll", "Play", "Stop" })
check.functions(UISpriteAnimation, "UISpriteAnimation", { "RebuildData", "RebuildSprite", "RebuildAll", "Play", "Stop", "SetSprites" })
check.functions(UILineRenderer, "UILineRenderer", { "AddVector2Point", "AddTransformPoint", "InsertVector2PointAt", "RemovePointAt", "ClearPoints" })
check.functions(HyperlinkText, "HyperlinkText", { "SetVerticesDirty", "OnPointerClick" })

check.cases {
  { "VTSpriteAnimation is a GFMonoBehaviour", function() hero.localPosition = Vector3.New(0, 100, 0) return hero.localPosition.y end, 100 },
  { "VTSpriteAnimation.hCount", function() hero.hCount = 4 return hero.hCount end, 4 },
  { "VTSpriteAnimation.VCount", function() hero.VCount = 4 return hero.VCount end, 4 },
  { "VTSpriteAnimation.frame", function() hero.frame = 5 return hero.frame end, 5 },
  { "VTSpriteAnimation.speed", function() hero.speed = 2 return hero.speed end, 2 },
  { "VTSpriteAnimation.onceTime", function() return math.floor(hero.onceTime * 1000 + 0.5) end, 400 },
  { "VTSpriteAnimation.limit", function() hero.limit = 40 return hero.limit end, 40 },
  { "VTSpriteAnimation.isNative", function() hero.isNative = true return hero.isNative end, true },
  { "VTSpriteAnimation.ui", function() hero.ui = true return hero.ui end, true },
  { "VTSpriteAnimation.loop", function() hero.loop = true return hero.loop end, true },
  { "VTSpriteAnimation.aniTriget", function() hero.aniTriget = 2 return hero.aniTriget end, 2 },
  { "VTSpriteAnimation.texture", function() hero.texture = fixtures.sheet return hero.texture == fixtures.sheet end, true },
  { "VTSpriteAnimation:Play cuts the sheet", function() hero:Play() return heroObject:GetComponent("Image").sprite.name end, "0" },
  { "VTSpriteAnimation:SetAction", function() hero:SetAction(1) return heroObject:GetComponent("Image").sprite.name end, "4" },
  { "VTSpriteAnimation:SetStop", function() hero:SetStop(false) return true end, true },
  { "VTSpriteAnimation:SetComponent", function() hero:SetComponent() return heroObject:GetComponent("Image") ~= nil end, true },

  { "UIImageAnimation.hCount", function() strip.hCount = 4 return strip.hCount end, 4 },
  { "UIImageAnimation.vCount", function() strip.vCount = 4 return strip.vCount end, 4 },
  { "UIImageAnimation.fps", function() strip.fps = 10 return strip.fps end, 10 },
  { "UIImageAnimation.texture", function() strip.texture = fixtures.sheet return raw.texture == fixtures.sheet end, true },
  { "UIImageAnimation.dir", function() strip.dir = 3 return raw.uvRect.y end, 0.75 },
  { "UIImageAnimation.times", function() strip.times = 1 return strip.times end, 1 },
  { "UIImageAnimation.isPlay", function() strip.isPlay = true return strip.isPlay end, true },
  { "UIImageAnimation.Length", function() return math.floor(strip.Length * 1000 + 0.5) end, 400 },
  { "UIImageAnimation.onComplete", function() strip.onComplete = function() probe.completed = probe.completed + 1 end return strip.onComplete ~= nil end, true },
  { "UIImageAnimation:RebuildAll", function() strip:RebuildAll() strip:RebuildData() strip:RebuildRect() strip:RebuildTexture() return raw.uvRect.x end, 0 },
  { "UIImageAnimation:Stop and Play", function() strip:Stop() local stopped = strip.isPlay strip:Play() return tostring(stopped) .. " " .. tostring(strip.isPlay) end, "false true" },

  { "UISpriteAnimation.sprites", function() flip.sprites = { fixtures.a, fixtures.b } return #flip.sprites end, 2 },
  { "UISpriteAnimation:SetSprites", function() flip:SetSprites({ fixtures.b, fixtures.a, fixtures.b }) return image.sprite == fixtures.b end, true },
  { "UISpriteAnimation.fps", function() flip.fps = 4 return flip.fps end, 4 },
  { "UISpriteAnimation.Length", function() return flip.Length end, 0.75 },
  { "UISpriteAnimation.isLoop", function() flip.isLoop = false return flip.isLoop end, false },
  { "UISpriteAnimation.isSnap", function() flip.isSnap = false return flip.isSnap end, false },
  { "UISpriteAnimation.isPlay", function() flip.isPlay = true return flip.isPlay end, true },
  { "UISpriteAnimation.onComplete", function() flip.onComplete = function() probe.completed = probe.completed + 10 end return true end, true },
  { "UISpriteAnimation:Rebuild", function() flip:RebuildAll() flip:RebuildData() flip:RebuildSprite() flip:Stop() flip:Play() return flip.isPlay end, true },

  { "UILineRenderer.LineWidth", function() line.LineWidth = 8 return line.LineWidth end, 8 },
  { "UILineRenderer.LineCaps", function() line.LineCaps = true return line.LineCaps end, true },
  { "UILineRenderer.LineJoin", function() line.LineJoin = 1 return line.LineJoin end, 1 },
  { "UILineRenderer.LineList", function() line.LineList = false return line.LineList end, false },
  { "UILineRenderer.Space", function() line.Space = 0 return line.Space end, 0 },
  { "UILineRenderer.mainTexture is white", function() return line.mainTexture.name end, "white" },
  { "UILineRenderer.MainTexture", function() line.MainTexture = fixtures.sheet return line.mainTexture == fixtures.sheet end, true },
  { "UILineRenderer.Texture", function() line.Texture = nil return line.Texture end, nil },
  { "UILineRenderer.UVRect", function() line.UVRect = Rect.New(0, 0, 0.5, 1) return line.UVRect.width end, 0.5 },
  { "UILineRenderer points", function()
      line:AddVector2Point(Vector2.New(0, 0))
      line:AddVector2Point(Vector2.New(100, 0))
      line:InsertVector2PointAt(1, Vector2.New(50, 50))
      line:AddTransformPoint(target.transform)
      line:RemovePointAt(3)
      line:RemovePointAt(99)
      line:SetVerticesDirty()
      return true
    end, true },

  { "HyperlinkText is a Text", function() link.fontSize = 20 link.text = "tap <a href=lua>here</a>" return link.text end, "tap <a href=lua>here</a>" },
  { "HyperlinkText.onHrefClick", function() link.onHrefClick = function(target) probe.taps = probe.taps .. target .. ";" end return link.onHrefClick ~= nil end, true },
  { "HyperlinkText:SetVerticesDirty", function() link:SetVerticesDirty() return true end, true },
}

check.errors {
  { "onceTime is read-only", function() hero.onceTime = 1 end, "onceTime" },
  { "Length is read-only", function() strip.Length = 1 end, "Length" },
  { "mainTexture is read-only", function() line.mainTexture = nil end, "mainTexture" },
  { "an insert outside the points", function() line:InsertVector2PointAt(9, Vector2.New(0, 0)) end, "outside" },
  { "a string for a width", function() line.LineWidth = "wide" end, "bad argument" },
}

-- After the test has stepped the frames: a tap at the link's screen centre.
function probe.tapLink(x, y) link:OnPointerClick(Vector2.New(x, y)) end

return check.done()
