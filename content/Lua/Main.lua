-- The sample game's first screen: a lit 3D scene with a few models and a title over it.
local Scene = require 'game.Scene'

Main = {}

function Main:Start()
  self.time = 0
  self.scene = Scene.Build()
  print('Lua main started')
end

function Main:Update()
  local dt = CS.engine.GameTime.deltaTime
  self.time = self.time + dt
  Scene.Animate(self.scene, self.time)
end

function Main:OnEvent(ev)
  print('Lua main received event ' .. tostring(ev))
end

function Main:Release()
  print('Lua main released')
end
