-- The intro cut-scene of a first start, played over the title scene before the title opens: the
-- camera sweeps in from over the sea, a gem settles on the walker's crown (an attach point the
-- script gives the model) and two story lines are typed out in the current language, the second
-- leaning. The walker stands in its own idle pose, swapped into the sequence for the stand-in clip.
-- A click skips it; once ended or skipped it is saved as seen and never plays again.
local ResourceManager = CS.ostrum.ResourceManager
local EncryptPrefs = CS.ostrum.EncryptPrefs
local Localization = CS.ostrum.Localization
local LuaPanel = CS.ostrum.LuaPanel
local AttachPointMap = CS.ostrum.AttachPointMap
local AttachPoint = CS.ostrum.AttachPoint
local SequenceAttachObjectClip = CS.ostrum.SequenceAttachObjectClip
local SequenceDirectorClipReplacer = CS.ostrum.SequenceDirectorClipReplacer
local LuaStoryDialog = CS.ostrum.LuaStoryDialog
local TextTyping = CS.ostrum.TextTyping
local Italic = CS.ostrum.Italic
local SequenceDirector = CS.engine.SequenceDirector
local ClipAnimator = CS.engine.ClipAnimator
local RichText = CS.engine.RichText
local Button = CS.engine.Button
local SceneObject = CS.engine.SceneObject
local Vector3 = CS.System.Numerics.Vector3

local Intro = {}

Intro.SEEN_KEY = 'intro_seen'
Intro.BUNDLE = 'story/intro'
-- Apart from the ids of the screens in Panels.
Intro.PANEL_ID = 24
-- Above the title, the settings and the dialog.
Intro.PANEL_ORDER = 3

-- Each story line: its text, and how far its glyphs lean (canvas units).
local STORIES = { [1] = { key = 'STORY_1', slope = 0 }, [2] = { key = 'STORY_2', slope = 10 } }

function Intro.IsSeen()
  return EncryptPrefs.GetInt(Intro.SEEN_KEY, 0) == 1
end

local function FindWalker(scene)
  for _, m in pairs(scene.models) do
    if m.def.Asset == 'Walker' then return m.root end
  end
  return nil
end

-- The walker gets a crown point; the intro's attach clip puts the gem there.
local function Crown(intro, walker, director)
  local crown = SceneObject('Crown', false)
  crown.transform:SetParent(walker)
  crown.transform.localPosition = Vector3(0, 2.1, 0)
  intro.crown = crown
  local map = walker.sceneObject:GetComponent(typeof(AttachPointMap))
  if map == nil then map = walker.sceneObject:AddComponent(typeof(AttachPointMap)) end
  map.attach_points:Add(AttachPoint('CROWN', crown.transform))
  director.transform:Find('Attach').sceneObject:GetComponent(typeof(SequenceAttachObjectClip)).map = map
end

-- The walker stands in its own idle pose while the intro plays, not its walk.
local function Pose(intro, walker, director)
  local animator = walker.sceneObject:GetComponent(typeof(ClipAnimator))
  if animator == nil or animator.clipSet == nil then return end
  intro.walker = animator
  animator:Stop()
  director:BindOutput('Hero', animator)
  intro.replacer = SequenceDirectorClipReplacer(director)
  intro.replacer:AddChange('Hero', 'HeroMove', animator.clipSet:Find('Idle'))
  intro.replacer:Replace()
end

local function Dialog(intro, panel, director)
  local ui = panel.uiObject
  local dialog = ui:GetComponent(typeof(LuaStoryDialog))
  local line = ui.transform:Find('Bottom/Line').sceneObject
  local label = line:GetComponent(typeof(RichText))
  local typing = line:GetComponent(typeof(TextTyping))
  local italic = line:GetComponent(typeof(Italic))
  local font = Localization.instance:GetFont()
  local hint = ui.transform:Find('Top/Hint').sceneObject:GetComponent(typeof(RichText))
  hint.text = Localization.instance:GetText('STORY_SKIP')
  if font ~= nil then
    hint.font = font
    label.font = font
  end
  dialog.onShow = function(id, p)
    local story = STORIES[id]
    if story == nil then return end
    label.text = Localization.instance:GetText(story.key)
    italic.slope = story.slope
    typing:ShowTyping(p)
    print('intro story ' .. id)
  end
  dialog.onPercent = function(p) typing:ShowTyping(p) end
  director:BindOutput('Dialog', dialog)
  panel:RegisterButtonAction(ui:GetComponent(typeof(Button)), function() Intro.Finish(intro, true) end)
