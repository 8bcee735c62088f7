-- The factory of behaviour tasks written in Lua: LuaTask.<name> modules return a table of steps.
LuaTaskCreator = {}

function LuaTaskCreator:NewTask(name, paramMap, task)
  local ok, proto = pcall(require, 'LuaTask.' .. name)
  if not ok then error('no Lua task ' .. tostring(name) .. ': ' .. tostring(proto), 2) end
  local t = setmetatable({ name = name, params = paramMap, task = task }, { __index = proto })
  return t
end
