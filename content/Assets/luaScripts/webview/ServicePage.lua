-- The customer-service page of the downloaded configuration, shown in a web view window.
local ServicePage = {}

local window = nil
local web = nil

local function status(text)
    if window ~= nil and window.IsLoaded then
        window.WindowRect:FindChildComponent("TopBar/Status", CS.Engine.UI.Text).Content = text
    end
end

function ServicePage.Close()
    if web ~= nil then
        web:Dispose()
        web = nil
    end
    if window ~= nil then
        CS.UISystem.NewUIManager.Instance:DestroyWindow(window)
        window = nil
    end
end

local function onEvent(e)
    if e.EventType == CS.WebViewEventType.PageLoadFinished then
        status("")
        CS.LLog.LogGreen("[demo] service page shown: " .. tostring(e.Title))
    elseif e.EventType == CS.WebViewEventType.PageLoadFailed then
        status("页面加载失败：" .. tostring(e.NativeErrorCode))
    elseif e.EventType == CS.WebViewEventType.CloseRequested then
        ServicePage.Close()
    end
end

-- Opens the page named by the configuration's serviceUrl; a second call while it is open does nothing.
function ServicePage.Open()
    local url = CS.OtherConfigSo.GetSO().data.serviceUrl
    if url == nil or url == "" or window ~= nil then
        return
    end
    local ui = CS.UISystem.NewUIManager.Instance
    window = ui:ShowWindow("ServiceWindow", function(loaded)
        ui:WindowToLayerTop(loaded)
        ui:SetDirty()
        CS.UIEventListener.Get(loaded.WindowRect:FindChildBFS("CloseBtn")).onClick = ServicePage.Close
        status("加载中…")
        web = CS.WebViewWrapper.Create(onEvent)
        web.OnInitFinished = function()
            web:LoadUrl(url)
        end
        web:Init(loaded.WindowRect:FindChildBFS("Page").SceneObject)
    end)
end

return ServicePage
