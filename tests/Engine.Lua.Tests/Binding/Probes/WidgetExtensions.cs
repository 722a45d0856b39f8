/*
 * Offers extension methods that scripts can call on a widget with a colon, like its own members.
 */
namespace Engine.Lua.Tests.Binding.Probes;

[ScriptVisible]
public static class WidgetExtensions
{
    public static string Shout(this Widget widget, string text) => widget.Name + ": " + text.ToUpperInvariant() + "!";

    public static int CounterPlus(this Widget widget, int add = 1) => widget.Counter + add;
}
