-- Picks the graphics quality for this machine: on the first start the frame rate is measured for
-- ten seconds once the title screen runs, and a low average steps down a level; the level chosen is
-- remembered, so later starts begin at it and measure no more. A level the player picks in the
-- settings wins over both.
local Quality = {}

local MEASURE_SECONDS = 10

function Quality.Start()
  local adapter = CS.ostrum.FpsAdapter()
  -- At each level, an average below the bound chooses the level below.
  adapter:Set(3, 0, 50, 2)
  adapter:Set(2, 0, 40, 1)
  adapter:Set(1, 0, 30, 0)
  adapter.onAdapted = function()
    print('graphics quality: ' .. CS.engine.GraphicsQuality.levelName)
  end
  return adapter
end

-- Loading frames would say little of the game's own: measuring starts with the first screen.
function Quality.Measure(adapter)
  if not adapter.isAdapted and not adapter.isAnalysing then adapter:AnalyzeStart(MEASURE_SECONDS) end
end

function Quality.Tick(adapter)
  if adapter.isAnalysing and not adapter.isAdapted then adapter:Tick() end
end

-- The player's level: it is set at once, and the measurement, if it still runs, no longer decides.
function Quality.Choose(adapter, level)
  CS.engine.GraphicsQuality.SetQualityLevel(level)
  adapter.curLv = CS.engine.GraphicsQuality.level
  adapter.isAdapted = true
end

return Quality
