-- The play screen's canvas beyond aiming: the level, the gold and the countdown at the top, a Pause
-- button with its box (Resume, Quit) and the result box with stars, the gold counted up and Next
-- level (Retry when the time ran out). Texts set here follow the language when next shown.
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

-- on: { pause, resume, quit, next, retry } handlers for the buttons.
function Hud.Bind(canvas, on)
  local hud = { canvas = canvas, shownTime = -1 }
  hud.level = TextOf(canvas, 'Level')
  hud.gold = TextOf(canvas, 'Gold')
  hud.time = TextOf(canvas, 'Time')
  hud.pause = canvas:Find('PauseBox')
  hud.result = canvas:Find('ResultBox')
  hud.title = TextOf(canvas, 'ResultBox/Box/Title')
  hud.stars = TextOf(canvas, 'ResultBox/Box/Stars')
  hud.reward = hud.result:Find('Box/Gold'):GetComponent(typeof(CS.ostrum.NumberChanger))
  hud.next = hud.result:Find('Box/Next')
  hud.retry = hud.result:Find('Box/Retry')
  OnClick(canvas, 'Pause', on.pause)
  OnClick(canvas, 'PauseBox/Box/Resume', on.resume)
  OnClick(canvas, 'PauseBox/Box/Quit', on.quit)
  OnClick(canvas, 'ResultBox/Box/Quit', on.quit)
  OnClick(canvas, 'ResultBox/Box/Next', on.next)
  OnClick(canvas, 'ResultBox/Box/Retry', on.retry)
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

function Hud.ShowPause(hud, shown) hud.pause:SetActive(shown) end

-- won: the level finished in time; the gold counts up from `from` to `to`; last: no level after it.
function Hud.ShowResult(hud, won, stars, from, to, last)
  hud.result:SetActive(true)
  Say(hud.title, L(not won and 'TIME_UP' or last and 'ALL_DONE' or 'LEVEL_DONE'))
  hud.stars.text = string.rep(STAR, stars) .. string.rep(NO_STAR, 3 - stars)
  hud.next:SetActive(won and not last)
  hud.retry:SetActive(not won)
  TextOf(hud.result, 'Box/Gold').text = tostring(from)
  hud.reward:ChangeTo(to, function() print('result gold ' .. to) end)
  print('result shown: ' .. (won and 'won' or 'lost') .. ', stars ' .. stars)
end

return Hud
