-- The demo's game-server session: connect, guest login, keep-alive ping, reconnect and re-login.
-- The shared ClientNetwork pumps received messages on the main thread; this module only reacts to them.
local pb = require "pb"
local Ids = require "luaScripts/net/ProtoIds.lua"

local GameNet = {}

local GUEST_LOGIN = 1
local ATTR_UID, ATTR_NAME, ATTR_GOLD = 1, 2, 3
local PING_INTERVAL = 5
local RECONNECT_FIRST, RECONNECT_MAX = 1, 30

local state = {
    wanted = false,      -- the player asked to be online
    connected = false,   -- the key frame arrived: frames are encrypted from here on
    token = nil,
    uid = nil,           -- kept across reconnects, so a re-login is the same guest
    name = nil,
    gold = nil,
    sincePing = 0,
    reconnectIn = nil,
    reconnectDelay = RECONNECT_FIRST,
    onLoggedIn = nil,
    lastPong = nil,
    connects = 0,
}
GameNet.state = state

local function log(text)
    CS.LLog.LogGreen("[demo] " .. text)
end

-- A frame that does not decode (a damaged or hostile one) is logged and skipped, never raised into the pump.
local function decode(typeName, bytes)
    local message, err = pb.decode(typeName, bytes)
    if message == nil then
        log("dropped a " .. typeName .. " that does not decode: " .. tostring(err))
    end
    return message
end
GameNet.Decode = decode

local function send(id, typeName, message)
    local bytes = message and pb.encode(typeName, message) or ""
    CS.LuaProtobufBridge.Send(id, bytes)
end

local function scheduleReconnect(why)
    state.connected = false
    state.token = nil
    if not state.wanted or state.reconnectIn then
        return
    end
    log("connection lost (" .. tostring(why) .. "), reconnecting in " .. state.reconnectDelay .. " s")
    state.reconnectIn = state.reconnectDelay
    state.reconnectDelay = math.min(state.reconnectDelay * 2, RECONNECT_MAX)
end

local function sendLogin()
    local settings = CS.SDKConfigSO.GetSO()
    send(Ids.cs_login, "network.cs_login", {
        type = GUEST_LOGIN,
        uid = state.uid or "",
        channel = tostring(settings.Current.quDaoID),
        sys_type = "desktop",
    })
end

local function onAttr(message)
    if message.type == ATTR_UID then
        state.uid = CS.LuaHelper.ConvertAttr("string", message.value)
        if state.token then
            state.reconnectDelay = RECONNECT_FIRST
            log("logged in as " .. state.uid)
            if state.onLoggedIn then
                state.onLoggedIn(state)
            end
        end
    elseif message.type == ATTR_NAME then
        state.name = CS.LuaHelper.ConvertAttr("string", message.value)
    elseif message.type == ATTR_GOLD then
        state.gold = CS.LuaHelper.ConvertAttr("float64", message.value)
    end
    if GameNet.onAttrChanged then
        GameNet.onAttrChanged(state)
    end
end

local handlers = {
    [Ids.sc_pong] = function(bytes)
        local pong = decode("network.sc_pong", bytes)
        if pong then
            state.lastPong = pong.time
        end
    end,
    [Ids.sc_login_token] = function(bytes)
        local login = decode("network.sc_login_token", bytes)
        if login then
            state.token = login.token
        end
    end,
    [Ids.sc_attr] = function(bytes)
        local attr = decode("network.sc_attr", bytes)
        if attr then
            onAttr(attr)
        end
    end,
    [Ids.sc_reward_list] = function(bytes)
        local list = decode("network.sc_reward_list", bytes)
        if not list then
            return
        end
        for _, reward in ipairs(list.rewards) do
            log("reward " .. reward.type .. " x " .. reward.num)
            if GameNet.onReward then
                GameNet.onReward(reward.type, reward.num)
            end
        end
    end,
    [Ids.sc_result] = function(bytes)
        local result = decode("network.sc_result", bytes)
        if result and result.result ~= 0 then
            log("request " .. result.id .. " failed with " .. result.result)
        end
    end,
    [Ids.sc_re_login] = function()
        sendLogin()
    end,
}

-- Lets a view handle one more reply; a later call for the same id replaces the handler.
function GameNet.On(id, handler)
    handlers[id] = handler
end

-- Sends one message (the name is the message's full protobuf type).
function GameNet.Send(id, typeName, message)
    send(id, typeName, message)
end

local function onReceive(id, bytes)
    local handler = handlers[id]
    if handler then
        handler(bytes)
    end
end

local function connect()
    local net = CS.network.protobuf.ClientNetwork.Instance
    state.connects = state.connects + 1
    net:Connect(CS.SDKConfigSO.GetSO().WebSocketFullIP)
end

-- Sets the callbacks once; ClientNetwork keeps them for every later connection.
local function install()
    local net = CS.network.protobuf.ClientNetwork.Instance
    net.onConnect = function()
        state.sincePing = 0
    end
    net.onHandshakeReady = function()
        state.connected = true
        sendLogin()
    end
    net.onClose = function()
        scheduleReconnect("closed")
    end
    net.onException = function(message)
        scheduleReconnect(message)
    end
    CS.LuaProtobufBridge.ListenReceive(onReceive)
end

-- Sends a game message (id, "package.type", table) once the session is up; false while offline.
function GameNet.Send(id, typeName, message)
    if not (state.connected and state.token) then
        return false
    end
    send(id, typeName, message)
    return true
end

-- Adds a handler for a server message id; another module's handler for the same id is replaced.
function GameNet.On(id, handler)
    handlers[id] = handler
end

-- Goes online as a guest; onLoggedIn(state) runs after every successful login, re-logins included.
function GameNet.LoginAsGuest(onLoggedIn)
    state.onLoggedIn = onLoggedIn
    if state.wanted then
        return
    end
    state.wanted = true
    install()
    connect()
end

-- Called from LuaLoop with the frame's scaled delta time.
function GameNet.Tick(deltaTime)
    if state.reconnectIn then
        state.reconnectIn = state.reconnectIn - deltaTime
        if state.reconnectIn <= 0 then
            state.reconnectIn = nil
            CS.network.protobuf.ClientNetwork.Instance:CloseSocket()
            connect()
        end
        return
    end
    if state.connected and state.token then
        state.sincePing = state.sincePing + deltaTime
        if state.sincePing >= PING_INTERVAL then
            state.sincePing = 0
            send(Ids.cs_ping)
        end
    end
end

return GameNet
