-- The sample game's first screen: the installed content is brought up to date first, then a lit 3D
-- scene built from the "scene/title" bundle's templates, with a localized title over it, replaces
-- the loading screen once it is ready; its Play button (or Enter) opens the play screen, and a
-- click on one of its models makes sparks there.
local Scene = require 'game.Scene'
local Updater = require 'game.Updater'
local AdGold = require 'game.AdGold'
local Quality = require 'game.Quality'
local Play = require 'game.Play'
local Panels = require 'game.Panels'
local Sound = require 'game.Sound'
local Sparks = require 'game.Sparks'
local Settings = require 'game.Settings'
local TitleUI = require 'game.TitleUI'

Main = {}

function Main:Start()
  self.time = 0
  self.update = Updater.Start()
  self.ads = AdGold.Start()
  self.quality = Quality.Start()
  -- The saved settings hold before anything plays or draws.
  self.settings = Settings.Start(self.quality)
  self.panels = Panels.Start('scene/title', 'TitleCanvas')
  self.sound = Sound.Start()
  self.sparks = Sparks.Start()
  -- Every button the screens make clicks; the settings panel has the switches.
  self.panels.onMade = function(obj)
    Sound.Made(self.sound, obj)
    Settings.Bind(self.settings, obj)
  end
  print('Lua main started')
end

function Main:Update()
  Quality.Tick(self.quality)
  Panels.Tick(self.panels)
  if self.scene == nil then
    -- Bundles load from the installed content, so the title waits for the update flow to finish.
    if not Updater.Tick(self.update) then return end
    self.scene = Scene.Load(function(scene)
      AdGold.Bind(self.ads, scene.title)
      Sound.Begin(self.sound)
      Sparks.Begin(self.sparks)
      Quality.Measure(self.quality)
      print('title screen shown')
    end, self.panels)
    -- The play screen's button loads with the title and shows with it; a level picked opens it too.
    self.play = Play.Bind(self.scene, function(obj) Sound.Made(self.sound, obj) end)
    -- Targets knocked over burst into the same sparks.
    self.play.sparks = self.sparks
    self.panels.onPlay = function(level)
      self.play.index = level
      Play.Enter(self.play)
    end
  end
  Sound.Tick(self.sound)
  self.time = self.time + CS.engine.GameTime.deltaTime
  Scene.Animate(self.scene, self.time)
  Play.Tick(self.play)
  -- A click on a model of the title screen makes sparks; the play screen has clicks of its own. The
  -- title's gold counter follows the gold spent, paid or rewarded while it shows.
  if not self.play.active then
    Sparks.Tick(self.sparks, self.scene)
    TitleUI.Tick(self.scene.ui)
  end
end

function Main:OnEvent(ev)
  print('Lua main received event ' .. tostring(ev))
end

-- A content restart releases the main: what it built goes, so the new scripts start from the loading view.
function Main:Release()
  Play.Release(self.play)
  self.play = nil
  if self.scene ~= nil then Scene.Unload(self.scene) end
  Sound.Stop()
  self.scene = nil
  print('Lua main released')
end
