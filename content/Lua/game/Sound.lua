-- The sample's sounds: the title theme, a click on every button, and the two switches of the
-- settings panel, music and sound effects. The audio system does not keep the switches, so they are
-- saved here, in the preferences, and hold after a restart.
local AudioSystem = CS.ostrum.AudioSystem
local ResourceManager = CS.ostrum.ResourceManager
local EncryptPrefs = CS.ostrum.EncryptPrefs
local Button = CS.engine.Button
local LocalText = CS.ostrum.LocalText
local SceneObject = CS.engine.SceneObject
local LanguageButton = CS.gameplay.LanguageButton

local Sound = {}

-- Rows of the "AudioConfig" table, and the bundles their clips come from.
local MUSIC = 1
local CLICK = 2
local BUNDLES = { 'audio/music', 'audio/ui' }
-- The host's language buttons, which stay through restarts of the scripts: they click while the scripts run.
local LANGUAGES = 'Canvas/Languages'

local SWITCHES = {
  { path = 'Box/Music', key = 'sound.music', on = 'MUSIC_ON', off = 'MUSIC_OFF', apply = 'EnableMusic' },
  { path = 'Box/Effects', key = 'sound.effects', on = 'EFFECTS_ON', off = 'EFFECTS_OFF', apply = 'EnableSoundEffect' },
}

local function IsOn(switch) return EncryptPrefs.GetInt(switch.key, 1) ~= 0 end

local function Each(transform, type, fn)
  local found = transform.sceneObject:GetComponent(typeof(type))
  if found ~= nil then fn(found) end
  for i = 0, transform.childCount - 1 do Each(transform:GetChild(i), type, fn) end
end

local function LanguageClicks(id)
  local languages = SceneObject.FindInScenes(LANGUAGES)
  if languages ~= nil then Each(languages.transform, LanguageButton, function(b) b.clickAudioID = id end) end
end

local function BindSwitch(root, switch)
  local object = root:Find(switch.path)
  if object == nil then return end
  local label = object:Find('Label'):GetComponent(typeof(LocalText))
  local function Show() label.Key = IsOn(switch) and switch.on or switch.off end
  object:GetComponent(typeof(Button)).onClick:AddListener(function()
    local on = not IsOn(switch)
    EncryptPrefs.SetInt(switch.key, on and 1 or 0)
    EncryptPrefs.Save()
    local audio = AudioSystem.instance
    audio[switch.apply](audio, on)
    Show()
  end)
  Show()
end

-- The saved switches come first, so nothing plays before they hold.
function Sound.Start()
  local audio = AudioSystem.instance
  for _, switch in ipairs(SWITCHES) do audio[switch.apply](audio, IsOn(switch)) end
  return { ready = false }
end

-- Every button under a new screen object clicks (once the sounds are in); a settings panel gets its switches.
function Sound.Made(state, root)
  Each(root.transform, Button, function(button)
    button.onClick:AddListener(function()
      if state.ready then AudioSystem.instance:PlayAudio(CLICK) end
    end)
  end)
  for _, switch in ipairs(SWITCHES) do BindSwitch(root, switch) end
end

-- Asks for the sound bundles once the title shows: after the update flow, so they come from the
-- installed content.
function Sound.Begin(state)
  state.loads = {}
  for i, bundle in ipairs(BUNDLES) do state.loads[i] = ResourceManager.instance:LoadABAsync(bundle) end
  Sound.Tick(state)
end

-- The sounds play once their bundles are in: the theme starts and the language buttons click.
function Sound.Tick(state)
  if state.ready or state.loads == nil then return end
  for _, load in ipairs(state.loads) do
    if not load.isDone then return end
  end
  state.ready = true
  LanguageClicks(CLICK)
  AudioSystem.instance:PlayAudio(MUSIC)
end

-- The theme stops with the scripts, and the language buttons fall quiet.
function Sound.Stop()
  LanguageClicks(0)
  local music = AudioSystem.instance:GetAudioGroup(MUSIC, false)
  if music ~= nil then music:Stop() end
end

return Sound
