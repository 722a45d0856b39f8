/*
 * Checks VersionData: parsing dotted text, ordering and equality, operators with an absent
 * operand, hash and text form. Only the second and third pieces count, as Major and Minor, so
 * 1.2.3 equals 9.2.3. Text with fewer than three pieces gives the shared VersionData.Empty.
 */
namespace Shell.Tests.hotupdate;

public sealed class VersionDataTests
{
    [Theory]
    [InlineData("1.2.3", 2, 3)]
    [InlineData("9.2.3", 2, 3)]
    [InlineData("1.2.3.4", 2, 3)]
    [InlineData("1.x.3", 0, 3)]
    [InlineData(" 1 . +4 . -2 ", 4, -2)]
    [InlineData("1..5", 0, 5)]
    [InlineData("1.99999999999.2", 0, 2)]
    [InlineData("1.2.", 2, 0)]
    public void Parse_reads_the_second_and_third_pieces_and_ignores_the_rest(string text, int major, int minor)
    {
        var version = VersionData.Parse(text);

        // A piece that is no valid int becomes 0 without affecting the other: 1.x.3 gives (0, 3),
        // and 99999999999 is beyond the int range, so it gives 0 too. Signs and surrounding spaces
        // are accepted.
        Assert.Equal((major, minor), (version.Major, version.Minor));
        Assert.NotSame(VersionData.Empty, version);
        Assert.False(version.IsEmpty);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("2.7")]
    [InlineData("1")]
    [InlineData("abc")]
    public void Text_without_three_pieces_parses_to_the_one_empty_instance(string? text)
    {
        Assert.Same(VersionData.Empty, VersionData.Parse(text));
        // TryParse returns true even for null and abc, so only the result shows that no version
        // was read.
        Assert.True(VersionData.TryParse(text, out var result));
        Assert.Same(VersionData.Empty, result);
        Assert.Equal("1.0.0", result.ToString());
    }

    [Theory]
    [InlineData("1.2.10", "1.2.9", 1)]
    [InlineData("1.3.0", "1.2.99", 1)]
    [InlineData("1.2.3", "9.2.3", 0)]
    [InlineData("1.0.1", "1.1.0", -1)]
    public void Versions_compare_by_major_then_minor_as_numbers(string left, string right, int expected)
    {
        var a = VersionData.Parse(left);
        var b = VersionData.Parse(right);

        Assert.Equal(expected, a.CompareTo(b));
        // Negating works because CompareTo is expected to give exactly -1, 0 or 1.
        Assert.Equal(-expected, b.CompareTo(a));
        Assert.Equal(expected < 0, a < b);
        Assert.Equal(expected > 0, a > b);
        Assert.Equal(expected <= 0, a <= b);
        Assert.Equal(expected >= 0, a >= b);
        Assert.Equal(expected == 0, a == b);
        Assert.Equal(expected != 0, a != b);
        Assert.Equal(expected == 0, a.Equals((object)b));
    }

    [Fact]
    public void An_absent_left_operand_follows_its_own_rules_and_an_absent_right_one_is_an_error()
    {
        VersionData? none = null;
        var v = new VersionData(1, 0);

        // With null on the left, both <= and >= hold while < and > do not, so <= cannot be
        // rewritten as "less or equal by value".
        Assert.True(none <= v);
        Assert.True(none >= v);
        Assert.False(none < v);
        Assert.False(none > v);
        Assert.True(none == null);
        Assert.False(none == v);
        Assert.True(v != none);
        Assert.False(v.Equals(none));
        // Ordering against null on the right throws, whereas the equality checks above accept it.
        Assert.Throws<ArgumentNullException>(() => v < none);
        Assert.Throws<ArgumentNullException>(() => v.CompareTo(null!));
    }

    [Fact]
    public void Empty_equals_parsed_1_0_0_by_value_and_the_hash_follows_the_numbers()
    {
        Assert.True(VersionData.Parse("1.0.0") == VersionData.Empty);
        Assert.True(VersionData.Empty == VersionData.Parse(""));
        Assert.Equal(507408, VersionData.Empty.GetHashCode());
        // Major is weighted by 31 and added to the base with Minor: 507408 + 93 + 12 = 507513.
        Assert.Equal(507408 + 31 * 3 + 12, new VersionData(3, 12).GetHashCode());
        Assert.Equal("1.3.12", new VersionData(3, 12).ToString());
        // The product exceeds the int range and must wrap around; without unchecked, this constant
        // expression would not compile.
        Assert.Equal(unchecked(507408 + 31 * int.MaxValue + 1), new VersionData(int.MaxValue, 1).GetHashCode());
    }
}
