-- Music and effects through the sound manager, each behind a switch the player's preferences keep.
local ui = require "gallery.ui"

local screen = { title = "音乐音效 · Sound" }

local MUSIC, CLICK = "Sounds/demo_music", "Sounds/demo_click"
local MUSIC_KEY, EFFECT_KEY = AppConst.AppPrefix .. "BackSound", AppConst.AppPrefix .. "SoundEffect"

local sound, musicLabel, effectLabel, status

local function refresh()
  Util.SetText(musicLabel, sound:CanPlayBackSound() and "音乐：开" or "音乐：关")
  Util.SetText(effectLabel, sound:CanPlaySoundEffect() and "音效：开" or "音效：关")
  local source = AppFacade.Instance.MainObject:GetComponent("AudioSource")
  Util.SetText(status, source.isPlaying and "音乐播放中" or "音乐已停止")
end

local function flip(key)
  Preferences.SetInt(key, Preferences.GetInt(key, 1) == 1 and 0 or 1)
  Preferences.Save()
end

function screen.open(root)
  sound = LuaHelper.GetSoundManager()
  ui.text(root, "Heading", "音乐与音效", 480, 60, 0, 330, { size = 34, color = ui.GOLD })
  status = ui.text(root, "Status", "", 480, 60, 0, 220, { size = 26 })
  local music = ui.button(root, "Music", "", 300, 70, 0, 100, ui.BLUE, function()
    flip(MUSIC_KEY)
    sound:PlayBacksound(MUSIC, sound:CanPlayBackSound())
    refresh()
  end)
  musicLabel = Util.Child(music, "Label")
  local effects = ui.button(root, "Effects", "", 300, 70, 0, 0, ui.BLUE, function()
    flip(EFFECT_KEY)
    refresh()
  end)
  effectLabel = Util.Child(effects, "Label")
  ui.button(root, "Play", "播放音效", 300, 70, 0, -100, ui.GOLD, function()
    sound:Play(sound:LoadAudioClip(CLICK), Vector3.New(0, 0, 0))
  end)
  sound:PlayBacksound(MUSIC, sound:CanPlayBackSound())
  refresh()
end

function screen.close()
  if sound then sound:PlayBacksound(MUSIC, false) end
end

return screen
