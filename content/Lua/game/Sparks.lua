-- Sparks where the player clicks a model of the title screen: a burst of particles from the
-- "effects/sparks" bundle where the click meets the model, flying out of its surface, a crackle
-- from the audio system and a short shake of the camera.
local ResourceManager = CS.ostrum.ResourceManager
local EffectManager = CS.ostrum.EffectManager
local AudioSystem = CS.ostrum.AudioSystem
local CameraShake = CS.ostrum.CameraShake
local CameraShakePlayer = CS.ostrum.CameraShakePlayer
local ShakeType = CS.ostrum.ShakeType
local NoiseType = CS.ostrum.NoiseType
local CameraView = CS.engine.CameraView
local Physics = CS.engine.Physics
local PointerInput = CS.engine.PointerInput
local V = CS.System.Numerics.Vector3

local Sparks = {}

local BUNDLE = 'effects/sparks'
local EFFECT = 'Sparks'
local BUNDLES = { BUNDLE, 'audio/effects' }
-- Seconds before a burst goes back to its pool: its longest-lived spark has faded by then.
local LIFETIME = 1.2
-- The "FX_SPARK" row of the "AudioConfig" table.
local SOUND = 3

function Sparks.Start() return { ready = false } end

-- Asks for the effect's and the sound's bundles once the title shows: after the update flow, so
-- they come from the installed content.
function Sparks.Begin(state)
  state.loads = {}
  for i, bundle in ipairs(BUNDLES) do state.loads[i] = ResourceManager.instance:LoadABAsync(bundle) end
end

local function Ready(state)
  if state.ready then return true end
  if state.loads == nil then return false end
  for _, load in ipairs(state.loads) do
    if not load.isDone then return false end
  end
  state.ready = true
  return true
end

local function PointerOverUI()
  local events = CS.engine.UIEventSystem.current
  return events ~= nil and events:IsPointerOverUI(0)
end

-- The title's model under a screen point, with where and how the ray from the camera meets it.
local function ModelUnder(scene, screen)
  local camera = CameraView.main
  if camera == nil then return nil end
  local origin = camera.transform.position
  local far = camera:ScreenToWorldPoint(V(screen.X, screen.Y, 100))
  local ok, hit = Physics.Raycast(origin, V.Subtract(far, origin), 200, -1)
  if not ok then return nil end
  for _, m in pairs(scene.models) do
    if hit.transform:IsChildOf(m.root) then return m, hit end
  end
  return nil
end

-- True once the effect's and the sound's bundles are in.
function Sparks.IsReady(state) return Ready(state) end

-- A burst at a point, its sparks flying along a direction, with its sound and a shake of the camera.
function Sparks.Burst(at, facing)
  EffectManager.instance:PlayEffect(BUNDLE, EFFECT, at, facing, nil, LIFETIME, 1)
  AudioSystem.instance:PlayAudio(SOUND)
  local shake = CameraShake()
  shake.duration = 0.35
  shake.shakeType = ShakeType.EaseOut
  shake.noiseType = NoiseType.Perlin
  shake.speed = 25
  shake.moveExtents = V(0.08, 0.06, 0)
  shake.rotateExtents = V(0.8, 0.8, 0.5)
  CameraShakePlayer.Play(shake)
end

-- A press on a model of the shown title screen makes sparks there.
function Sparks.Tick(state, scene)
  if scene == nil or not scene.shown or not Ready(state) then return end
  if not PointerInput.pressedThisFrame or PointerOverUI() then return end
  local model, hit = ModelUnder(scene, PointerInput.position)
  if model == nil then return end
  Sparks.Burst(hit.point, hit.normal)
  print('sparks on ' .. model.def.Asset)
end

return Sparks
