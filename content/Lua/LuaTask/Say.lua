-- Writes param "text" to the log and succeeds: a tree's way of telling where it is.
local Say = {}

function Say:OnUpdate()
  print(self.params.text or self.text)
  return 2
end

return Say
