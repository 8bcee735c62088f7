-- The level select panel: the levels of the "Levels" table on pages of buttons the player swipes
-- between, or turns with the arrows. Levels up to the highest reached can be played; a page whose
-- first level is not open yet is locked: a swipe stops before it, the arrows still show it, under a lock.
local ResourceManager = CS.ostrum.ResourceManager
local PageScrollController = CS.ostrum.PageScrollController
local Button = CS.engine.Button
local Image = CS.engine.Image
local Text = CS.engine.Text
local ColorF = CS.engine.ColorF
local V2 = CS.System.Numerics.Vector2
local Levels = require 'game.Levels'

local LevelSelect = {}

local PER_PAGE = 4
local COLUMNS = 4
local PAGE_WIDTH = 900
-- A row of four 180 x 180 buttons 40 apart, centred on a 900 x 360 page.
local STEP = V2(220, 220)
local MARGIN = V2(30, 90)
local OPEN = ColorF(0.16, 0.62, 0.56, 1)
local CLOSED = ColorF(0.35, 0.38, 0.45, 1)

local function Label(obj) return obj.transform:Find('Label').sceneObject:GetComponent(typeof(Text)) end

local function ShowPage(state, page)
  state.pageLabel.text = page .. ' / ' .. state.pages
end

-- Colours the buttons, locks the pages past the progress and keeps the swipe from reaching them.
local function Refresh(state)
  local open = Levels.Highest(state.count)
  for level, button in pairs(state.buttons) do
    button:GetComponent(typeof(Image)).color = level <= open and OPEN or CLOSED
    button:GetComponent(typeof(Button)).interactable = level <= open
  end
  for page, lock in pairs(state.locks) do lock:SetActive((page - 1) * PER_PAGE + 1 > open) end
  local last = math.min(state.pages, math.ceil(open / PER_PAGE))
  state.pager.lockPage = last
  if state.pager.curPage > last then state.pager:GotoPage(last, true) end
  ShowPage(state, state.pager.curPage)
end

local function Build(state, panel, kit)
  local pager = panel.uiObject:GetComponent(typeof(PageScrollController))
  state.pager = pager
  state.count = #Levels.Load()
  state.pages = math.max(1, math.ceil(state.count / PER_PAGE))
  state.pageLabel = panel:Find('Box/PageLabel').sceneObject:GetComponent(typeof(Text))
  local holder = panel:Find('Box/Viewport/Pages')
  for p = 1, state.pages do
    local page = ResourceManager.instance:Instantiate(kit.bundle, 'LevelPage', holder)
    page.rectTransform.anchoredPosition = V2(PAGE_WIDTH * (p - 1), 0)
    for i = 1, math.min(PER_PAGE, state.count - (p - 1) * PER_PAGE) do
      local level = (p - 1) * PER_PAGE + i
      local button = ResourceManager.instance:Instantiate(kit.bundle, 'LevelButton', page.transform)
      local col, row = (i - 1) % COLUMNS, (i - 1) // COLUMNS
      button.rectTransform.anchoredPosition = V2(MARGIN.X + STEP.X * col, -(MARGIN.Y + STEP.Y * row))
      Label(button).text = tostring(level)
      panel:RegisterButtonAction(button:GetComponent(typeof(Button)), function()
        print('level ' .. level .. ' picked')
        if state.onPlay ~= nil then state.onPlay(level) end
      end)
      state.buttons[level] = button
    end
    state.locks[p] = ResourceManager.instance:Instantiate(kit.bundle, 'PageLock', page.transform)
  end
  pager.totalPage = state.pages
  pager.onPageChange = function(p) ShowPage(state, p) end
  kit.onClick(panel, 'Box/Prev', function() pager:GoPrePage() end)
  kit.onClick(panel, 'Box/Next', function() pager:GoNextPage() end)
  kit.onClick(panel, 'Box/Back', function() panel:Close(nil) end)
end

-- Registers the panel; its pages are made with it, on its first open.
function LevelSelect.Make(kit, id, order)
  local state = { buttons = {}, locks = {} }
  local panel = kit.make(id, kit.bundle, 'LevelSelectPanel', order)
  panel.isFullOcclusion = true
  panel.onCreate = function()
    Build(state, panel, kit)
    kit.made(panel)
  end
  panel.onOpen = function()
    Refresh(state)
    print('level select open')
  end
  state.panel = panel
  return state
end

return LevelSelect
