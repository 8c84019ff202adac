-- Tweens, easings, the message box and the transform-shortcut base as the scripts see them.
local check = require "check"

local go = GameObject.New("tweenprobe")
local shortcut = go:AddComponent("GameFramework.GFMonoBehaviour")
local parent = GameObject.New("tweenparent")
go.transform:SetParent(parent.transform)
parent.transform.localScale = Vector3.New(2, 2, 2)

probe = { value = 0, completed = 0, killed = 0, delayed = 0 }
local function tween() return Tween.To(function() return probe.value end, function(v) probe.value = v end, 10, 1) end

check.cases {
  { "GFMonoBehaviour.position", function() shortcut.position = Vector3.New(4, 0, 0) return go.transform.position.x end, 4 },
  { "GFMonoBehaviour.localPosition", function() return shortcut.localPosition.x end, 2 },
  { "GFMonoBehaviour.rotation", function() shortcut.rotation = Quaternion.New(0, 0, 0, 1) return shortcut.rotation.w end, 1 },
  { "GFMonoBehaviour.eulerAngles", function() shortcut.eulerAngles = Vector3.New(0, 0, 90) return math.floor(shortcut.eulerAngles.z + 0.5) end, 90 },
  { "GFMonoBehaviour.localRotation", function() shortcut.localRotation = Quaternion.New(0, 0, 0, 1) return shortcut.localEulerAngles.z end, 0 },
  { "GFMonoBehaviour.localEulerAngles", function() shortcut.localEulerAngles = Vector3.New(0, 0, 45) return math.floor(go.transform.localEulerAngles.z + 0.5) end, 45 },
  { "GFMonoBehaviour.localScale", function() shortcut.localScale = Vector3.New(3, 3, 3) return go.transform.localScale.y end, 3 },
  { "GFMonoBehaviour.lossyScale", function() return shortcut.lossyScale.x end, 6 },
  { "GFMonoBehaviour.parent", function() return shortcut.parent == parent.transform end, true },
  { "GFMonoBehaviour is a Behaviour", function() return shortcut.enabled end, true },

  { "Ease names", function() return Ease.Linear .. " " .. Ease.OutQuad .. " " .. Ease.OutBack .. " " .. Ease.InOutFlash end, "1 6 27 35" },
  { "Tween.To gives a tween", function() return tween().Duration end, 1 },
  { "Tween.To reveals a text", function() local shown = "" local t = Tween.To(function() return shown end, function(v) shown = v end, "你好吗", 3) t:Complete() return shown end, "你好吗" },
  { "SetEase", function() return tween():SetEase(Ease.OutBack).Ease end, Ease.OutBack },
  { "SetEase with an overshoot", function() return tween():SetEase(Ease.InBack, 2).Ease end, Ease.InBack },
  { "SetDelay", function() return tween():SetDelay(0.5).Delay end, 0.5 },
  { "SetUpdate", function() return tween():SetUpdate(true).IsPlaying end, true },
  { "SetLoops", function() return tween():SetLoops(2).Duration end, 1 },
  { "SetLoops yoyo", function() return tween():SetLoops(-1, 1).IsActive end, true },
  { "SetTarget", function() return tween():SetTarget(go).Target == go end, true },
  { "Pause", function() return tween():Pause().IsPaused end, true },
  { "Play", function() return tween():Pause():Play().IsPlaying end, true },
  { "OnStart OnUpdate OnKill", function() return tween():OnStart(function() end):OnUpdate(function() end):OnKill(function() probe.killed = probe.killed + 1 end).HasStarted end, false },
  { "Kill", function() local t = tween() t:Kill() return t.IsActive end, false },
  { "Kill completing", function() local t = tween():OnComplete(function() probe.completed = probe.completed + 1 end) t:Kill(true) return probe.value .. " " .. probe.completed end, "10 1" },
  { "Complete", function() probe.value = 0 local t = tween() t:Complete() return tostring(t.IsComplete) .. probe.value end, "true10" },
  { "Elapsed before a frame", function() return tween().Elapsed end, 0 },
  { "Tween.Kill by target", function() tween():SetTarget(parent) return Tween.Kill(parent) end, 1 },
  { "Tween.ActiveCount", function() return Tween.ActiveCount > 0 end, true },
  { "Tween.KillAll", function() Tween.KillAll() return Tween.ActiveCount end, 0 },
  { "Tween.KillAll completing", function() probe.value = 0 tween() Tween.KillAll(true) return probe.value end, 10 },
  { "Tween.Kill by target completing", function() probe.value = 0 tween():SetTarget(go) return Tween.Kill(go, true) .. probe.value end, "110" },
  { "Tween.defaultEase", function() local before = Tween.defaultEase Tween.defaultEase = Ease.Linear local now = Tween.defaultEase Tween.defaultEase = before return now end, Ease.Linear },
  { "Util.MoveTo gives a Tween", function() return Util.MoveTo(go, 1, 2, 3, 0.5, nil):SetEase(Ease.Linear).Duration end, 0.5 },

  { "MessageBox flags", function() return MessageBox.YES .. " " .. MessageBox.NO .. " " .. MessageBox.NONMODAL end, "1 2 32768" },
  { "MessageBox.CanShow", function() return MessageBox.CanShow() end, true },
}

check.errors {
  { "an unknown easing", function() tween():SetEase(99) end, "Tween.SetEase" },
  { "To needs a getter", function() Tween.To(1, function() end, 1, 1) end, "Tween.To" },
  { "MessageBox.Show needs a text", function() MessageBox.Show({}, 1, nil) end, "MessageBox.Show" },
}

-- The C# side steps frames and reads these.
probe.value = 0
probe.completed = 0
tween():SetEase(Ease.Linear):SetDelay(0.5):OnComplete(function() probe.completed = probe.completed + 1 end)
Tween.DelayedCall(0.25, function() probe.delayed = probe.delayed + 1 end)
MessageBox.Show("确定吗？", MessageBox.YES + MessageBox.NO, function(answer) probe.answer = answer end)

return check.done()
