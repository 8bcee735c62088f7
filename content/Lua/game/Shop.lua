-- The shop panel: every row of the "ShopItems" table in a list of two columns that scrolls by drag
-- or wheel. A recycling list shows them with one screenful of items (and a spare row), handing the
-- items that scroll out to the rows that scroll in; clicking one buys it with the player's gold.
-- What was bought is kept encrypted in the preferences, written with the gold it cost, and is never
-- sold twice.
local ResourceManager = CS.ostrum.ResourceManager
local LuaConfigTables = CS.ostrum.LuaConfigTables
local DynamicInfinityListRenderer = CS.ostrum.DynamicInfinityListRenderer
local DynamicInfinityItem = CS.ostrum.DynamicInfinityItem
local Localization = CS.ostrum.Localization
local EncryptPrefs = CS.ostrum.EncryptPrefs
local Archive = CS.gameplay.Archive
local Button = CS.engine.Button
local Text = CS.engine.Text
local Say = require('game.Hud').Say

local Shop = {}

local TABLE = 'ShopItems'
-- The ids of the goods bought, separated by spaces.
local OWNED = 'shop.owned'

local function L(key) return Localization.instance:GetText(key) end

-- A good's name in the language shown; the table's Name column is the English one and the fallback.
local function NameOf(row)
  local language = Localization.instance.activeLanguage
  local name = language ~= nil and row['Name_' .. language.ID] or nil
  if name == nil or name == '' then return row.Name end
  return name
end

-- A name longer than this takes two smaller lines (most Russian ones), so it stays clear of the price.
local LONG_NAME = 14

local function ShowName(text, row)
  local words = NameOf(row)
  if (utf8.len(words) or #words) > LONG_NAME then
    text.fontSize = 20
    words = string.gsub(words, ' ', '\n', 1)
  else
    text.fontSize = 24
  end
  Say(text, words)
end

local function TextAt(root, path) return root.transform:Find(path).sceneObject:GetComponent(typeof(Text)) end

-- Ids that are not numbers are dropped, so a damaged entry costs the purchases it no longer names, not the shop.
local function LoadOwned()
  local owned = {}
  for id in string.gmatch(EncryptPrefs.GetString(OWNED, ''), '%S+') do
    local n = math.tointeger(tonumber(id))
    if n ~= nil then owned[n] = true end
  end
  return owned
end

local function SaveOwned(owned)
  local ids = {}
  for id in pairs(owned) do ids[#ids + 1] = id end
  table.sort(ids)
  EncryptPrefs.SetString(OWNED, table.concat(ids, ' '))
end

local function ShowGold(state) Say(state.gold, L('GOLD') .. ' ' .. Archive.Instance.gold) end

local function ShowPrice(state, price, row) Say(price, state.owned[row.ID] and L('SHOP_OWNED') or tostring(row.Price)) end

local function Buy(state, row, price)
  if state.owned[row.ID] then
    Say(state.status, L('SHOP_HAVE') .. ' ' .. NameOf(row))
    return
  end
  if Archive.Instance.gold < row.Price then
    Say(state.status, L('SHOP_NO_GOLD'))
    print('not enough gold for ' .. row.Name)
    return
  end
  Archive.Instance:ModGold(-row.Price, false)
  state.owned[row.ID] = true
  SaveOwned(state.owned)
  -- The gold and the purchase reach the disk together, so neither is kept without the other.
  Archive.Instance:Flush()
  EncryptPrefs.Save()
  Say(state.status, L('SHOP_BOUGHT') .. ' ' .. NameOf(row))
  ShowPrice(state, price, row)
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
      ShowName(name, row)
      ShowPrice(state, price, row)
    end
    item.OnSelectHandler = function(id) Buy(state, goods.byId[id], price) end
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
  local state = { owned = LoadOwned() }
  local panel = kit.make(id, kit.bundle, 'ShopPanel', order)
  panel.isFullOcclusion = true
  panel.onCreate = function()
    Build(state, panel, kit)
    kit.made(panel)
  end
  panel.onOpen = function()
    -- The items fill again, in the language chosen since the last visit.
    if state.list ~= nil then state.list:RefreshDataProvider() end
    ShowGold(state)
    state.status.text = ''
    print('shop open')
  end
  state.panel = panel
  return state
end

return Shop
