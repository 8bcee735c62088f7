-- The title's effects: a blob shadow under each model, a lightning line from the orb to the pillar,
-- and the Freeze button that freezes the walker in ice (its walk stops) and thaws it when pressed again.
local ResourceManager = CS.ostrum.ResourceManager
local Frozen = CS.ostrum.Frozen
local CircleShadowCaster = CS.ostrum.CircleShadowCaster
local UVChainLightning = CS.ostrum.UVChainLightning
local ClipAnimator = CS.engine.ClipAnimator
local Button = CS.engine.Button

local TitleFx = {}

local FREEZE_SECONDS = 4

-- The parts the title asks for besides its models: each is made from its template, like the rest.
TitleFx.PARTS = { 'Lightning', 'FreezeButton' }

-- A model's shadow follows its rig over the ground.
function TitleFx.Shadow(caster, model)
  caster:GetComponent(typeof(CircleShadowCaster)).followTarget = model
end

-- Called once every part of the title is in.
function TitleFx.Bind(scene, parts)
  local fx = {}
  local orb, pillar, walker
  for _, m in pairs(scene.models) do
    if m.def.Asset == 'Orb' then orb = m.body end
    if m.def.Asset == 'Pillar' then pillar = m.body end
    if m.def.Asset == 'Walker' then walker = m.root end
  end
  local lightning = parts.Lightning
  if lightning ~= nil and orb ~= nil and pillar ~= nil then
    local bolt = lightning:GetComponent(typeof(UVChainLightning))
    bolt.start = orb
    bolt.target = pillar
  end
  if walker ~= nil and parts.FreezeButton ~= nil then
    fx.frozen = walker.sceneObject:AddComponent(typeof(Frozen))
    fx.frozen.frozenAnimator = walker.sceneObject:GetComponent(typeof(ClipAnimator))
    fx.frozen.transitionToFrozenSec = 0.4
    fx.frozen.recoverSec = 0.6
    ResourceManager.instance:LoadObjectAsync('fx', 'Frozen', function(material) fx.frozen.frozenMaterial = material end)
    local button = parts.FreezeButton.transform:Find('FreezeButton').sceneObject:GetComponent(typeof(Button))
    button.onClick:AddListener(function() TitleFx.Toggle(fx) end)
  end
  return fx
end

function TitleFx.Toggle(fx)
  if fx.frozen == nil then return end
  if fx.frozen.isFrozen then
    fx.frozen:UnFrozen()
    print('walker thawed')
  else
    fx.frozen:StartFrozen(FREEZE_SECONDS)
    print('walker frozen')
  end
end

return TitleFx