end

local function Begin(intro, root)
  intro.root = root
  local director = root:GetComponent(typeof(SequenceDirector))
  intro.director = director
  local scene = intro.scene
  -- The camera rig's camera moves; the rig gets an animator for the intro only.
  if scene.camera ~= nil then
    local camera = scene.camera.transform:Find('Camera')
    intro.camera = { transform = camera, position = camera.localPosition, rotation = camera.localRotation }
    intro.cameraAnimator = scene.camera:AddComponent(typeof(ClipAnimator))
    director:BindOutput('Camera', intro.cameraAnimator)
  end
  local walker = FindWalker(scene)
  if walker ~= nil then
    Crown(intro, walker, director)
    Pose(intro, walker, director)
  end
  local panel = LuaPanel()
  panel:Init(Intro.PANEL_ID, Intro.BUNDLE, 'StoryPanel', Intro.PANEL_ORDER)
  panel.isFullOcclusion = true
  panel.onCreate = function() Dialog(intro, panel, director) end
  intro.panel = panel
  panel:Open()
  director:Play()
  print('intro started')
end

-- Plays the intro; onDone runs once, when it has ended or been skipped.
function Intro.Play(scene, onDone)
  local intro = { scene = scene, onDone = onDone, done = false }
  -- Panels are made from loaded bundles, so the bundle comes first.
  ResourceManager.instance:LoadObjectAsync(Intro.BUNDLE, 'StoryPanel', function()
    if intro.done then return end
    ResourceManager.instance:InstantiateAsync(Intro.BUNDLE, 'Intro', nil, function(root)
      if intro.done then
        if root ~= nil then SceneObject.Destroy(root) end
        return
      end
      if root == nil then return Intro.Finish(intro, false) end
      Begin(intro, root)
    end)
  end)
  return intro
end

-- Every frame: the end of the sequence ends the intro.
function Intro.Tick(intro)
  if intro == nil or intro.done or intro.director == nil then return end
  if not intro.director.isPlaying then Intro.Finish(intro, false) end
end

-- Puts back what the intro changed; seen marks it as seen for good.
local function Undo(intro)
  intro.done = true
  if intro.director ~= nil then intro.director:Stop() end
  if intro.replacer ~= nil then
    intro.replacer:Revert()
    intro.replacer:Clear()
  end
  if intro.walker ~= nil then intro.walker:Play('Walk') end
  if intro.cameraAnimator ~= nil then SceneObject.Destroy(intro.cameraAnimator) end
  if intro.camera ~= nil then
    intro.camera.transform.localPosition = intro.camera.position
    intro.camera.transform.localRotation = intro.camera.rotation
  end
  if intro.panel ~= nil then intro.panel:Close(nil) end
  if intro.root ~= nil then SceneObject.Destroy(intro.root) end
  if intro.crown ~= nil then SceneObject.Destroy(intro.crown) end
end

function Intro.Finish(intro, skipped)
  if intro.done then return end
  Undo(intro)
  EncryptPrefs.SetInt(Intro.SEEN_KEY, 1)
  EncryptPrefs.Save()
  print(skipped and 'intro skipped' or 'intro ended')
  if intro.onDone ~= nil then intro.onDone() end
end

-- The screen goes (a content restart): the intro stops without counting as seen.
function Intro.Cancel(intro)
  if intro == nil or intro.done then return end
  Undo(intro)
end

return Intro
