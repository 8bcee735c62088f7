-- The sample game's first screen: a lit 3D scene built from the "scene/title" bundle's templates,
-- with a localized title over it. It replaces the loading screen once it is ready.
local Scene = require 'game.Scene'

Main = {}

function Main:Start()
  self.time = 0
  self.scene = Scene.Load(function() print('title screen shown') end)
  print('Lua main started')
end

function Main:Update()
  self.time = self.time + CS.engine.GameTime.deltaTime
  Scene.Animate(self.scene, self.time)
end

function Main:OnEvent(ev)
  print('Lua main received event ' .. tostring(ev))
end

function Main:Release()
  print('Lua main released')
end
