-- Sets the tree's variable (param "variable", default "Target") to the scene's first root object
-- named by param "name"; fails when there is none.
local PickTarget = {}

function PickTarget:OnUpdate()
  local found = CS.engine.SceneObject.FindInScenes(self.params.name or 'Target')
  if found == nil then return 1 end
  CS.ostrum.BehaviorLuaUtil.SetBehaviorSceneObjectValue(self.task, self.params.variable or 'Target', found)
  return 2
end

return PickTarget
