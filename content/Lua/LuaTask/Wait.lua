-- Waits param "seconds" of game time, then succeeds.
local Wait = {}

function Wait:OnStart() self.left = self.params.seconds or 1 end

function Wait:OnUpdate()
  self.left = self.left - CS.engine.GameTime.deltaTime
  if self.left > 0 then return 3 end
  return 2
end

return Wait
