-- Builds and animates the first screen from engine objects: camera, light, ground, models, title.
local engine = CS.engine
local Vector3 = CS.System.Numerics.Vector3
local Quaternion = CS.System.Numerics.Quaternion

local Scene = {}

local function Colour(r, g, b) return engine.ColorF(r, g, b, 1) end

local function Model(name, shape, position, scale, colour)
  local o = engine.SceneObject(name)
  o.transform.localPosition = position
  o.transform.localScale = scale
  local renderer = o:AddComponent(typeof(engine.MeshRenderer))
  renderer.primitive = shape
  local material = engine.Material(name)
  material.color = colour
  renderer.material = material
  return o
end

function Scene.Build()
  local scene = { models = {} }

  local camera = engine.SceneObject('Camera')
  camera.transform.localPosition = Vector3(0, 3, -8)
  camera.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0.3, 0)
  local view = camera:AddComponent(typeof(engine.CameraView))
  view.clearColor = Colour(0.08, 0.13, 0.24)
  view.fieldOfView = 55

  local light = engine.SceneObject('Light')
  light.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.6, 0.9, 0)
  light:AddComponent(typeof(engine.DirectionalLight))

  Model('Ground', engine.EnumPrimitive.Plane, Vector3(0, 0, 0), Vector3(12, 1, 12), Colour(0.25, 0.55, 0.3))
  scene.models[1] = Model('Cube', engine.EnumPrimitive.Cube, Vector3(-2.5, 0.75, 0), Vector3(1.5, 1.5, 1.5), Colour(0.9, 0.35, 0.25))
  scene.models[2] = Model('Sphere', engine.EnumPrimitive.Sphere, Vector3(0, 1, 1), Vector3(2, 2, 2), Colour(0.95, 0.8, 0.2))
  scene.models[3] = Model('Pillar', engine.EnumPrimitive.Cylinder, Vector3(2.5, 1, 0), Vector3(1, 2, 1), Colour(0.3, 0.5, 0.95))

  local canvas = engine.SceneObject('TitleCanvas', true)
  local c = canvas:AddComponent(typeof(engine.Canvas))
  c.sortOrder = 10
  local title = engine.SceneObject('Title', true)
  title.transform:SetParent(canvas.transform, false)
  local rect = title.rectTransform
  rect.anchorMin = CS.System.Numerics.Vector2(0, 1)
  rect.anchorMax = CS.System.Numerics.Vector2(1, 1)
  rect.sizeDelta = CS.System.Numerics.Vector2(0, 120)
  rect.anchoredPosition = CS.System.Numerics.Vector2(0, -80)
  local text = title:AddComponent(typeof(engine.Text))
  text.text = 'OSTRUM'
  text.fontSize = 72
  text.alignment = engine.EnumTextAnchor.MiddleCenter
  text.color = Colour(1, 1, 1)
  scene.title = text
  return scene
end

function Scene.Animate(scene, t)
  for i, model in ipairs(scene.models) do
    model.transform.localRotation = Quaternion.CreateFromYawPitchRoll(t * (0.6 + 0.3 * i), 0, 0)
  end
  local bob = scene.models[2].transform.localPosition
  scene.models[2].transform.localPosition = Vector3(bob.X, 1 + 0.25 * math.sin(t * 2), bob.Z)
end

return Scene
