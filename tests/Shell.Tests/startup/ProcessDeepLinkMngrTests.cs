/*
 * Checks the component that holds the latest deep link: its value with and without a launch link,
 * its replacement by later links, and its single instance. Links posted to the host arrive with
 * the next Step.
 */
using Engine.Core;

namespace Shell.Tests.startup;

public sealed class ProcessDeepLinkMngrTests : IDisposable
{
    private readonly StartupScreen _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Without_a_launch_link_it_holds_none_and_later_links_replace_it()
    {
        _app.Launch();

        var holder = ProcessDeepLinkMngr.Instance!;
        Assert.Equal("[None]", holder.deeplinkURL);
        // Living in the persistent scene lets the holder outlast scene changes.
        Assert.Equal(SceneManager.PersistentSceneName, holder.SceneObject.Scene.Name);

        _app.T.Host.PostDeepLink("mjxxl://invite?code=42");
        _app.T.Step();

        Assert.Equal("mjxxl://invite?code=42", holder.deeplinkURL);
        Assert.Contains(">>>>>>>>>>>>>>>>>>onDeepLink:mjxxl://invite?code=42", _app.Log);
    }

    [Fact]
    public void A_launch_link_is_logged_and_a_second_holder_destroys_itself()
    {
        // Must precede Launch, since the holder looks at the launch link as it starts.
        Application.SetLaunchUrl("mjxxl://open");
        _app.Launch();
        var first = ProcessDeepLinkMngr.Instance!;

        var second = new SceneObject("Another").AddComponent<ProcessDeepLinkMngr>();
        _app.T.Step();

        Assert.Contains("AbsoluteURL: mjxxl://open", _app.Log);
        Assert.Null(first.deeplinkURL);
        Assert.False(second.IsAlive());
        Assert.Same(first, ProcessDeepLinkMngr.Instance);
    }
}
