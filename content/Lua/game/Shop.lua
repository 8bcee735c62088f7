-- The shop panel: every row of the "ShopItems" table in a list of two columns that scrolls by drag
-- or wheel. A recycling list shows them with one screenful of items (and a spare row), handing the
-- items that scroll out to the rows that scroll in; clicking one buys it with the player's gold.
local ResourceManager = CS.ostrum.ResourceManager
local LuaConfigTables = CS.ostrum.LuaConfigTables
local DynamicInfinityListRenderer = CS.ostrum.DynamicInfinityListRenderer
local DynamicInfinityItem = CS.ostrum.DynamicInfinityItem
local Localization = CS.ostrum.Localization
local Archive = CS.gameplay.Archive
local Button = CS.engine.Button
local Text = CS.engine.Text

local Shop = {}

local TABLE = 'ShopItems'

local function TextAt(root, path) return root.transform:Find(path).sceneObject:GetComponent(typeof(Text)) end

local function ShowGold(state)
  state.gold.text = Localization.instance:GetText('GOLD') .. ' ' .. Archive.Instance.gold
end

local function Buy(state, row)
  if Archive.Instance.gold < row.Price then
    state.status.text = Localization.instance:GetText('SHOP_NO_GOLD')
    return
  end
  Archive.Instance:ModGold(-row.Price, false)
  state.status.text = Localization.instance:GetText('SHOP_BOUGHT') .. ' ' .. row.Name
  ShowGold(state)
  print('bought ' .. row.Name)
end

local function Build(state, panel, kit)
  local root = panel.uiObject
  state.gold = TextAt(root, 'Box/Gold')
  state.status = TextAt(root, 'Box/Status')
  kit.onClick(panel, 'Box/Back', function() panel:Close(nil) end)
  local goods = LuaConfigTables.Load(TABLE)
  if goods == nil then return end
  local list = panel:Find('Box/Mask/Content').sceneObject:GetComponent(typeof(DynamicInfinityListRenderer))
  -- Each item fills itself from its row when it is handed an entry, and buys that row when clicked.
  list:InitRendererList(ResourceManager.instance:LoadAsset(kit.bundle, 'ShopItem'), function(obj)
    local item = obj:GetComponent(typeof(DynamicInfinityItem))
    local name, price = TextAt(obj, 'Name'), TextAt(obj, 'Price')
    item.OnUpdateDataHandler = function(id)
      local row = goods.byId[id]
      name.text = row.Name
      price.text = tostring(row.Price)
    end
    item.OnSelectHandler = function(id) Buy(state, goods.byId[id]) end
    panel:RegisterButtonAction(obj:GetComponent(typeof(Button)), function() item:OnSelect() end)
  end)
  local ids = CS.System.Collections.Generic.List_Int32()
  for _, row in ipairs(goods.rows) do ids:Add(row.ID) end
  list:SetDataProvider(ids)
  state.list = list
  print('shop list of ' .. ids.Count .. ' entries')
end

-- Registers the panel; its list is made with it, on its first open.
function Shop.Make(kit, id, order)
  local state = {}
  local panel = kit.make(id, kit.bundle, 'ShopPanel', order)
  panel.isFullOcclusion = true
  panel.onCreate = function()
    Build(state, panel, kit)
    kit.made(panel)
  end
  panel.onOpen = function()
    ShowGold(state)
    state.status.text = ''
    print('shop open')
  end
  state.panel = panel
  return state
end

return Shop
