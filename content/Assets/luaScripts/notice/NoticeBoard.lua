-- The lobby's notice board: its notices (JSON) and banner (an image) come from the content server over HTTP.
local json = require "rapidjson"

local NoticeBoard = {}

-- What has arrived so far; the window shows it whenever it is loaded.
local state = { notices = nil, banner = nil, error = nil }
NoticeBoard.state = state

local window = nil
local pending = {}

-- The content server's root for the settings' URL mode (1 is Release).
local function serverRoot()
    local settings = CS.SDKConfigSO.GetSO()
    return settings.mode == 1 and settings.downloadUrl or settings.debugDownloadUrl
end

local function refresh()
    if window == nil or not window.IsLoaded then
        return
    end
    local text = "公告加载中……"
    if state.error then
        text = "公告加载失败：" .. state.error
    elseif state.notices then
        local lines = {}
        for _, notice in ipairs(state.notices) do
            lines[#lines + 1] = "【" .. notice.title .. "】" .. notice.text
        end
        text = table.concat(lines, "\n\n")
    end
    window.WindowRect:FindChildComponent("Panel/Content", CS.Engine.UI.Text).Content = text
    if state.banner then
        window.WindowRect:FindChildComponent("Panel/Banner", CS.Engine.UI.Image).Sprite = state.banner
    end
end

-- One request: the wrapper delivers one result and then disposes itself; Close disposes the ones still out.
local function request(url, onResult)
    local wrapper
    wrapper = CS.HttpWrapper.Create(url, function(result)
        pending[wrapper] = nil
        onResult(result)
        refresh()
    end)
    pending[wrapper] = true
    return wrapper
end

local function loadBanner(root, path)
    request(root .. path, function(result)
        if result.state == CS.HttpResultState.Finished then
            state.banner = result.sprite
            CS.LLog.LogGreen("[demo] notice banner " .. result.texture.Name)
        else
            CS.LLog.LogGreen("[demo] notice banner failed: " .. result.error)
        end
    end):GetTexture()
end

function NoticeBoard.Load()
    local root = serverRoot()
    request(root .. "api/notices.json", function(result)
        if result.state ~= CS.HttpResultState.Finished then
            state.error = result.error
            CS.LLog.LogGreen("[demo] notices failed: " .. result.error)
            return
        end
        local ok, data = pcall(json.decode, result.text)
        if not ok or type(data) ~= "table" or type(data.notices) ~= "table" then
            state.error = "公告格式不对"
            return
        end
        state.notices = data.notices
        CS.LLog.LogGreen("[demo] notices " .. #data.notices)
        if type(data.image) == "string" then
            loadBanner(root, data.image)
        end
    end):Get()
end

-- Opens the board over the lobby once and loads its content.
function NoticeBoard.Show()
    if window then
        return
    end
    local ui = CS.UISystem.NewUIManager.Instance
    window = ui:ShowWindow("NoticeWindow", function(loaded)
        ui:WindowToLayerTop(loaded)
        ui:SetDirty()
        CS.UIEventListener.Get(loaded.WindowRect:FindChildBFS("CloseBtn")).onClick = NoticeBoard.Close
        refresh()
        CS.LLog.LogGreen("[demo] notice board shown")
    end)
    NoticeBoard.Load()
end

-- Closes the board; requests still out are cancelled and deliver nothing.
function NoticeBoard.Close()
    for wrapper in pairs(pending) do
        wrapper:Dispose()
    end
    pending = {}
    if window then
        CS.UISystem.NewUIManager.Instance:DestroyWindow(window)
        window = nil
    end
end

return NoticeBoard
