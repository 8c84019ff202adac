-- Sound and the platform SDK: the sound manager, the engine's audio classes, the SDK client, the audio helpers of Util.
local check = require "check"
local main = AppFacade.Instance.MainObject
local sound = main:AddComponent("SoundManager")
local speaker = GameObject.New("speaker")

check.cases {
  { "SoundManager.CanPlayBackSound default", function() return sound:CanPlayBackSound() end, true },
  { "SoundManager.CanPlaySoundEffect off", function() Preferences.SetInt("Vantoro_SoundEffect", 0) local v = sound:CanPlaySoundEffect() Preferences.DeleteKey("Vantoro_SoundEffect") return v end, false },
  { "SoundManager.LoadAudioClip missing", function() return sound:LoadAudioClip("Sounds/none") end, nil },
  { "SoundManager.PlayBacksound nothing", function() sound:PlayBacksound("Sounds/none", false) return true end, true },
  { "SoundManager.Play nil", function() sound:Play(nil, Vector3.New(0, 0, 0)) return true end, true },
  { "Util.AddAudioSource", function() local s = Util.AddAudioSource(speaker) return s == speaker:GetComponent("AudioSource") end, true },
  { "Util.AddAudioListener", function() return Util.AddAudioListener(speaker) == speaker:GetComponent("AudioListener") end, true },
  { "AudioSource.volume", function() local s = speaker:GetComponent("AudioSource") s.volume = 3 return s.volume end, 1 },
  { "AudioSource.isPlaying", function() local s = speaker:GetComponent("AudioSource") s:Play() return s.isPlaying end, false },
  { "AudioListener.volume", function() AudioListener.volume = 0.5 local v = AudioListener.volume AudioListener.volume = 1 return v end, 0.5 },
  { "SDKClient.GetInstance", function() return SDKClient.GetInstance() == SDKClient.GetInstance() end, true },
  { "SDKClient.GetInstance object", function() return SDKClient.GetInstance().gameObject.name end, "SDKClient" },
  { "SDKClient.SetData", function() SDKClient.GetInstance():SetData("x", 5) return true end, true },
  { "SDKClient.PushNotification", function() SDKClient.GetInstance():PushNotification("1,2", 30, "body") return true end, true },
}

check.errors {
  { "Util.AddAudioSource nil", function() Util.AddAudioSource(nil) end, "Util.AddAudioSource" },
  { "Util.AddAudioListener nil", function() Util.AddAudioListener(nil) end, "Util.AddAudioListener" },
  { "SDKClient.Verify array", function() SDKClient.GetInstance():Verify("http://127.0.0.1:1/verify", "[]") end, "JSON object" },
  { "SDKClient.Login text", function() SDKClient.GetInstance():Login("guest") end, "SDKClient.Login" },
}

check.functions(SoundManager, "SoundManager", { "LoadAudioClip", "CanPlayBackSound", "PlayBacksound", "CanPlaySoundEffect", "Play" })
check.functions(SDKClient, "SDKClient", { "GetInstance", "Login", "Logout", "Bind", "Upload", "ShowHelp", "GenerateOrder",
  "Purchase", "SetData", "CopyTextToClipboard", "InitNotification", "TTCreateRole", "TTLevelup", "Verify", "TTonlogin", "TTPay",
  "ClearNotification", "PushNotification" })
check.functions(AudioSource, "AudioSource", { "Play", "Stop", "Pause", "UnPause", "PlayOneShot", "PlayClipAtPoint" })
check.functions(Util, "Util", { "AddAudioListener", "AddAudioSource" })

return check.done()
