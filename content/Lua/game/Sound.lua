-- The sample's sounds: the title theme and a click on every button. The music and effects switches
-- are the settings panel's (game.Settings).
local AudioSystem = CS.ostrum.AudioSystem
local ResourceManager = CS.ostrum.ResourceManager
local Button = CS.engine.Button
local SceneObject = CS.engine.SceneObject
local LanguageButton = CS.gameplay.LanguageButton

local Sound = {}

-- Rows of the "AudioConfig" table, and the bundles their clips come from.
local MUSIC = 1
local CLICK = 2
local BUNDLES = { 'audio/music', 'audio/ui' }
-- The host's language buttons, which stay through restarts of the scripts: they click while the scripts run.
local LANGUAGES = 'Canvas/Languages'

local function Each(transform, type, fn)
  local found = transform.sceneObject:GetComponent(typeof(type))
  if found ~= nil then fn(found) end
  for i = 0, transform.childCount - 1 do Each(transform:GetChild(i), type, fn) end
end

local function LanguageClicks(id)
  local languages = SceneObject.FindInScenes(LANGUAGES)
  if languages ~= nil then Each(languages.transform, LanguageButton, function(b) b.clickAudioID = id end) end
end

function Sound.Start()
  return { ready = false }
end

-- Every button under a new screen object clicks (once the sounds are in).
function Sound.Made(state, root)
  Each(root.transform, Button, function(button)
    button.onClick:AddListener(function()
      if state.ready then AudioSystem.instance:PlayAudio(CLICK) end
    end)
  end)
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
