-- The title screen's widgets: a gold counter that counts up to the new amount, a button that adds
-- gold when clicked and keeps adding while held, and a popup (dragged by the player, by itself).
local NumberChanger = CS.ostrum.NumberChanger
local LongPressRepeater = CS.ostrum.LongPressRepeater

local TitleUI = {}

local START_GOLD = 1000
local STEP = 100

function TitleUI.Bind(title)
  local ui = { amount = START_GOLD }
  ui.gold = title:Find('Safe/Gold'):GetComponent(typeof(NumberChanger))
  local function add()
    ui.amount = ui.amount + STEP
    ui.gold:ChangeTo(ui.amount, nil)
  end
  local repeater = title:Find('Safe/AddGold'):GetComponent(typeof(LongPressRepeater))
  repeater.onRepeat = add
  repeater.listener.onClick = add
  ui.gold:ChangeTo(ui.amount, nil)
  return ui
end

-- The settings' reset: the counter goes back to where it started.
function TitleUI.Reset(ui)
  ui.amount = START_GOLD
  ui.gold:ChangeTo(ui.amount, nil)
end

return TitleUI
