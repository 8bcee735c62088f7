-- The play screen's canvas beyond aiming: the level, the gold and the countdown at the top and a
-- Pause button; over it two panels, the pause box (Resume, Quit) and the result popup with stars, the
-- gold counted up and Next level (Retry when the time ran out), which grows and fades in and out.
-- Texts set here follow the language when next shown.
local Localization = CS.ostrum.Localization
local Button = CS.engine.Button
local Text = CS.engine.Text

local Hud = {}

local STAR, NO_STAR = '★', '☆'

local function L(key) return Localization.instance:GetText(key) end

-- Texts set here take the language's font, as keyed ones do, so every language's letters show.
local function Say(text, words)
  local font = Localization.instance:GetFont()
  if font ~= nil and text.font ~= font then text.font = font end
  text.text = words
end
local function TextOf(root, path) return root:Find(path):GetComponent(typeof(Text)) end
local function OnClick(root, path, fn) root:Find(path):GetComponent(typeof(Button)).onClick:AddListener(fn) end

-- Registers the pause box and the result popup; each is made on its first showing. Their buttons
-- answer while the panel is open, done opening and not covered, and call the play screen's handlers.
function Hud.Make(kit, pauseId, resultId, order)
  local boxes = {}
  local function Relay(name) return function() if boxes.on ~= nil then boxes.on[name]() end end end
  -- The pause box has no clips: it opens while the game clock stands still.
  boxes.pause = kit.make(pauseId, kit.bundle, 'PausePanel', order)
  boxes.pause.isFullOcclusion = true
  boxes.pause.onCreate = function()
    kit.onClick(boxes.pause, 'Box/Resume', Relay('resume'))
    kit.onClick(boxes.pause, 'Box/Quit', Relay('quit'))
    kit.made(boxes.pause)
  end
  boxes.result = kit.make(resultId, kit.bundle, 'ResultPopup', order)
  boxes.result.isFullOcclusion = true
  boxes.result.onCreate = function()
    local root = boxes.result.uiObject
    boxes.title = TextOf(root, 'Dialog/Title')
    boxes.stars = TextOf(root, 'Dialog/Stars')
    boxes.gold = TextOf(root, 'Dialog/Gold')
    boxes.reward = root:Find('Dialog/Gold'):GetComponent(typeof(CS.ostrum.NumberChanger))
    boxes.next = root:Find('Dialog/Next')
    boxes.retry = root:Find('Dialog/Retry')
    boxes.group = root:GetComponent(typeof(CS.engine.CanvasGroup))
    kit.onClick(boxes.result, 'Dialog/Next', Relay('next'))
    kit.onClick(boxes.result, 'Dialog/Retry', Relay('retry'))
    kit.onClick(boxes.result, 'Dialog/Quit', Relay('quit'))
    kit.made(boxes.result)
  end
  boxes.result.onOpenComplete = function() print('result popup open') end
  -- While it shrinks away the popup lets the pointer through, so the next level's first drag counts.
  boxes.result.onOpen = function() boxes.group.blocksRaycasts = true end
  boxes.result.onClose = function() boxes.group.blocksRaycasts = false end
  return boxes
end

-- on: { pause, resume, quit, next, retry } handlers for the buttons; boxes: from Hud.Make.
function Hud.Bind(canvas, on, boxes)
  local hud = { canvas = canvas, shownTime = -1, boxes = boxes }
  boxes.on = on
  hud.level = TextOf(canvas, 'Level')
  hud.gold = TextOf(canvas, 'Gold')
  hud.time = TextOf(canvas, 'Time')
  OnClick(canvas, 'Pause', on.pause)
  return hud
end

function Hud.ShowLevel(hud, n) Say(hud.level, L('LEVEL') .. ' ' .. n) end

function Hud.ShowGold(hud, gold) Say(hud.gold, L('GOLD') .. ' ' .. gold) end

-- The play screen's own texts (its score and what befell the ball).
Hud.Say = Say

-- Whole seconds left, rounded up; the text changes only when they do.
function Hud.ShowTime(hud, left)
  local secs = math.ceil(left)
  if secs < 0 then secs = 0 end
  if secs == hud.shownTime then return end
  hud.shownTime = secs
  Say(hud.time, L('TIME') .. ' ' .. secs)
end

function Hud.ShowPause(hud, shown)
  if shown then hud.boxes.pause:Open() else hud.boxes.pause:Close(nil) end
end

-- won: the level finished in time; the gold counts up from `from` to `to`; last: no level after it.
function Hud.ShowResult(hud, won, stars, from, to, last)
  local boxes = hud.boxes
  boxes.result:Open()
  if boxes.result.uiObject == nil then return end
  Say(boxes.title, L(not won and 'TIME_UP' or last and 'ALL_DONE' or 'LEVEL_DONE'))
  boxes.stars.text = string.rep(STAR, stars) .. string.rep(NO_STAR, 3 - stars)
  boxes.next:SetActive(won and not last)
  boxes.retry:SetActive(not won)
  boxes.gold.text = tostring(from)
  boxes.reward:ChangeTo(to, function() print('result gold ' .. to) end)
  print('result shown: ' .. (won and 'won' or 'lost') .. ', stars ' .. stars)
end

-- The play screen goes (or plays another level): its boxes close, and their buttons call no one.
function Hud.Close(hud)
  hud.boxes.on = nil
  hud.boxes.pause:Close(nil)
  hud.boxes.result:Close(nil)
end

return Hud
