using System.Runtime.InteropServices;
using Engine.Lua.Interop;

// In the root namespace: a namespace named Interop here would hide Engine.Lua.Interop from the other tests.
namespace Engine.Lua.Tests;

/// <summary>The interpreter's allocator: small blocks from per-interpreter free lists, large ones from malloc.</summary>
public sealed class LuaAllocatorTests : IDisposable
{
    private readonly IntPtr _pool;

    public LuaAllocatorTests()
    {
        using (new LuaVm())
        {
            // The first VM loads the natives.
        }
        _pool = LuaTrampoline.CreatePool();
    }

    public void Dispose() => LuaTrampoline.DestroyPool(_pool);

    [Fact]
    public void ResizesAcrossThePoolsLimitKeepTheContents()
    {
        // Sizes in the same class, a bigger class, malloc, malloc again, back into the pool, a smaller class.
        var sizes = new[] { 24, 30, 100, 200, 5000, 40, 16 };
        var block = Resize(IntPtr.Zero, 0, sizes[0]);
        Fill(block, sizes[0]);
        for (var i = 1; i < sizes.Length; i++)
        {
            var moved = Resize(block, sizes[i - 1], sizes[i]);
            Assert.NotEqual(IntPtr.Zero, moved);
            Check(moved, Math.Min(sizes[i - 1], sizes[i]), sizes[i - 1]);
            Fill(moved, sizes[i]);
            block = moved;
        }
        Assert.Equal(IntPtr.Zero, Resize(block, sizes[^1], 0));
    }

    [Fact]
    public void FreedSmallBlocksAreReusedBeforeTheChunksGrow()
    {
        var first = Enumerable.Range(0, 5000).Select(_ => Resize(IntPtr.Zero, 0, 56)).ToList();
        foreach (var block in first)
        {
            Resize(block, 56, 0);
        }
        // 56 and 64 share a class: the second round gets the very same blocks back.
        var second = Enumerable.Range(0, 5000).Select(_ => Resize(IntPtr.Zero, 0, 64)).ToList();
        Assert.Equal(first.ToHashSet(), second.ToHashSet());
        Assert.All(second, b => Assert.Equal(0, (long)b % 16));
        foreach (var block in second)
        {
            Resize(block, 64, 0);
        }
    }

    [Fact]
    public void ScriptsThatGrowAndDropTablesAndStringsSeeTheirOwnData()
    {
        using var vm = new LuaVm();
        var result = vm.DoString(@"
            local bad = 0
            for n = 1, 300 do
              local t, s = {}, string.rep('ab', n) .. n
              for i = 1, n do t[i] = i * 3 end
              for i = 1, n do t['k' .. i] = i end
              local sum = 0
              for i = 1, n do sum = sum + t[i] + t['k' .. i] end
              if sum ~= 2 * n * (n + 1) or s ~= string.rep('ab', n) .. n then bad = bad + 1 end
              for i = n, 1, -1 do t[i] = nil t['k' .. i] = nil end
              if n % 50 == 0 then collectgarbage() end
            end
            local co = coroutine.wrap(function(x) while true do x = coroutine.yield(x .. '!') end end)
            return bad, co('a'), co('b')");
        Assert.Equal(new object?[] { 0L, "a!", "b!" }, result);
    }

    // A new block's old size is the kind of object (7: userdata), as Lua passes it.
    private IntPtr Resize(IntPtr block, int oldSize, int newSize) =>
        LuaTrampoline.Allocator(_pool, block, (UIntPtr)(block == IntPtr.Zero ? 7 : oldSize), (UIntPtr)newSize);

    private static byte Pattern(int i, int filledFor) => (byte)(i * 7 + filledFor);

    private static void Fill(IntPtr block, int size)
    {
        for (var i = 0; i < size; i++)
        {
            Marshal.WriteByte(block, i, Pattern(i, size));
        }
    }

    private static void Check(IntPtr block, int count, int filledFor)
    {
        for (var i = 0; i < count; i++)
        {
            Assert.True(Marshal.ReadByte(block, i) == Pattern(i, filledFor), $"byte {i} changed in the resize from {filledFor}");
        }
    }
}
