-- Script-side timers, advanced by LuaLoop with the frame's scaled delta time.
local Timer = {}
local timers = {}

function Timer.Every(interval, callback)
    local timer = { interval = interval, elapsed = 0, count = 0, callback = callback }
    timers[#timers + 1] = timer
    return timer
end

function Timer.Tick(deltaTime)
    for _, timer in ipairs(timers) do
        timer.elapsed = timer.elapsed + deltaTime
        while timer.elapsed >= timer.interval do
            timer.elapsed = timer.elapsed - timer.interval
            timer.count = timer.count + 1
            timer.callback(timer.count)
        end
    end
end

return Timer
