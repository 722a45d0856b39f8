/*
 * Checks that the console sink writes each log entry as one physical line. The writer's line
 * ending is fixed to "\n", so the expected text is the same on every platform.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class StdoutConsoleSinkTests
{
    [Theory]
    [InlineData("one line", "[I] one line")]
    [InlineData("a\nb\nc", "[I] a ⏎ b ⏎ c")]
    [InlineData("a\r\nb\rc", "[I] a ⏎ b ⏎ c")]
    [InlineData("ends with a break\n", "[I] ends with a break ⏎ ")]
    public void Every_entry_is_one_line_with_its_breaks_marked(string message, string expected)
    {
        var writer = new StringWriter { NewLine = "\n" };
        new StdoutConsoleSink(writer).Write(LogType.Log, message, string.Empty);
        Assert.Equal(expected + "\n", writer.ToString());
    }

    [Fact]
    public void An_exception_keeps_its_stack_trace_on_the_same_line()
    {
        var writer = new StringWriter { NewLine = "\n" };
        var sink = new StdoutConsoleSink(writer);
        // The trace's final break disappears instead of leaving a trailing mark, unlike a break
        // that ends a message. The warning's trace is dropped altogether.
        sink.Write(LogType.Exception, "boom", "   at A()\n   at B()\n");
        sink.Write(LogType.Warning, "next", "ignored for warnings");
        Assert.Equal("[E] boom ⏎    at A() ⏎    at B()\n[W] next\n", writer.ToString());
    }
}
