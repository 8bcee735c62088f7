-- The sample's panels on the host's panel manager: the title screen (layer 0), the settings, the
-- level select and the shop (layer 1), and a confirmation dialog that grows and fades in and out with
-- its clips, and the play screen's pause box and result popup (layer 2). Each is a
-- template in a bundle, made on its first open. The settings and the dialog cover everything below
-- them, so the title takes no clicks while they are up; Escape closes the top one.
local LuaPanel = CS.ostrum.LuaPanel
local Button = CS.engine.Button
local KeyInput = CS.engine.KeyInput
local EnumKey = CS.engine.EnumKey
local LevelSelect = require 'game.LevelSelect'
local Shop = require 'game.Shop'
local Hud = require 'game.Hud'

local Panels = {}

Panels.TITLE = 1
Panels.SETTINGS = 2
Panels.CONFIRM = 3
Panels.LEVELS = 4
Panels.SHOP = 5
Panels.PAUSE = 6
Panels.RESULT = 7
Panels.BUNDLE = 'ui/panels'

local function Make(id, bundle, asset, order)
  local panel = LuaPanel()
  panel:Init(id, bundle, asset, order)
  return panel
end

-- A click counts only while its panel is open, done opening and not covered.
local function OnClick(panel, path, action)
  panel:RegisterButtonAction(panel:Find(path).sceneObject:GetComponent(typeof(Button)), action)
end

-- Tells whoever asked (state.onMade) that a panel's object has been made.
local function Made(state, panel)
  if state.onMade ~= nil then state.onMade(panel.uiObject) end
end

-- Registers the panels; nothing is made until a panel first opens.
function Panels.Start(titleBundle, titleAsset)
  local state = {}
  state.title = Make(Panels.TITLE, titleBundle, titleAsset, 0)
  state.settings = Make(Panels.SETTINGS, Panels.BUNDLE, 'SettingsPanel', 1)
  state.settings.isFullOcclusion = true
  state.confirm = Make(Panels.CONFIRM, Panels.BUNDLE, 'ConfirmPanel', 2)
  state.confirm.isFullOcclusion = true
  -- The level select and the shop build their own contents; they get what they need to make a panel.
  local kit = { bundle = Panels.BUNDLE, make = Make, onClick = OnClick, made = function(panel) Made(state, panel) end }
  state.levels = LevelSelect.Make(kit, Panels.LEVELS, 1)
  state.levels.onPlay = function(level) if state.onPlay ~= nil then state.onPlay(level) end end
  state.shop = Shop.Make(kit, Panels.SHOP, 1)
  state.boxes = Hud.Make(kit, Panels.PAUSE, Panels.RESULT, 2)

  state.title.onCreate = function()
    OnClick(state.title, 'Settings', function() state.settings:Open() end)
    OnClick(state.title, 'Levels', function() state.levels.panel:Open() end)
    OnClick(state.title, 'Shop', function() state.shop.panel:Open() end)
    Made(state, state.title)
  end
  state.settings.onCreate = function()
    OnClick(state.settings, 'Box/ResetGold', function() state.confirm:Open() end)
    OnClick(state.settings, 'Box/Back', function() state.settings:Close(nil) end)
    Made(state, state.settings)
  end
  state.confirm.onCreate = function()
    OnClick(state.confirm, 'Dialog/Yes', function()
      if state.onReset ~= nil then state.onReset() end
      state.confirm:Close(nil)
    end)
    OnClick(state.confirm, 'Dialog/No', function() state.confirm:Close(nil) end)
    Made(state, state.confirm)
  end
  state.confirm.onOpenComplete = function() print('confirm dialog open') end
  state.confirm.onCloseComplete = function() print('confirm dialog closed') end
  return state
end

-- Opens the title panel and gives its object.
function Panels.ShowTitle(state)
  state.title:Open()
  return state.title.uiObject
end

-- Another screen in the title's place: the title and what is open over it close, and the title opens again after.
function Panels.SetTitleShown(state, shown)
  if shown then
    state.title:Open()
    return
  end
  for _, panel in ipairs({ state.confirm, state.settings, state.levels.panel, state.shop.panel, state.title }) do panel:Close(nil) end
end

-- Escape closes the top panel above the title.
function Panels.Tick(state)
  if not KeyInput.GetKeyDown(EnumKey.ESCAPE) then return end
  for _, panel in ipairs({ state.confirm, state.settings, state.levels.panel, state.shop.panel }) do
    if panel.is_open then
      panel:Close(nil)
      return
    end
  end
end

return Panels
