-- The lobby's gold counter: shows the gold the server reports and rolls up by each gold reward it sends.
local GoldCounter = {}

local REWARD_GOLD = 3

local counter = nil   -- the LabelRunning of the lobby's amount label, once the lobby is loaded
local gold = nil      -- the last gold the server reported
local rewarded = 0    -- gold rewards not rolled yet (they may arrive before the lobby is loaded)

local function refresh()
    if counter == nil or gold == nil then
        return
    end
    if rewarded > 0 then
        -- Show the gold before the reward, then roll up to the total.
        counter:SetValue(gold - rewarded, true)
        counter:AddValue(rewarded, false)
        rewarded = 0
    elseif counter:GetValue() ~= gold then
        counter:SetValue(gold, true)
    end
end

function GoldCounter.Attach(window)
    local label = window.WindowRect:FindChildComponent("TopBar/Coin/Amount", CS.Engine.UI.Text)
    counter = CS.LabelRunning.GetRunningScript(label)
    refresh()
end

function GoldCounter.SetGold(value)
    gold = math.floor(value)
    refresh()
end

function GoldCounter.OnReward(type, num)
    if type == REWARD_GOLD then
        CS.LLog.LogGreen("[demo] gold reward " .. math.floor(num))
        rewarded = rewarded + math.floor(num)
        refresh()
    end
end

return GoldCounter
