-- The bag window: the player's items in a recycling grid of four columns.
local Ids = require "luaScripts/net/ProtoIds.lua"
local GameNet = require "luaScripts/net/GameNet.lua"
local ScrollWindow = require "luaScripts/scrollview/ScrollWindow.lua"

local function fill(item, rect)
    rect:FindChildComponent("Name", CS.Engine.UI.Text).Content = "物品" .. item.tid
    rect:FindChildComponent("Slot", CS.Engine.UI.Text).Content = tostring(item.pos + 1)
end

return ScrollWindow.new({
    window = "BagWindow",
    view = "Panel/ItemGrid",
    replyId = Ids.sc_item_list,
    replyType = "network.sc_item_list",
    listField = "items",
    -- Selling nothing asks the server for the bag as it stands.
    request = function()
        GameNet.Send(Ids.cs_item_sell, "network.cs_item_sell", {})
    end,
    fill = fill,
    countText = function(n)
        return string.format("共 %d 件物品", n)
    end,
})
