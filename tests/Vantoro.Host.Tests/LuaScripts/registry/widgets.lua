-- The gameplay widgets and 2D physics as the scripts see them.
local check = require "check"

local mixerObject = GameObject.New("mixer")
local mixer = mixerObject:AddComponent("RigidBodyBallRoot")
local ballObject = GameObject.New("ball")
local body = ballObject:AddComponent("Rigidbody2D")
local circle = ballObject:AddComponent("CircleCollider2D")
local exit = mixerObject:AddComponent("BoxCollider2D")
local top = GameObject.New("top").transform
local disk = GameObject.New("disk"):AddComponent("Disk")
local card = GameObject.New("card"):AddComponent("ScrapeImage")
handed = nil

check.functions(Disk, "Disk", { "Left", "Right" })
check.functions(RigidBodyBallRoot, "RigidBodyBallRoot", { "ReSet", "OnStart", "OnEnd", "OnTriggerEnter2D" })
check.functions(ScrapeImage, "ScrapeImage", { "OnPointerDown", "OnPointerUp", "Reset" })

check.cases {
  { "Disk.Left", function() return disk:Left() end, 120 },
  { "Disk.Right", function() disk:Right() return disk:Right() end, -120 },
  { "Disk.childs", function() disk.childs = { top } return disk.childs[1] == top end, true },
  { "Disk.childController", function() disk.childController = { mixer } return disk.childController[1] == mixer end, true },
  { "Disk.f and b", function() disk.f = top disk.b = top return disk.f == top and disk.b == top end, true },

  { "balls", function() mixer.balls = { body } return #mixer.balls == 1 and mixer.balls[1] == body end, true },
  { "endBall", function() mixer.endBall = body return mixer.endBall == body end, true },
  { "bottom and tops", function() mixer.bottom = top mixer.tops = { top, top } return #mixer.tops end, 2 },
  { "boxs", function() mixer.boxs = mixerObject return mixer.boxs == mixerObject end, true },
  { "defaults", function() return mixer.forces .. " " .. mixer.lc .. " " .. tostring(mixer.open) end, "10000 30 false" },
  { "forces and lc", function() mixer.forces = 5 mixer.lc = 7 return mixer.forces + mixer.lc end, 12 },
  { "OnStart opens", function() mixer:OnStart() return mixer.open end, true },
  { "OnEnd then the exit", function()
      mixer:OnEnd(function(ball) handed = ball end)
      mixer:OnTriggerEnter2D(nil)
      return handed == ballObject and not mixer.open and body.bodyType == 2
    end, true },
  { "ReSet", function() mixer.open = true mixer:ReSet() return mixer.open end, false },

  { "card defaults", function() return card.radius .. " " .. card.percent end, "10 1" },
  { "padding", function() card.padding = RectOffset.New(1, 2, 3, 4) return card.padding.left + card.padding.bottom end, 5 },
  { "radius and percent", function() card.radius = 4 card.percent = 0.5 return card.radius + card.percent end, 4.5 },
  { "onStart runs on pointer down", function()
      local n = 0
      card.onStart = function() n = n + 1 end
      card:OnPointerDown()
      card:OnPointerUp()
      return n
    end, 1 },
  { "onFinish is kept", function() card.onFinish = function() end return type(card.onFinish) end, "function" },
  { "Reset without a sprite", function() card:Reset() return true end, true },

  { "Rigidbody2D", function() ballObject:SetActive(true) body.bodyType = 0 body.gravityScale = 0 body.mass = 2 return body.mass + body.gravityScale end, 2 },
  { "AddForce", function() body:AddForce(Vector2.New(0, 200), 1) return body.velocity.y end, 100 },
  { "colliders", function() circle.radius = 3 exit.size = Vector2.New(2, 4) exit.isTrigger = true return circle.radius + exit.size.y end, 7 },
  { "attached", function() return circle.attachedRigidbody == body end, true },
}

return check.done()
