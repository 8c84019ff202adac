-- UI classes as the scripts see them: rectangles, canvases, graphics, controls and their events.
local check = require "check"

local root = GameObject.New("uiprobe")
local rect = root:AddComponent("RectTransform")
local canvas = root:AddComponent("Canvas")
local group = root:AddComponent("CanvasGroup")

local function child(name, class)
  local go = GameObject.New(name)
  go:AddComponent("RectTransform")
  Util.SetUIParent(go, root)
  return go, go:AddComponent(class)
end

local imageObject, image = child("image", "Image")
local _, raw = child("raw", "RawImage")
local textObject, text = child("text", "Text")
local _, button = child("button", "Button")
local _, slider = child("slider", "Slider")
local _, toggle = child("toggle", "Toggle")
local _, field = child("field", "InputField")
local _, scroll = child("scroll", "ScrollRect")
local _, bar = child("bar", "Scrollbar")
local content = GameObject.New("content"):AddComponent("RectTransform")

local seen = {}
local function record(...) seen[#seen + 1] = table.concat({ ... }, " ", 1, select("#", ...)) end
local function last() return seen[#seen] end

check.cases {
  { "RectTransform replaces the transform", function() return root.transform == rect end, true },
  { "anchorMin", function() rect.anchorMin = Vector2.New(0.25, 0) return rect.anchorMin.x end, 0.25 },
  { "anchorMax", function() rect.anchorMax = Vector2.New(0.75, 1) return rect.anchorMax.y end, 1 },
  { "pivot", function() rect.pivot = Vector2.New(0, 1) return rect.pivot.y end, 1 },
  { "sizeDelta", function() rect.sizeDelta = Vector2.New(200, 80) return rect.sizeDelta.x end, 200 },
  { "anchoredPosition", function() rect.anchoredPosition = Vector2.New(5, 6) return rect.anchoredPosition.y end, 6 },
  { "anchoredPosition3D", function() rect.anchoredPosition3D = Vector3.New(1, 2, 3) return rect.anchoredPosition3D.z end, 3 },
  { "offsetMin", function() rect.anchorMin = Vector2.New(0, 0) rect.anchorMax = Vector2.New(0, 0) rect.offsetMin = Vector2.New(10, 20) return rect.offsetMin.x end, 10 },
  { "offsetMax", function() rect.offsetMax = Vector2.New(110, 70) return rect.sizeDelta.y end, 50 },
  { "rect", function() return rect.rect.width end, 100 },
  { "SetSizeWithCurrentAnchors", function() rect:SetSizeWithCurrentAnchors(1, 40) return rect.rect.height end, 40 },
  { "GetLocalCorners", function() local c = rect:GetLocalCorners() return #c .. " " .. (c[3].x - c[1].x) end, "4 100" },
  { "GetWorldCorners", function() return #rect:GetWorldCorners() end, 4 },
  { "ForceUpdateRectTransforms", function() rect:ForceUpdateRectTransforms() return true end, true },
  { "TweenAnchorPos gives a tween", function() return rect:TweenAnchorPos(Vector2.New(0, 0), 1).Duration end, 1 },
  { "TweenSizeDelta gives a tween", function() return rect:TweenSizeDelta(Vector2.New(0, 0), 2).Duration end, 2 },

  { "Canvas.sortingOrder", function() canvas.sortingOrder = 7 return canvas.sortingOrder end, 7 },
  { "Canvas.overrideSorting", function() canvas.overrideSorting = true return canvas.overrideSorting end, true },
  { "Canvas.isRootCanvas", function() return canvas.isRootCanvas end, true },
  { "Canvas.rootCanvas", function() return canvas.rootCanvas == canvas end, true },
  { "Canvas.scaleFactor", function() return canvas.scaleFactor end, 1 },
  { "Canvas.rectTransform", function() return canvas.rectTransform == rect end, true },

  { "CanvasGroup.alpha clamps", function() group.alpha = 2 return group.alpha end, 1 },
  { "CanvasGroup.interactable", function() group.interactable = false local v = group.interactable group.interactable = true return v end, false },
  { "CanvasGroup.blocksRaycasts", function() group.blocksRaycasts = false return group.blocksRaycasts end, false },
  { "CanvasGroup.ignoreParentGroups", function() group.ignoreParentGroups = true return group.ignoreParentGroups end, true },
  { "CanvasGroup:TweenFade", function() return group:TweenFade(0, 0.5).Duration end, 0.5 },

  { "Graphic.color", function() image.color = Color.New(1, 0, 0, 0.5) return image.color.a end, 0.5 },
  { "Graphic.raycastTarget", function() image.raycastTarget = false return image.raycastTarget end, false },
  { "Graphic.mainTexture without a sprite", function() return image.mainTexture end, nil },
  { "Graphic.rectTransform", function() return image.rectTransform == imageObject.transform end, true },
  { "Graphic.canvas", function() return image.canvas == canvas end, true },
  { "Graphic dirty marks", function() image:SetVerticesDirty() image:SetMaterialDirty() image:SetLayoutDirty() image:SetAllDirty() return true end, true },
  { "Graphic:TweenFade", function() return text:TweenFade(0, 1).Duration end, 1 },
  { "Graphic:TweenColor", function() return text:TweenColor(Color.red, 3).Duration end, 3 },

  { "Image.sprite", function() image.sprite = nil return image.sprite end, nil },
  { "Image.type", function() image.type = 2 return image.type end, 2 },
  { "Image.fillMethod", function() image.fillMethod = 4 return image.fillMethod end, 4 },
  { "Image.fillAmount clamps", function() image.fillAmount = 1.5 return image.fillAmount end, 1 },
  { "Image.fillOrigin", function() image.fillOrigin = 2 return image.fillOrigin end, 2 },
  { "Image.fillClockwise", function() image.fillClockwise = false return image.fillClockwise end, false },
  { "Image.fillCenter", function() image.fillCenter = false return image.fillCenter end, false },
  { "Image.preserveAspect", function() image.preserveAspect = true return image.preserveAspect end, true },
  { "Image.pixelsPerUnit", function() return image.pixelsPerUnit end, 1 },
  { "Image:SetNativeSize", function() image:SetNativeSize() return true end, true },
  { "RawImage.texture", function() raw.texture = nil return raw.texture end, nil },
  { "RawImage.uvRect", function() raw.uvRect = Rect.New(0, 0, 0.5, 0.5) return raw.uvRect.width end, 0.5 },
  { "RawImage:SetNativeSize", function() raw:SetNativeSize() return true end, true },

  { "Text.text", function() text.text = "你好" return text.text end, "你好" },
  { "Util.SetText reaches a Text", function() Util.SetText(textObject, "abcd") return text.text end, "abcd" },
  { "Text.fontSize", function() text.fontSize = 20 return text.fontSize end, 20 },
  { "Text.alignment", function() text.alignment = TextAnchor.LowerRight return text.alignment end, 8 },
  { "Text.horizontalOverflow", function() text.horizontalOverflow = 1 return text.horizontalOverflow end, 1 },
  { "Text.verticalOverflow", function() text.verticalOverflow = 1 return text.verticalOverflow end, 1 },
  { "Text.lineSpacing", function() text.lineSpacing = 1.5 return text.lineSpacing end, 1.5 },
  { "Text.supportRichText", function() text.supportRichText = false return text.supportRichText end, false },
  { "Text.preferredWidth", function() return text.preferredWidth end, 40 },
  { "Text.preferredHeight", function() return text.preferredHeight end, 20 },

  { "Selectable.interactable", function() button.interactable = false local v = button:IsInteractable() button.interactable = true return v end, false },
  { "Selectable.targetGraphic", function() button.targetGraphic = image return button.targetGraphic == image end, true },
  { "Selectable:Select", function() return button:Select() end, nil },
  { "Button.onClick calls a Lua function", function() button.onClick:AddListener(function() record("click") end) button.onClick:Invoke() return last() end, "click" },
  { "UIEvent.ListenerCount", function() return button.onClick.ListenerCount end, 1 },
  { "UIEvent:RemoveListener with the same function", function()
      local f = function() record("removed") end
      button.onClick:AddListener(f)
      button.onClick:RemoveListener(f)
      return button.onClick.ListenerCount
    end, 1 },
  { "UIEvent:RemoveAllListeners", function() button.onClick:RemoveAllListeners() button.onClick:Invoke() return button.onClick.ListenerCount .. last() end, "0click" },

  { "Slider.minValue", function() slider.minValue = 0 return slider.minValue end, 0 },
  { "Slider.maxValue", function() slider.maxValue = 10 return slider.maxValue end, 10 },
  { "Slider.onValueChanged gets the number", function() slider.onValueChanged:AddListener(function(v) record("slider", v) end) slider.value = 2.5 return last() end, "slider 2.5" },
  { "Slider.wholeNumbers", function() slider.wholeNumbers = true return slider.value end, 2 },
  { "Slider.normalizedValue", function() slider.normalizedValue = 0.5 return slider.value end, 5 },
  { "Slider:SetValueWithoutNotify", function() slider:SetValueWithoutNotify(8) return slider.value .. " " .. last() end, "8 slider 5" },
  { "Slider.fillRect", function() slider.fillRect = content return slider.fillRect == content end, true },
  { "Slider.handleRect", function() slider.handleRect = nil return slider.handleRect end, nil },
  { "Slider.direction", function() slider.direction = 1 return slider.direction end, 1 },
  { "UIEvent_float:RemoveAllListeners", function() slider.onValueChanged:RemoveAllListeners() return slider.onValueChanged.ListenerCount end, 0 },

  { "Toggle.onValueChanged gets the state", function() toggle.onValueChanged:AddListener(function(on) record("toggle", tostring(on)) end) toggle.isOn = false return last() end, "toggle false" },
  { "Toggle:SetIsOnWithoutNotify", function() toggle:SetIsOnWithoutNotify(true) return tostring(toggle.isOn) .. " " .. last() end, "true toggle false" },
  { "Toggle.graphic", function() toggle.graphic = image return toggle.graphic == image end, true },
  { "UIEvent_bool:Invoke", function() toggle.onValueChanged:Invoke(true) return last() end, "toggle true" },

  { "InputField.onValueChanged gets the text", function() field.onValueChanged:AddListener(function(s) record("typed", s) end) field.text = "hi" return last() end, "typed hi" },
  { "InputField.onEndEdit", function() field.onEndEdit:AddListener(function(s) record("ended", s) end) field.onEndEdit:Invoke("done") return last() end, "ended done" },
  { "InputField:SetTextWithoutNotify", function() field:SetTextWithoutNotify("quiet") return field.text .. " " .. last() end, "quiet ended done" },
  { "InputField.characterLimit", function() field.characterLimit = 3 field.text = "abcdef" return field.text end, "abc" },
  { "InputField.textComponent", function() field.textComponent = text return field.textComponent == text end, true },
  { "InputField.placeholder", function() field.placeholder = image return field.placeholder == image end, true },
  { "InputField.inputType", function() field.inputType = 1 return field.inputType end, 1 },
  { "InputField focus", function() field:ActivateInputField() local a = field.isFocused field:DeactivateInputField() return tostring(a) .. tostring(field.isFocused) end, "truefalse" },

  { "ScrollRect.content", function() scroll.content = content return scroll.content == content end, true },
  { "ScrollRect.viewport", function() scroll.viewport = nil return scroll.viewRect == scroll.transform end, true },
  { "ScrollRect.horizontal", function() scroll.horizontal = false return scroll.horizontal end, false },
  { "ScrollRect.vertical", function() scroll.vertical = true return scroll.vertical end, true },
  { "ScrollRect.movementType", function() scroll.movementType = 2 return scroll.movementType end, 2 },
  { "ScrollRect.elasticity", function() scroll.elasticity = 0.25 return scroll.elasticity end, 0.25 },
  { "ScrollRect.inertia", function() scroll.inertia = false return scroll.inertia end, false },
  { "ScrollRect.decelerationRate", function() scroll.decelerationRate = 0.5 return scroll.decelerationRate end, 0.5 },
  { "ScrollRect.scrollSensitivity", function() scroll.scrollSensitivity = 2 return scroll.scrollSensitivity end, 2 },
  { "ScrollRect:StopMovement", function() scroll.velocity = Vector2.New(3, 4) scroll:StopMovement() return scroll.velocity.x end, 0 },
  { "ScrollRect.normalizedPosition", function() scroll.normalizedPosition = Vector2.New(0, 1) return type(scroll.normalizedPosition.y) end, "number" },
  { "ScrollRect.horizontalNormalizedPosition", function() scroll.horizontalNormalizedPosition = 0 return type(scroll.horizontalNormalizedPosition) end, "number" },
  { "ScrollRect.verticalNormalizedPosition", function() scroll.verticalNormalizedPosition = 1 return type(scroll.verticalNormalizedPosition) end, "number" },
  { "ScrollRect.verticalScrollbar", function() scroll.verticalScrollbar = bar return scroll.verticalScrollbar == bar end, true },
  { "ScrollRect.horizontalScrollbar", function() scroll.horizontalScrollbar = nil return scroll.horizontalScrollbar end, nil },
  { "UIEvent_Vector2:Invoke", function() scroll.onValueChanged:AddListener(function(v) record("scrolled", v.x, v.y) end) scroll.onValueChanged:Invoke(Vector2.New(0.5, 1)) return last() end, "scrolled 0.5 1" },

  { "Scrollbar.size", function() bar.size = 0.25 return bar.size end, 0.25 },
  { "Scrollbar.onValueChanged", function() bar.onValueChanged:AddListener(function(v) record("bar", v) end) bar.value = 0.5 return last() end, "bar 0.5" },
  { "Scrollbar.numberOfSteps", function() bar.numberOfSteps = 3 return bar.numberOfSteps end, 3 },
  { "Scrollbar:SetValueWithoutNotify", function() bar:SetValueWithoutNotify(1) return bar.value .. " " .. last() end, "1 bar 0.5" },
  { "Scrollbar.direction", function() bar.direction = 2 return bar.direction end, 2 },
  { "Scrollbar.handleRect", function() bar.handleRect = content return bar.handleRect == content end, true },

  { "GetComponent by Lua name", function() return imageObject:GetComponent("Graphic") == image end, true },
  { "TextAnchor", function() return TextAnchor.UpperLeft .. TextAnchor.MiddleCenter end, "04" },
}

check.errors {
  { "AddListener needs a function", function() button.onClick:AddListener(5) end, "UIEvent.AddListener" },
  { "UIEvent_string:Invoke needs a text", function() field.onEndEdit:Invoke({}) end, "UIEvent_string.Invoke" },
  { "read-only rect", function() rect.rect = Rect.New(0, 0, 1, 1) end, "'RectTransform.rect' is read-only" },
  { "TextAnchor is constant", function() TextAnchor.UpperLeft = 3 end, "constant" },
}

return check.done()
