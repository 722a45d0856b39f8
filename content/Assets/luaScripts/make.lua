-- Entry script: loads the demo's modules and defines every global the host calls.
local json = require "rapidjson"
local pb = require "pb"
local Timer = require "luaScripts/common/Timer.lua"
local LoginView = require "luaScripts/ui/LoginView.lua"
local GameNet = require "luaScripts/net/GameNet.lua"
local Launch = require "luaScripts/app/Launch.lua"

local state = { special = nil, platform = nil, runMode = nil, protos = {}, focus = true, paused = false }
DemoState = state
DemoNet = GameNet.state

function SpecialVersion(value)
    state.special = value
end

function RegisterProto(bytes, name)
    assert(pb.load(bytes), "pb.load failed for " .. name)
    state.protos[#state.protos + 1] = name
end

function main()
    CS.LLog.LogGreen("[demo] main " .. json.encode(state.protos))
    local ui = CS.UISystem.NewUIManager.Instance
    if ui.UIRoot == nil then
        ui:Init({ 0, 1 }, { "NormalLayer", "TipLayer" })
    end
    -- Counts seconds: shows that the per-frame call arrives.
    Timer.Every(1, function(count)
        state.ticks = count
    end)
end

function LuaLoop(deltaTime)
    Timer.Tick(deltaTime)
    GameNet.Tick(deltaTime)
end

function LoginEnter()
    CS.LLog.LogGreen("[demo] LoginEnter")
    Launch.StoreConsent()
    Launch.ReportBuild()
    Launch.ListenToSdk({})
    LoginView.Show()
end

function Platform(value)
    state.platform = value
end

function RunMode(value)
    state.runMode = value
end

function OnApplicationFocus(hasFocus)
    state.focus = hasFocus
end

function OnApplicationPause(paused)
    state.paused = paused
end

-- The JSON body of an HttpWrapper's PostJson; a value JSON cannot hold raises, and the request ends in an error result.
function TableToJsonStr(t)
    return json.encode(t)
end
