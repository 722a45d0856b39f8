using App;
using Engine.Core;

namespace Window.Tests;

/// <summary>The shipped start-up and login window in the window: the game area whole and centred at any window shape.</summary>
[Collection(WindowCollection.Name)]
public sealed class LoginWindowShapeTests
{
    [Fact]
    public void The_login_window_stays_whole_and_centred_between_bars_and_follows_a_resize()
    {
        using var session = new WindowSession(540, 960);
        var options = AppOptions.Parse(["--pref", "LDMRVX_AgreeCheck=1"]);
        AppBoot.ApplyOptions(options);
        AppBoot.Boot(session.Test.Host, options);

        // Up once the scripts showed it and the anti-addiction notice above everything has faded out.
        for (var frame = 0; !session.Test.Console.Contains("[demo] LoginView OnEnable") || SceneObject.Find("FangChenMi").IsAlive(); frame++)
        {
            Assert.True(frame < 1200, "the login window was not up within 1200 frames");
            session.Step();
        }
        session.Step(30);
        GoldenImage.AssertMatches(session.Screenshot("login-540x960"), "login-540x960");

        session.Window.SetSize(960, 600);
        session.Step(3);
        GoldenImage.AssertMatches(session.Screenshot("login-960x600"), "login-960x600");
    }
}
