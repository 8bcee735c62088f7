-- The title screen's "watch an ad for gold" button; the title's counter shows the gold. Debug builds
-- (the start scene's debug advertising switch) show the simulated network's advertisement; one
-- watched to the end gives 50 gold. The title screen is the sample's one level: it starts when shown
-- and is finished by the first reward earned, and both reach the analytics reports.
local AdSDK = CS.gameplay.AdSDK
local Archive = CS.gameplay.Archive
local AnalyseSDK = CS.gameplay.AnalyseSDK
local Localization = CS.ostrum.Localization
local Platform = CS.ostrum.Platform

local AdGold = {}

local REWARD = 50
local LEVEL = 1

local function OnClosed(state, watched)
  AnalyseSDK.EventForLabel('AD_VIDEO', watched and 'watched' or 'skipped')
  if not watched then return end
  Archive.Instance:ModGold(REWARD, false)
  if not state.finished then
    state.finished = true
    AnalyseSDK.FinishLevel(LEVEL)
  end
  print('ad reward: gold ' .. Archive.Instance.gold)
end

-- Each showing gives its own handlers: the reward when it closes, a short message when none is loaded.
local function Watch(state)
  AdSDK.videoAd:Show(function(watched) OnClosed(state, watched) end, function()
    Platform.instance:PopMsg(Localization.instance:GetText('AD_NOT_READY'))
  end)
end

-- Makes the slots once the scripts run; the first load takes the network's load time.
function AdGold.Start()
  local state = {}
  local config = CS.gameplay.DynamicConfig.instance
  Archive.Instance:SetIsDebugAD(config ~= nil and config.isDebugAD)
  AdSDK.Init()
  return state
end

-- Wires the title canvas's button; the level starts with the screen.
function AdGold.Bind(state, title)
  local button = title:Find('AdButton')
  if button == nil then return end
  button:GetComponent(typeof(CS.engine.Button)).onClick:AddListener(function() Watch(state) end)
  AnalyseSDK.StartLevel(LEVEL)
end

return AdGold
