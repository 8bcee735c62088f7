-- The play screen, reached from the title screen by its Play button (or Enter): an island on the
-- water whose outline is the play area, targets standing on it and a ball. The player drags to aim
-- at a point of the ground and releases to throw the ball there; a ball that comes down on a target
-- knocks it over, one that comes down off the island is lost. Escape or Back returns to the title.
-- Each visit plays a level of the "Levels" table: knock every target over before the countdown ends
-- for the level's gold and the next level; the title's Play continues at the highest level reached.
local ResourceManager = CS.ostrum.ResourceManager
local SceneObject = CS.engine.SceneObject
local PointerInput = CS.engine.PointerInput
local KeyInput = CS.engine.KeyInput
local EnumKey = CS.engine.EnumKey
local Localization = CS.ostrum.Localization
local Tweens = CS.engine.Tweens
local V = CS.System.Numerics.Vector3
local GameTime = CS.engine.GameTime
local Archive = CS.gameplay.Archive
local Throw = require 'game.Throw'
local Panels = require 'game.Panels'
local Levels = require 'game.Levels'
local Hud = require 'game.Hud'
local Sparks = require 'game.Sparks'

local Play = {}

local BUNDLE = 'scene/play'
local START = V(0, 0.25, 2)
-- A ball coming down this near a target's foot knocks it over.
local HIT_RADIUS = 0.9
local FALLEN = V(0.8, 0.05, 0.8)
-- Where the creature starts; its behaviour tree (CreatureMind.tree.json) walks it round the rock to a target.
local CREATURE_START = V(1.8, 0, 2.5)

local function Text(root, path) return root:Find(path):GetComponent(typeof(CS.engine.Text)) end

