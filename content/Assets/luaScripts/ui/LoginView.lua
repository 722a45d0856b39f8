-- The login window; its table is bound to the window object as a script component.
local GameNet = require "luaScripts/net/GameNet.lua"
local LobbyView = require "luaScripts/ui/LobbyView.lua"

local LoginView = {}
LoginView.__index = LoginView

local COMPONENT_ID = 1

function LoginView.Show()
    local ui = CS.UISystem.NewUIManager.Instance
    ui:ShowWindow("LoginWindow", function(window)
        ui:WindowToLayerTop(window)
        ui:SetDirty()
        local view = setmetatable({ window = window }, LoginView)
        CS.LuaComponentMgr.CreateOrGet(window.WindowObject):AddLuaComponent(COMPONENT_ID, view)
    end)
end

function LoginView:Awake()
    CS.LLog.LogGreen("[demo] LoginView Awake")
    -- On a phone the WeChat login's answer comes back as an SDK message.
    CS.UIEventListener.Get(self.window.WindowRect:FindChildBFS("WechatLoginBtn")).onClick = function()
        CS.LLog.LogGreen("[demo] 微信登录")
        CS.sdk.SDKManager.Instance:WeChatLogin()
    end
    local button = self.window.WindowRect:FindChildBFS("GuestLoginBtn")
    CS.UIEventListener.Get(button).onClick = function()
        CS.LLog.LogGreen("[demo] 游客登录")
        GameNet.onAttrChanged = LobbyView.Update
        GameNet.onReward = LobbyView.OnReward
        GameNet.LoginAsGuest(function(player)
            -- The first login replaces the login window by the lobby; a re-login only refreshes the lobby.
            if self.window.IsLoaded then
                CS.UISystem.NewUIManager.Instance:DestroyWindow(self.window)
            end
            LobbyView.Show(player)
        end)
    end
end

function LoginView:OnEnable()
    CS.LLog.LogGreen("[demo] LoginView OnEnable")
end

function LoginView:OnDisable()
    CS.LLog.LogGreen("[demo] LoginView OnDisable")
end

function LoginView:OnDestroy()
    CS.LLog.LogGreen("[demo] LoginView OnDestroy")
end

return LoginView
