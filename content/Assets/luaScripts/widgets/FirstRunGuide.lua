-- The first-run guide: darkens the lobby and circles its start button; the player's tap on the button ends it,
-- and a stored flag keeps it from showing again on later runs.
local FirstRunGuide = {}

local HOLE_RADIUS = 300
local HOLE_SECONDS = 0.6
local DONE_KEY = "demo_first_run_guide_done"

local shown = false

local function markDone()
    local prefs = CS.Engine.Core.Preferences
    prefs.SetInt(DONE_KEY, 1)
    prefs.Save()
end

function FirstRunGuide.Show(lobby)
    if shown or CS.Engine.Core.Preferences.GetInt(DONE_KEY, 0) == 1 then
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
            markDone()
            CS.LLog.LogGreen("[demo] guide done")
            if previous then
                previous()
            end
        end
    end)
end

return FirstRunGuide
