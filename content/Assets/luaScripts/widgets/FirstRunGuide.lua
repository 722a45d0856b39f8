-- The first-run guide: darkens the lobby and circles its start button; the player's tap on the button ends it.
local FirstRunGuide = {}

local HOLE_RADIUS = 300
local HOLE_SECONDS = 0.6

local shown = false

function FirstRunGuide.Show(lobby)
    if shown then
        return
    end
    shown = true
    local ui = CS.UISystem.NewUIManager.Instance
    local button = lobby.WindowRect:FindChildBFS("StartBtn")
    ui:ShowWindow("GuideWindow", function(window)
        ui:WindowToLayerTop(window)
        ui:SetDirty()
        local guide = window.WindowRect:FindChildComponent("Mask", CS.GuideController)
        guide:TweenGuidCircle(button, HOLE_RADIUS, HOLE_SECONDS)
        CS.LLog.LogGreen("[demo] guide shown")
        -- Touches inside the hole pass through the mask to the button.
        local listener = CS.UIEventListener.Get(button)
        local previous = listener.onClick
        listener.onClick = function()
            listener.onClick = previous
            ui:DestroyWindow(window)
            CS.LLog.LogGreen("[demo] guide done")
            if previous then
                previous()
            end
        end
    end)
end

return FirstRunGuide
