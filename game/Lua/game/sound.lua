-- Music and effects through the host's sound manager; the two switches are preferences the player keeps
-- ("<prefix>BackSound", "<prefix>SoundEffect": 1 on, 0 off), saved at each change.
local sound = {}

local MUSIC, CLICK = "Sounds/demo_music", "Sounds/demo_click"
sound.MUSIC_KEY = AppConst.AppPrefix .. "BackSound"
sound.EFFECT_KEY = AppConst.AppPrefix .. "SoundEffect"

-- The host's sound manager; nil where the host runs without one (a click is then silent).
local function manager() return LuaHelper.GetSoundManager() end

function sound.musicOn() return manager():CanPlayBackSound() end
function sound.effectsOn() return manager():CanPlaySoundEffect() end

-- Starts the music when its switch is on (and stops it when off).
function sound.music()
  local m = manager()
  m:PlayBacksound(MUSIC, m:CanPlayBackSound())
end

function sound.click()
  local m = manager()
  if m and m:CanPlaySoundEffect() then m:Play(m:LoadAudioClip(CLICK), Vector3.New(0, 0, 0)) end
end

local function flip(key)
  Preferences.SetInt(key, Preferences.GetInt(key, 1) == 1 and 0 or 1)
  Preferences.Save()
end

function sound.toggleMusic()
  flip(sound.MUSIC_KEY)
  sound.music()
end

function sound.toggleEffects()
  flip(sound.EFFECT_KEY)
end

return sound
