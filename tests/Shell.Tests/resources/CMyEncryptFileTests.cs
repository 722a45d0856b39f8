/*
 * Tests the marker layer: six bytes "KeLvan" followed by the data combined by XOR with a 128-byte
 * table. The table is drawn from the engine's seeded random generator at the first construction
 * and then shared by later instances, so a test must set its keys before it creates a
 * CMyEncryptFile. TableOf reads the table back through Encrypt, and ReferenceTable redraws it for
 * comparison. Both the table and the generator are shared state, which is why tests reset or
 * reseed them.
 */
using System.Text;
using Game.Encryption;
using EngineRandom = Engine.Core.Random;

namespace Shell.Tests.Resources;

public sealed class CMyEncryptFileTests : LayerTestBase
{
    private static readonly byte[] MarkerBytes = "KeLvan"u8.ToArray();

    /// <summary>
    /// Without the reset, a table left by an earlier test would be reused and the seed chosen by a
    /// test would have no effect.
    /// </summary>
    public CMyEncryptFileTests() => CMyEncryptFile.ResetTable();

    [Theory]
    [InlineData(MarkerSeed)]
    [InlineData(0)]
    [InlineData(-123456789)]
    [InlineData(int.MaxValue)]
    public void TheTableIsDrawnFromTheSeededGeneratorAndNeverHolds255(int seed)
    {
        // The seed must be set before the construction in the next step, which draws the table.
        UseKeys(seed);

        var table = TableOf(new CMyEncryptFile());

        Assert.Equal(ReferenceTable(seed), table);
        // The upper bound of the integer Range is exclusive, so draws run from 0 to 254.
        Assert.DoesNotContain((byte)255, table);
    }

    [Fact]
    public void TheTableStartsWithTheValuesTheBuildSideComputes()
    {
        // Computed outside .NET from the generator's documented algorithm, seed 12345.
        UseKeys(12345);

        // ReferenceTable uses the same generator as the code under test and would follow a change
        // in it; fixed values do not.
        Assert.Equal(new byte[] { 126, 191, 14, 25, 174, 1, 14, 25 }, TableOf(new CMyEncryptFile())[..8]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(129)]
    [InlineData(1000)]
    public void MarkingMatchesTheDefinitionAndRoundTrips(int length)
    {
        // Lengths 127, 128 and 129 lie around the table size; 129 is the first of them that needs
        // more bytes than the table has.
        var plain = Pattern(length);
        var file = new CMyEncryptFile();

        var marked = file.Encrypt(plain, length)!;

        Assert.Equal(MarkerBytes, marked[..6]);
        Assert.Equal(XorReference(plain, ReferenceTable(MarkerSeed)), marked[6..]);
        Assert.Equal(plain, file.Decrypt(marked, marked.Length));
    }

    [Fact]
    public void OnlyTheGivenSizeIsUsed()
    {
        var file = new CMyEncryptFile();
        var marked = file.Encrypt(Pattern(50), 50)!;
        var withTrailer = marked.Concat(new byte[] { 9, 9, 9 }).ToArray();

        // 50 data bytes plus the 6 of the marker; the other 30 bytes of the input are ignored.
        Assert.Equal(56, file.Encrypt(Pattern(80), 50)!.Length);
        Assert.Equal(Pattern(50), file.Decrypt(withTrailer, marked.Length));
    }

    [Fact]
    public void DecryptDoesNotLookAtTheMarker()
    {
        var file = new CMyEncryptFile();
        var marked = file.Encrypt(Pattern(20), 20)!;
        "XXXXXX"u8.CopyTo(marked);

        // Callers must test for the marker themselves, since Decrypt drops the first six bytes
        // whatever they are.
        Assert.Equal(Pattern(20), file.Decrypt(marked, marked.Length));
    }

    // Both layers on one script, removed the way the resource manager and the script loader do.
    [Theory]
    [InlineData("print('hi')", true)]
    [InlineData("x=1234", true)]
    [InlineData("x=123", false)]
    public void AScriptCarryingBothLayersComesBackWhenTheMarkerTestAcceptsIt(string script, bool recognised)
    {
        var plain = Encoding.UTF8.GetBytes(script);
        // The marker layer goes on first and the simple layer around it, so they come off in
        // reverse order.
        var stored = new SimpleEncryptionService().EncryptData(new CMyEncryptFile().Encrypt(plain, plain.Length)!);

        var raw = SimpleEncryptionService.DecryptData(stored);

        // 6 marker bytes + the script: fewer than 12 in all is not taken for a marked script.
        Assert.Equal(recognised, UtilTools.ArrayHeadIsKeLvan(raw));
        Assert.Equal(MarkerBytes, raw[..6]);
        if (recognised)
        {
            // "x=1234" gives 6 + 6 = 12 bytes and is accepted; "x=123" gives 11 and is not,
            // although its marker is intact.
            Assert.Equal(plain, new CMyEncryptFile().Decrypt(raw, raw.Length));
        }
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 0)]
    [InlineData(true, -1)]
    public void AbsentDataOrNoSizeGivesNull(bool present, int size)
    {
        var file = new CMyEncryptFile();
        var data = present ? Pattern(10) : null;

        Assert.Null(file.Decrypt(data, size));
        Assert.Null(file.Encrypt(data, size));
    }

    [Fact]
    public void TheFirstConstructionLeavesTheGeneratorSeededAnd128DrawsOn()
    {
        // Works out the expected state by hand: seed, then one draw for each of the 128 table
        // entries.
        EngineRandom.InitState(MarkerSeed);
        for (var i = 0; i < 128; i++)
        {
            EngineRandom.Range(0, 255);
        }
        var expected = EngineRandom.State;
        // Moves the generator away from the expected state, so the test passes only if the
        // construction seeds it again.
        EngineRandom.InitState(999);

        _ = new CMyEncryptFile();

        Assert.Equal(expected, EngineRandom.State);
    }

    [Fact]
    public void LaterConstructionsReuseTheTableAndLeaveTheGeneratorAlone()
    {
        var first = TableOf(new CMyEncryptFile());
        // Another seed would give another table, so an equal one shows that it was not drawn
        // again.
        UseKeys(MarkerSeed + 1);
        EngineRandom.InitState(999);
        var before = EngineRandom.State;

        var second = TableOf(new CMyEncryptFile());

        Assert.Equal(before, EngineRandom.State);
        Assert.Equal(first, second);
    }

    // Marking 128 zero bytes yields the table itself.
    private static byte[] TableOf(CMyEncryptFile file) => file.Encrypt(new byte[128], 128)![6..];

    private static byte[] ReferenceTable(int seed)
    {
        EngineRandom.InitState(seed);
        // One draw per entry, in index order; the cast to byte loses nothing because draws stay
        // below 255.
        var table = Enumerable.Range(0, 128).Select(_ => (byte)EngineRandom.Range(0, 255)).ToArray();
        // Keeps the seed used here from carrying over into later draws.
        EngineRandom.Reset();
        return table;
    }
}