local function ShowScore(play)
  local hits = 0
  for _, target in ipairs(play.targets) do if target.hit then hits = hits + 1 end end
  Hud.Say(play.score, Localization.instance:GetText('PLAY_SCORE') .. ' ' .. hits .. '/' .. #play.targets)
  return hits
end

-- The level ends won (every target down) or lost (the countdown ran out); a win pays its gold and opens the next level.
local function Finish(play, won)
  if play.finished then return end
  play.finished = true
  local level = play.level
  local before = Archive.Instance.gold
  local last = play.index >= #play.levels
  if won then
    Archive.Instance:ModGold(level.gold, false)
    -- The last level opens the next one too: levels a content update adds after it are then open.
    Levels.Unlock(play.index + 1)
    print('level ' .. level.id .. ' finished')
  else
    print('level ' .. level.id .. ' failed')
  end
  Hud.ShowGold(play.hud, Archive.Instance.gold)
  Hud.ShowResult(play.hud, won, won and Levels.Stars(play.left, level.seconds) or 0, before, Archive.Instance.gold, last)
end

local function OnLanded(play, pos, inside)
  if not inside then
    Hud.Say(play.status, Localization.instance:GetText('PLAY_LOST'))
    return
  end
  for i, target in ipairs(play.targets) do
    local dx, dz = pos.X - target.at.X, pos.Z - target.at.Z
    if not target.hit and dx * dx + dz * dz <= HIT_RADIUS * HIT_RADIUS then
      target.hit = true
      -- The hit flashes the target's rim as it falls, and the device gives a short shake (if the settings let it).
      target.flash:StartAnim(0, 0)
      CS.ostrum.Platform.instance:Vibrate()
      Tweens.Scale(target.body, FALLEN, 0.25)
      if play.sparks ~= nil and Sparks.IsReady(play.sparks) then
        Sparks.Burst(V(target.at.X, 0.8, target.at.Z), V(0, 1, 0))
        print('sparks on target ' .. i)
      end
      print('target hit ' .. i)
    end
  end
  if ShowScore(play) == #play.targets then
    print('all targets hit')
    Finish(play, true)
  end
end

local function Ready(play)
  local island = play.parts.Island
  play.camera = play.parts.PlayCamera:Find('PlayCamera'):GetComponent(typeof(CS.engine.CameraView))
  play.area = island:Find('Area'):GetComponent(typeof(CS.ostrum.XZPolygonEditor)):GetPolygon()
  local canvas = play.parts.PlayCanvas
  play.score = Text(canvas, 'Score')
  play.status = Text(canvas, 'Status')
  canvas:Find('Back'):GetComponent(typeof(CS.engine.Button)).onClick:AddListener(function() Play.Leave(play) end)
  play.hud = Hud.Bind(canvas, {
    pause = function() Play.Pause(play, true) end,
    resume = function() Play.Pause(play, false) end,
    quit = function() Play.Leave(play) end,
    next = function() Play.Restart(play, play.index + 1) end,
    retry = function() Play.Restart(play, play.index) end,
  }, play.title.panels.boxes)
  Hud.ShowLevel(play.hud, play.level.id)
  Hud.ShowGold(play.hud, Archive.Instance.gold)
  Hud.ShowTime(play.hud, play.left)
  if play.onMade ~= nil then play.onMade(canvas) end
  play.throw = Throw.New(play.parts.Ball, START, play.area)
  play.throw.onLanded = function(_, pos, inside) OnLanded(play, pos, inside) end
  play.throw.onReady = function() play.status.text = '' end
  play.status.text = ''
  ShowScore(play)
  play.ready = true
  print('level ' .. play.level.id .. ' started')
  print('play screen shown')
end

-- One part fewer to wait for; the screen is ready when all are in (a part that failed to load leaves it waiting).
local function Arrived(play)
  play.pending = play.pending - 1
  if play.pending == 0 and not play.failed then Ready(play) end
end

local function Part(play, asset, placed)
  play.pending = play.pending + 1
  local visit = play.visit
  -- The callback runs at once when the bundle is in, else when it arrives.
  ResourceManager.instance:InstantiateAsync(BUNDLE, asset, nil, function(obj)
    if visit ~= play.visit or not play.active then
      if obj ~= nil then SceneObject.Destroy(obj) end
      return
    end
    if obj == nil then play.failed = true else
      play.objects[#play.objects + 1] = obj
      placed(obj)
    end
    Arrived(play)
  end)
end

-- The host's language buttons belong to the title; a level keeps its corner for the HUD.
local function SetLanguagesShown(shown)
  local languages = SceneObject.FindInScenes('Canvas/Languages')
  if languages ~= nil then languages:SetActive(shown) end
end

local function SetTitleShown(play, shown)
  SetLanguagesShown(shown)
  for _, obj in ipairs(play.title.objects) do
    -- The title's sun lights the play screen too.
    if obj ~= play.title.sun then obj:SetActive(shown) end
  end
  -- The title's panels go and come back with it.
  if play.title.panels ~= nil then Panels.SetTitleShown(play.title.panels, shown) end
  if play.button ~= nil then play.button:SetActive(shown) end
end

local function Clear(play)
  if play.paused then Play.Pause(play, false) end
  if play.throw ~= nil then Throw.Release(play.throw) end
  if play.hud ~= nil then Hud.Close(play.hud) end
  for _, obj in ipairs(play.objects) do SceneObject.Destroy(obj) end
  play.objects, play.parts, play.targets, play.throw, play.hud, play.ready = {}, {}, {}, nil, nil, false
  play.pending, play.failed, play.aiming, play.finished = 0, false, false, false
end

function Play.Enter(play)
  if play.active then return end
  play.active = true
  play.levels = play.levels or Levels.Load()
  if #play.levels == 0 then
    play.active = false
    return
  end
  play.index = play.index or Levels.Highest(#play.levels)
  play.level = play.levels[play.index]
  play.left = play.level.seconds
  play.visit = (play.visit or 0) + 1
  SetTitleShown(play, false)
  -- Held open while the parts are asked for, since those already loaded arrive at once.
  play.pending = 1
  for _, name in ipairs({ 'PlayCamera', 'Island', 'Ball', 'PlayCanvas' }) do
    Part(play, name, function(o) play.parts[name] = o end)
  end
  for i, at in ipairs(play.level.targets) do
    Part(play, 'Target', function(o)
      o.transform.position = at
      play.targets[i] = { at = at, body = o.transform:Find('Body'), hit = false, flash = o:GetComponent(typeof(CS.ostrum.FresnelAnim)) }
    end)
  end
  Part(play, 'Den', function() end)
  Part(play, 'Creature', function(o) o.transform.position = CREATURE_START end)
  Arrived(play)
end

-- Another level (or the same again) in place of the one shown.
function Play.Restart(play, index)
  if not play.active then return end
  Clear(play)
  play.active = false
  play.index = math.min(index, #play.levels)
  Play.Enter(play)
end

-- Pausing stops the game's clock: the countdown, the flight and the timers wait; the buttons still answer.
function Play.Pause(play, paused)
  if paused == (play.paused or false) then return end
  if paused and (not play.ready or play.finished) then return end
  play.paused = paused
  GameTime.timeScale = paused and 0 or 1
  if play.hud ~= nil then Hud.ShowPause(play.hud, paused) end
  print(paused and 'play paused' or 'play resumed')
end

function Play.Leave(play)
  if not play.active then return end
  play.active = false
  Clear(play)
  -- The next visit continues at the highest level reached.
  play.index = nil
  SetTitleShown(play, true)
  print('title screen back')
end

-- Adds the Play button to the title screen; it shows once the title does. onMade, when given, hears
-- of each object with buttons the play screen makes.
function Play.Bind(title, onMade)
  local play = { title = title, active = false, ready = false, pending = 0, objects = {}, parts = {}, targets = {}, onMade = onMade }
  ResourceManager.instance:InstantiateAsync(BUNDLE, 'PlayButton', nil, function(obj)
    if obj == nil then return end
    if play.released then return SceneObject.Destroy(obj) end
    play.button = obj
    obj:SetActive(false)
    obj:Find('PlayButton'):GetComponent(typeof(CS.engine.Button)).onClick:AddListener(function() Play.Enter(play) end)
    if onMade ~= nil then onMade(obj) end
  end)
  return play
end

local function PointerOverUI()
  local events = CS.engine.UIEventSystem.current
  return events ~= nil and events:IsPointerOverUI(0)
end

local function Aim(play)
  local throw = play.throw
  if throw.state ~= 'ready' then
    play.aiming = false
    return
  end
  if PointerInput.pressedThisFrame and not PointerOverUI() then play.aiming = true end
  if not play.aiming then return end
  local aim = Throw.GroundUnder(play.camera, PointerInput.position)
  if PointerInput.releasedThisFrame or not PointerInput.isDown then
    play.aiming = false
    if aim ~= nil then Throw.Launch(throw, aim) end
  elseif aim ~= nil then
    Throw.Preview(throw, aim)
  end
end

function Play.Tick(play)
  if play == nil then return end
  if not play.active then
    if not play.title.shown then return end
    if play.button ~= nil and not play.button.activeSelf then play.button:SetActive(true) end
    if KeyInput.GetKeyDown(EnumKey.ENTER) then Play.Enter(play) end
    return
  end
  if KeyInput.GetKeyDown(EnumKey.ESCAPE) then return Play.Leave(play) end
  if not play.ready then return end
  if play.paused or play.finished then return end
  play.left = play.left - GameTime.deltaTime
  Hud.ShowTime(play.hud, play.left)
  if play.left <= 0 then return Finish(play, false) end
  Aim(play)
  Throw.Tick(play.throw)
end

function Play.Release(play)
  if play == nil then return end
  play.released = true
  if play.active then SetLanguagesShown(true) end
  play.active = false
  Clear(play)
  if play.button ~= nil then SceneObject.Destroy(play.button) end
  play.button = nil
end

return Play
