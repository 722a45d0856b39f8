-- The tile board window: a spin asks the game server for a board result (cs_fighting → sc_general) and a reel
-- target (cs_lucky_draw → sc_lucky_draw); the board plays the result and the reel spins to the target.
local pb = require "pb"
local Ids = require "luaScripts/net/ProtoIds.lua"
local GameNet = require "luaScripts/net/GameNet.lua"

local BoardView = {}

local REEL_SECONDS = 2.5
local STATES = { [2] = "Step2", [3] = "Step2_Damage", [4] = "Step3" }

local window, board, reel = nil, nil, nil
local state = { spinning = false, spins = 0, reports = {}, reelTarget = nil, reward = 0 }
BoardView.state = state

local function find(path, type)
    return window.WindowRect:FindChildComponent(path, type)
end

local function status(text)
    find("Status", CS.Engine.UI.Text).Content = text
end

local function onAnimState(animState, index, text)
    state.reports[#state.reports + 1] = STATES[animState] or tostring(animState)
    if animState == CS.MaJiangAnimState.Step2_Damage then
        status(string.format("第 %d 次消除 %s", index + 1, text))
    elseif animState == CS.MaJiangAnimState.Step3 then
        state.spinning = false
        status(string.format("本局完成，奖励 %d", state.reward))
    end
end

local function onSpinResult(bytes)
    local reply = pb.decode("network.sc_general", bytes)
    if reply.id ~= Ids.cs_fighting or board == nil then
        return
    end
    local result = require("rapidjson").decode(reply.value)
    state.reward = 0
    for _, step in ipairs(result.animDataList or {}) do
        state.reward = state.reward + (step.totalReward or 0)
    end
    state.spins = state.spins + 1
    board:StartPlay(reply.value)
end

local function onReelTarget(bytes)
    local draw = pb.decode("network.sc_lucky_draw", bytes)
    local target, gold = draw.result[1], draw.param[1]
    if reel == nil or target == nil or reel.IsRunning then
        return
    end
    state.reelTarget = target
    reel:UpdateTuZiInfo(target, gold, reel:GetEleTransform(target):FindChildComponent("icon", CS.Engine.UI.Image).Sprite)
    reel:StartSpin(target, REEL_SECONDS)
end

local function spin()
    if state.spinning then
        return
    end
    if not GameNet.Send(Ids.cs_fighting, "network.cs_fighting", { level = 1, pay_type = 1 }) then
        status("未连接服务器")
        return
    end
    GameNet.Send(Ids.cs_lucky_draw, "network.cs_lucky_draw", { type = 1, times = 1 })
    state.spinning = true
    state.reports = {}
    status("旋转中…")
end

local function bind(loaded)
    window = loaded
    board = find("BoardMask/Board", CS.MaJiangAnimShow)
    reel = find("Strip", CS.ColumnManager)
    board.onAnimStateUpdate = onAnimState
    reel.onFinish = function()
        find("Reward", CS.Engine.UI.Text).Content = "转到第 " .. (reel.CurIndex + 1) .. " 格"
    end
    CS.UIEventListener.Get(window.WindowRect:FindChildBFS("SpinBtn")).onClick = spin
    CS.UIEventListener.Get(window.WindowRect:FindChildBFS("CloseBtn")).onClick = BoardView.Close
end

-- Opens the board window (once) on top of the lobby.
function BoardView.Show()
    GameNet.On(Ids.sc_general, onSpinResult)
    GameNet.On(Ids.sc_lucky_draw, onReelTarget)
    local ui = CS.UISystem.NewUIManager.Instance
    if window and window.IsLoaded then
        ui:WindowToLayerTop(window)
        ui:SetDirty()
        return
    end
    ui:ShowWindow("BoardWindow", function(loaded)
        ui:WindowToLayerTop(loaded)
        ui:SetDirty()
        bind(loaded)
        CS.LLog.LogGreen("[demo] board shown")
    end)
end

-- Spins at once (the lobby's demo start and tests use it).
BoardView.Spin = spin

function BoardView.Close()
    if window and window.IsLoaded then
        board:Cancel()
        CS.UISystem.NewUIManager.Instance:DestroyWindow(window)
    end
    window, board, reel = nil, nil, nil
    state.spinning = false
end

return BoardView
