-- The settings panel's switches: music, sound effects, vibration and the graphics quality, each kept
-- encrypted in the preferences and put back on every start, before anything plays or draws. The
-- panel's language buttons are the host's own kind (LanguageButton), so a language is chosen and
-- remembered in one place whichever button chose it.
local EncryptPrefs = CS.ostrum.EncryptPrefs
local AudioSystem = CS.ostrum.AudioSystem
local Platform = CS.ostrum.Platform
local GraphicsQuality = CS.engine.GraphicsQuality
local Button = CS.engine.Button
local LocalText = CS.ostrum.LocalText
local Quality = require 'game.Quality'

local Settings = {}

-- Each switch steps through its values (0, 1, ...) on a click; its label's text key names the value.
local function Switches(quality)
  local function OnOff(path, key, on, off, apply)
    return { path = path, key = key, values = 2, initial = 1, labels = { [0] = off, [1] = on }, apply = apply }
  end
  local levels = {}
  for i = 0, GraphicsQuality.levelCount - 1 do levels[i] = 'QUALITY_' .. i end
  return {
    OnOff('Box/Music', 'sound.music', 'MUSIC_ON', 'MUSIC_OFF', function(v) AudioSystem.instance:EnableMusic(v ~= 0) end),
    OnOff('Box/Effects', 'sound.effects', 'EFFECTS_ON', 'EFFECTS_OFF', function(v) AudioSystem.instance:EnableSoundEffect(v ~= 0) end),
    OnOff('Box/Vibration', 'settings.vibration', 'VIBRATION_ON', 'VIBRATION_OFF', function(v) Platform.instance.enableVibrate = v ~= 0 end),
    -- Until the player picks a level, the level is the one the frame-rate measurement chose.
    { path = 'Box/Quality', key = 'settings.quality', values = GraphicsQuality.levelCount, labels = levels,
      apply = function(v) Quality.Choose(quality, v) end },
  }
end

-- A saved value out of the switch's range (an older build's, or a damaged store) counts as the nearest one.
local function Value(switch)
  local v = EncryptPrefs.GetInt(switch.key, switch.initial or GraphicsQuality.level)
  return math.max(0, math.min(switch.values - 1, v))
end

local function BindSwitch(root, switch)
  local object = root:Find(switch.path)
  if object == nil then return end
  local label = object:Find('Label'):GetComponent(typeof(LocalText))
  local function Show() label.Key = switch.labels[Value(switch)] end
  object:GetComponent(typeof(Button)).onClick:AddListener(function()
    local v = (Value(switch) + 1) % switch.values
    EncryptPrefs.SetInt(switch.key, v)
    EncryptPrefs.Save()
    switch.apply(v)
    Show()
    print('setting ' .. switch.key .. ' ' .. v)
  end)
  Show()
end

-- The saved switches hold from the start; quality: the adapter the game measures with.
function Settings.Start(quality)
  local state = { switches = Switches(quality) }
  for _, switch in ipairs(state.switches) do
    if switch.initial ~= nil or EncryptPrefs.HasKey(switch.key) then switch.apply(Value(switch)) end
  end
  return state
end

-- A settings panel just made gets its switches.
function Settings.Bind(state, root)
  for _, switch in ipairs(state.switches) do BindSwitch(root, switch) end
end

return Settings
