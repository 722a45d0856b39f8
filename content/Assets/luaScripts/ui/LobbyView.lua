-- The lobby window: shows the logged-in guest's name and gold; the mail, bag and notice buttons open their windows.
local GoldCounter = require "luaScripts/widgets/GoldCounter.lua"
local FirstRunGuide = require "luaScripts/widgets/FirstRunGuide.lua"
local MailView = require "luaScripts/scrollview/MailView.lua"
local BagView = require "luaScripts/scrollview/BagView.lua"
local ServicePage = require "luaScripts/webview/ServicePage.lua"
local BoardView = require "luaScripts/board/BoardView.lua"
local NoticeBoard = require "luaScripts/notice/NoticeBoard.lua"

local LobbyView = {}
LobbyView.OnReward = GoldCounter.OnReward

local window = nil
local shown = { name = nil, gold = nil }

local function label(path)
    return window.WindowRect:FindChildComponent(path, CS.Engine.UI.Text)
end

local function refresh()
    if window == nil or not window.IsLoaded then
        return
    end
    if shown.name then
        label("TopBar/PlayerName").Content = shown.name
    end
    if shown.gold then
        GoldCounter.SetGold(shown.gold)
    end
end

-- Opens the window once; later calls only refresh the labels.
function LobbyView.Show(player)
    LobbyView.Update(player)
    if window then
        refresh()
        return
    end
    local ui = CS.UISystem.NewUIManager.Instance
    window = ui:ShowWindow("LobbyWindow", function(loaded)
        ui:WindowToLayerTop(loaded)
        ui:SetDirty()
        -- Ranks are not open yet: the button shows gray.
        loaded.WindowRect:FindChildComponent("Menu/RankBtn", CS.GrayCtrl):SetGrayEnable(true)
        GoldCounter.Attach(loaded)
        CS.UIEventListener.Get(loaded.WindowRect:FindChildBFS("MailBtn")).onClick = function() MailView:Open() end
        CS.UIEventListener.Get(loaded.WindowRect:FindChildBFS("BagBtn")).onClick = function() BagView:Open() end
        CS.UIEventListener.Get(loaded.WindowRect:FindChildBFS("ServiceBtn")).onClick = ServicePage.Open
        CS.UIEventListener.Get(loaded.WindowRect:FindChildBFS("NoticeBtn")).onClick = NoticeBoard.Show
        refresh()
        CS.UIEventListener.Get(loaded.WindowRect:FindChildBFS("StartBtn")).onClick = BoardView.Show
        CS.LLog.LogGreen("[demo] lobby shown")
        FirstRunGuide.Show(loaded)
    end)
end

function LobbyView.Update(player)
    shown.name = player.name or player.uid
    shown.gold = player.gold
    refresh()
end

return LobbyView
