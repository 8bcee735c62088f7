-- The title screen: a camera, a sun, a ground and a few models instantiated from bundle templates,
-- and the title panel whose text follows the language. Each template is a rig whose root the script
-- places; the look (meshes, materials, the camera's view) comes with the template.
local ResourceManager = CS.ostrum.ResourceManager
local SceneObject = CS.engine.SceneObject
local Timer = CS.ostrum.Timer
local Vector3 = CS.System.Numerics.Vector3
local ClipAnimator = CS.engine.ClipAnimator

local TitleUI = require 'game.TitleUI'
local TitleFx = require 'game.TitleFx'
local Panels = require 'game.Panels'
local Intro = require 'game.Intro'

local Scene = {}

local BUNDLE = 'scene/title'
-- The full loading bar stays up this long (real seconds) so the start does not flicker past; with
-- live scripts (--lua-dir) each edit shows at once.
local LOADING_HOLD = CS.gameplay.DeveloperRun.isLiveScripts and 0 or 2
local LOADING_VIEWS = { 'Canvas/LoadingUI', 'Canvas/Background' }

-- Which models stand where comes from the configuration table "TitleModels".
local MODELS = 'TitleModels'

local function ShowTitle(scene)
  if scene.unloaded then return end
  scene.shown = true
  -- Clicks on the models burst sparks once the title is up, not under the intro.
  scene.fx = TitleFx.Bind(scene, scene.parts)
  scene.title = Panels.ShowTitle(scene.panels)
  if scene.title ~= nil then
    scene.ui = TitleUI.Bind(scene.title)
    scene.panels.onReset = function() TitleUI.Reset(scene.ui) end
  end
  if scene.onShown then scene.onShown(scene) end
end

-- Hides the host's loading view once every part is in and the hold is over; the language buttons
-- stay. A first start plays the intro over the scene before the title opens.
local function TryShow(scene)
  if scene.revealed or scene.pending > 0 or not scene.held then return end
  for _, path in ipairs(LOADING_VIEWS) do
    local view = SceneObject.FindInScenes(path)
    if view ~= nil then view:SetActive(false) end
  end
  scene.revealed = true
  if Intro.IsSeen() then
    ShowTitle(scene)
  else
    scene.intro = Intro.Play(scene, function() ShowTitle(scene) end)
  end
end

local function Part(scene, asset, placed)
  scene.pending = scene.pending + 1
  -- The callback runs at once when the bundle is in (built-in resources), else when it arrives.
  ResourceManager.instance:InstantiateAsync(BUNDLE, asset, nil, function(obj)
    scene.pending = scene.pending - 1
    if obj == nil then return TryShow(scene) end
    if scene.unloaded then
      SceneObject.Destroy(obj)
      return
    end
    scene.objects[#scene.objects + 1] = obj
    placed(obj)
    TryShow(scene)
  end)
end

function Scene.Load(onShown, panels)
  local scene = { models = {}, objects = {}, parts = {}, pending = 0, held = false, revealed = false, shown = false, onShown = onShown, panels = panels }
  Part(scene, 'Camera', function(o) scene.camera = o end)
  Part(scene, 'Sun', function(o) scene.sun = o end)
  Part(scene, 'Ground', function(o) scene.ground = o end)
  for _, name in ipairs(TitleFx.PARTS) do Part(scene, name, function(o) scene.parts[name] = o end) end
  -- A stone plaza with baked light: its slab is lit by its lightmap, the block's shadow and all. The
  -- lightmaps' bundle must be in before the plaza is made, as the plaza reads it at once.
  scene.pending = scene.pending + 1
  ResourceManager.instance:LoadObjectAsync('lightmaps', 'GlobalLightmaps', function()
    scene.pending = scene.pending - 1
    if scene.unloaded then return end
    Part(scene, 'Plaza', function(o) o.transform.localPosition = Vector3(1.4, 0, -5) end)
  end)
  local models = CS.ostrum.LuaConfigTables.Load(MODELS)
  for i, def in ipairs(models ~= nil and models.rows or {}) do
    Part(scene, def.Asset, function(o)
      o.transform.localPosition = Vector3(def.Position[1], def.Position[2], def.Position[3])
      local body = o.transform:Find('Body')
      local rest = body.localPosition
      scene.models[i] = { root = o.transform, body = body, x = rest.X, y = rest.Y, z = rest.Z, def = def }
      Part(scene, 'ShadowCaster', function(caster) TitleFx.Shadow(caster, o.transform) end)
      -- A model file brings its clips on an animator: the walker walks.
      local animator = o:GetComponent(typeof(ClipAnimator))
      if animator ~= nil then animator:Play('Walk') end
    end)
  end
  -- The title is a panel, opened with the rest of the screen so it never draws over the loading
  -- view; the panels' bundle is loaded first, as panels are made from loaded bundles.
  scene.pending = scene.pending + 1
  ResourceManager.instance:LoadObjectAsync(Panels.BUNDLE, 'ConfirmPanel', function()
    scene.pending = scene.pending - 1
    TryShow(scene)
  end)
  if LOADING_HOLD > 0 then
    scene.hold = Timer.Register(LOADING_HOLD, function()
      scene.held = true
      TryShow(scene)
    end, nil, false, true)
  else
    scene.held = true
    TryShow(scene)
  end
  return scene
end

-- Undoes Load: the hold stops, every object of the screen goes and the host's loading view shows again.
function Scene.Unload(scene)
  scene.unloaded = true
  Intro.Cancel(scene.intro)
  if scene.hold ~= nil then Timer.Cancel(scene.hold) end
  for _, obj in ipairs(scene.objects) do SceneObject.Destroy(obj) end
  scene.objects = {}
  scene.models = {}
  for _, path in ipairs(LOADING_VIEWS) do
    local view = SceneObject.FindInScenes(path)
    if view ~= nil then view:SetActive(true) end
  end
end

-- Runs every frame: rotations and positions are set from numbers, so no vector is made for them.
function Scene.Animate(scene, t)
  Intro.Tick(scene.intro)
  for _, m in pairs(scene.models) do
    local def = m.def
    if def.Spin ~= 0 then
      m.root:SetLocalEulerAngles(0, math.deg(t * def.Spin), 0)
    end
    if def.Bob ~= 0 then
      m.body:SetLocalPosition(m.x, m.y + def.Bob * math.sin(t * 2), m.z)
    end
  end
end

return Scene
