-- A window holding one recycling list or grid (a ScrollViewWrapper) filled from a game-server reply.
-- Opening it sends the request; the reply fills the view with the enter animation; the close button destroys it.
local GameNet = require "luaScripts/net/GameNet.lua"

local ScrollWindow = {}
ScrollWindow.__index = ScrollWindow

-- spec: window (template name), view (path of the wrapper's node), replyId, replyType, listField (the reply's array),
-- request() (sends the request), fill(record, rect, index), countText(n)
function ScrollWindow.new(spec)
    return setmetatable({ spec = spec, records = {}, window = nil, wrapper = nil }, ScrollWindow)
end

local function find(window, path, type)
    return window.WindowRect:FindChildComponent(path, type)
end

function ScrollWindow:Open()
    local spec = self.spec
    local ui = CS.UISystem.NewUIManager.Instance
    if self.window and self.window.IsLoaded then
        ui:WindowToLayerTop(self.window)
        spec.request()
        return
    end
    GameNet.On(spec.replyId, function(bytes)
        local reply = GameNet.Decode(spec.replyType, bytes)
        if reply then
            self:Show(reply[spec.listField])
        end
    end)
    self.window = ui:ShowWindow(spec.window, function(window)
        ui:WindowToLayerTop(window)
        ui:SetDirty()
        self.wrapper = find(window, spec.view, CS.ScrollViewWrapper)
        self.wrapper:Init(false, function(index, rect)
            spec.fill(self.records[index + 1], rect, index)
        end)
        self.wrapper.tweenFinishCallback = function()
            CS.LLog.LogGreen("[demo] " .. spec.window .. " shows " .. #self.records)
        end
        CS.UIEventListener.Get(window.WindowRect:FindChildBFS("CloseBtn")).onClick = function()
            self:Close()
        end
        self:Show(nil)
        spec.request()
    end)
end

-- Shows the records of a reply (nil keeps the ones there are); the view starts over with the enter animation.
function ScrollWindow:Show(records)
    if records then
        self.records = records
    end
    if not (self.wrapper and self.window.IsLoaded) then
        return
    end
    find(self.window, "Panel/Count", CS.Engine.UI.Text).Content = self.spec.countText(#self.records)
    self.wrapper:SetScrollViewCount(#self.records, true, true, records ~= nil)
end

function ScrollWindow:Close()
    if self.window then
        CS.UISystem.NewUIManager.Instance:DestroyWindow(self.window)
    end
    self.window, self.wrapper = nil, nil
end

return ScrollWindow
