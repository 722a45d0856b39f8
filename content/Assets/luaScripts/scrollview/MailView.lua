-- The mail window: every mail of the player in a recycling list (the server sends 200).
local Ids = require "luaScripts/net/ProtoIds.lua"
local GameNet = require "luaScripts/net/GameNet.lua"
local ScrollWindow = require "luaScripts/scrollview/ScrollWindow.lua"

local MAIL_LIST = 0
local GOLD = 3

local function text(rect, path, value)
    rect:FindChildComponent(path, CS.Engine.UI.Text).Content = value
end

local function fill(mail, rect)
    text(rect, "Title", mail.title)
    local gold = mail.award and mail.award[GOLD]
    text(rect, "Body", gold and string.format("附件：金币 ×%d", math.floor(gold)) or mail.content)
    text(rect, "Time", os.date("!%m-%d %H:%M", mail.time))
    text(rect, "State", mail.state == 1 and "已读" or "未读")
end

return ScrollWindow.new({
    window = "MailWindow",
    view = "Panel/MailList",
    replyId = Ids.sc_mail_all,
    replyType = "network.sc_mail_all",
    listField = "mail_list",
    request = function()
        GameNet.Send(Ids.cs_mail_operate, "network.cs_mail_operate", { type = MAIL_LIST })
    end,
    fill = fill,
    countText = function(n)
        return string.format("共 %d 封邮件", n)
    end,
})
