-- The play screen's levels from the configuration table "Levels" and the player's progress: the
-- highest level reached, kept in the encrypted preferences so it holds after a restart.
local EncryptPrefs = CS.ostrum.EncryptPrefs
local V = CS.System.Numerics.Vector3

local Levels = {}

local TABLE = 'Levels'
local KEY = 'game.level'

-- The levels in order, each { id, targets (ground points), seconds, gold }.
function Levels.Load()
  local list = {}
  local table = CS.ostrum.LuaConfigTables.Load(TABLE)
  for _, def in ipairs(table ~= nil and table.rows or {}) do
    local targets, xz = {}, def.Targets
    for i = 1, #xz - 1, 2 do targets[#targets + 1] = V(xz[i], 0, xz[i + 1]) end
    list[#list + 1] = { id = def.ID, targets = targets, seconds = def.Seconds, gold = def.Gold }
  end
  return list
end

-- The highest level the player may play (1 on a first start), within the levels there are.
function Levels.Highest(count)
  local n = EncryptPrefs.GetInt(KEY, 1)
  if n < 1 then n = 1 end
  if count ~= nil and n > count then n = count end
  return n
end

-- Opens level n for play once the one before it is finished; progress never goes back. n may be
-- one past the last level (all are done); Highest keeps to the levels there are.
function Levels.Unlock(n)
  if n <= EncryptPrefs.GetInt(KEY, 1) then return end
  EncryptPrefs.SetInt(KEY, n)
  EncryptPrefs.Save()
end

-- Stars for a finished level by the share of the countdown left.
function Levels.Stars(left, seconds)
  if seconds <= 0 then return 3 end
  local share = left / seconds
  if share >= 0.5 then return 3 elseif share >= 0.25 then return 2 end
  return 1
end

return Levels
