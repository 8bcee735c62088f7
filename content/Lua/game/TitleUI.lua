-- The title screen's gold counter: the player's gold (the archive's, which the shop spends, a won
-- level pays and a watched ad adds), counted up or down to each new amount while the title shows.
local NumberChanger = CS.ostrum.NumberChanger
local Archive = CS.gameplay.Archive
local Text = CS.engine.Text

local TitleUI = {}

function TitleUI.Bind(title)
  local ui = { archive = Archive.Instance }
  ui.amount = ui.archive.gold
  local counter = title:Find('Gold/Amount')
  ui.gold = counter:GetComponent(typeof(NumberChanger))
  -- The first showing is the amount itself; only later changes count.
  counter:GetComponent(typeof(Text)).text = tostring(ui.amount)
  return ui
end

-- Follows the archive: whatever changed the gold since the last frame, the counter heads for it.
function TitleUI.Tick(ui)
  if ui == nil then return end
  local gold = ui.archive.gold
  if gold == ui.amount then return end
  ui.amount = gold
  ui.gold:ChangeTo(gold, nil)
end

-- The settings' reset: the player's gold goes back to none.
function TitleUI.Reset(ui)
  ui.archive:ModGold(0, true)
  TitleUI.Tick(ui)
  print('gold reset')
end

return TitleUI
