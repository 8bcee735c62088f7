-- The factory of behaviour tasks written in Lua: LuaTask.<name> modules return a table of steps.
-- A task's parameter text is "key=value, key=value" (numbers become numbers), read into
-- self.params; steps a module leaves out do nothing, and an update it leaves out succeeds.
LuaTaskCreator = {}

local Defaults = {}
function Defaults:OnAwake() end
function Defaults:OnStart() end
function Defaults:OnReset() end
function Defaults:OnUpdate() return 2 end
function Defaults:OnBehaviorComplete() end
function Defaults:OnEnd() end

local function Parse(text)
  local params = {}
  for key, value in string.gmatch(text or '', '([%w_]+)%s*=%s*([^,;]*)') do
    value = value:match('^%s*(.-)%s*$')
    params[key] = tonumber(value) or value
  end
  return params
end

function LuaTaskCreator:NewTask(name, paramMap, task)
  local ok, proto = pcall(require, 'LuaTask.' .. name)
  if not ok then error('no Lua task ' .. tostring(name) .. ': ' .. tostring(proto), 2) end
  if getmetatable(proto) == nil then setmetatable(proto, { __index = Defaults }) end
  return setmetatable({ name = name, text = paramMap, params = Parse(paramMap), task = task }, { __index = proto })
end
