/*
 * Groups the outcome of a round in one contract: scalar amounts, a packed int array and a list of
 * nested bingo_obj records. The array and the list differ when nothing arrives: the array stays
 * null, the list is empty.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_fruit_game_result"/>. Result of a fruit game round.</summary>
[ProtoContract]
public sealed class sc_fruit_game_result : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>One winning line and its match count.</summary>
    [ProtoContract]
    public sealed class bingo_obj : IExtensible
    {
        private IExtension? _extensionData;

        [ProtoMember(1)]
        public int line { get; set; }

        [ProtoMember(2)]
        public int count { get; set; }

        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
    }

    [ProtoMember(1)]
    public int type { get; set; }

    [ProtoMember(2)]
    public long gold { get; set; }

    [ProtoMember(3)]
    public long get_jackpot { get; set; }

    /// <summary>
    /// Packed values share one tag and length: 3 and 5 travel as 22 02 03 05. Check for null before
    /// indexing.
    /// </summary>
    [ProtoMember(4, IsPacked = true)]
    public int[]? fruits { get; set; }

    [ProtoMember(5)]
    public List<bingo_obj> bingo { get; set; } = new();

    [ProtoMember(6)]
    public int red_packet { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
