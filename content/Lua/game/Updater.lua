-- Keeps the installed content up to date before the first screen: copies the packaged content on a
-- first start, asks the content server for a newer version, and downloads it with a progress bar.
-- With no server reachable (or the check switched off) the game goes on with what is installed.
-- Once an update has installed new files, the host restarts the game's content onto them, and
-- these scripts start again from the new ones.
local Updater = {}

local function FindUpdator()
  local holder = CS.engine.SceneObject.FindInScenes('AssetBundleUpdator')
  if holder == nil then return nil end
  return holder:GetComponent(typeof(CS.ostrum.AssetBundleUpdator))
end

-- The host's loading bar shows the download; its text shows the sizes.
local function ShowOnLoadingBar(state)
  local view = CS.engine.SceneObject.FindInScenes('Canvas/LoadingUI')
  if view == nil then return end
  local slider = view:GetComponent(typeof(CS.ostrum.ProgressSliderView))
  state.bar = CS.ostrum.SimpleProgress()
  slider:ShowProgress(state.bar)
  local label = CS.engine.SceneObject.FindInScenes('Canvas/LoadingUI/Percent')
  if label ~= nil then state.label = label:GetComponent(typeof(CS.engine.Text)) end
end

local function Finish(state, why)
  state.done = true
  print('content update: ' .. why)
end

function Updater.Start()
  local state = { phase = 'extract-check', done = false }
  local updator = FindUpdator()
  if updator == nil then
    Finish(state, 'no updater in the scene')
    return state
  end
  state.updator = updator
  updator:SetErrorCallback(function(err)
    state.error = tostring(err)
  end)
  updator:ExtractCheck(function() state.extractChecked = true end)
  return state
end

-- Advances the flow; called every frame until state.done.
function Updater.Tick(state)
  if state.done then return true end
  local updator = state.updator
  if state.phase == 'extract-check' then
    if state.extractChecked then
      if updator:IsNeedExtract() then
        state.extract = updator:StartExtract()
        state.phase = 'extracting'
      else
        updator:NeedUpdateCheck()
        state.phase = 'checking'
      end
    end
  elseif state.phase == 'extracting' then
    if state.extract.isDone then
      updator:NeedUpdateCheck()
      state.phase = 'checking'
    end
  elseif state.phase == 'checking' then
    if updator:Progress() >= 1 then
      if state.error ~= nil then
        Finish(state, 'check failed (' .. state.error .. '); playing the installed content')
      elseif updator:IsRequireClientUpdate() then
        Finish(state, 'the content server asks for a newer application')
      elseif updator:IsNeedUpdate() then
        state.total = updator:GetTotalUpdateSize()
        print('content update: downloading ' .. CS.ostrum.FormatUtil.FormatSize(state.total))
        ShowOnLoadingBar(state)
        updator:StartUpdate()
        state.phase = 'downloading'
      else
        Finish(state, 'content is up to date')
      end
    end
  elseif state.phase == 'downloading' then
    local progress = updator:Progress()
    if state.bar ~= nil then state.bar:SetValue(progress) end
    if state.label ~= nil then
      state.label.text = CS.ostrum.FormatUtil.FormatSize(updator:GetUpdatedSize()) .. ' / ' .. CS.ostrum.FormatUtil.FormatSize(state.total)
    end
    if state.error ~= nil then
      Finish(state, 'download failed (' .. state.error .. '); playing the installed content')
    elseif progress >= 1 then
      Finish(state, 'updated to content version ' .. tostring(updator:remote_version().ab_version))
      -- The first screen waits: the restart brings it up from the new content.
      if CS.gameplay.GameContent.Restart() then
        state.restarting = true
        print('content update: restarting the game on the new content')
      end
    end
  end
  return state.done and not state.restarting
end

return Updater
