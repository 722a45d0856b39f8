-- What the game does as soon as it leads: keep the player's consent, read the build settings and the content
-- version, and listen to the phone's SDK messages.
local Launch = {}

local function log(text)
    CS.LLog.LogGreen("[demo] " .. text)
end

-- The shell only reads the consent; storing it is the game's, so the next start skips the tip.
function Launch.StoreConsent()
    local prefs = CS.Engine.Core.Preferences
    local key = CS.PrefsKey.AgreeCheckKey
    if prefs.GetInt(key, 0) ~= 1 then
        prefs.SetInt(key, 1)
        prefs.Save()
        log("consent stored under " .. key)
    end
end

function Launch.ReportBuild()
    local settings = CS.SDKConfigSO.GetSO()
    local version = CS.VersionService.CurrentVersion
    log(string.format("build: run mode %d, url mode %d, channel kind %d, channel %d, content %s, label %s",
        settings.runMode, settings.mode, settings.quDaoType, settings.Current.quDaoID, tostring(version),
        tostring(CS.VersionUpdateMono.VersionStr)))
    if version < CS.VersionData.Parse("1.0.1") then
        log("content is the built-in version")
    end
end

-- Every message of the phone's activity arrives here; payloads may carry login codes, so only names are logged.
function Launch.ListenToSdk(handlers)
    local sdk = CS.sdk.SDKManager.Instance
    sdk.onSDKListner = function(name, payload)
        log("SDK message " .. name .. " (" .. #payload .. " bytes)")
        local handler = handlers[name]
        if handler then
            handler(payload)
        end
    end
    -- The device id is the login's; asking for it also tells a stand-in phone that the game is listening.
    local device = sdk:GetOAID()
    log("device id " .. ((device ~= nil and device ~= "") and "known" or "unknown"))
end

return Launch
