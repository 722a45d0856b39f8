/*
 * Checks the development server's spins twice: computed directly from 300 seeds, then requested
 * over a socket from a running server. Both ways the JSON goes through SpinResultReader, whose
 * Check returns null for a playable result. The board is a flat list of 42 cells, read here as six
 * columns of seven.
 */
using DevServer.Game;
using network;
using DevGameServer = DevServer.Game.GameServer;

namespace Tools.Tests.GameServer;

/// <summary>The dev server's spin results: playable by the board, and each step the board after the last one's clear.</summary>
public sealed class BoardSpinTests
{
    [Fact]
    public void Every_spin_is_a_result_the_board_plays_and_each_step_follows_from_the_clears_before_it()
    {
        var cascades = 0;
        for (var seed = 0; seed < 300; seed++)
        {
            var json = BoardSpin.ComputeJson(new Random(seed));
            var steps = SpinResultReader.Parse(json)!.animDataList!;

            Assert.Null(SpinResultReader.Check(steps, 42));
            // Only the last step lacks clears; the loop below relies on each earlier one having
            // them.
            Assert.Null(steps[^1].clearDict);
            Assert.InRange(steps.Count, 1, BoardSpin.MaxClearSteps + 1);
            for (var i = 0; i + 1 < steps.Count; i++)
            {
                var (cur, next) = (steps[i], steps[i + 1]);
                // Ingot cells stay on the board even when a clear group names them, so they count
                // as survivors.
                var ingots = cur.yuanBaoList!.Values.ToHashSet();
                var cleared = cur.clearDict!.Values.SelectMany(g => g).Where(q => !ingots.Contains(q)).ToHashSet();
                Assert.All(cur.clearDict.Values, g => Assert.True(g.Count >= 3 && g.All(q => cur.infoList![q] == cur.infoList[g[0]])));
                for (var c = 0; c < 6; c++)
                {
                    // Survivors keep their order and sink to the column's high end. If cells 8 and
                    // 10 of column 1 (7 to 13) clear, five remain and must fill cells 9 to 13 of
                    // the next step.
                    var survivors = Enumerable.Range(c * 7, 7).Where(q => !cleared.Contains(q)).Select(q => cur.infoList![q]).ToArray();
                    Assert.Equal(survivors, next.infoList!.Skip(c * 7 + 7 - survivors.Length).Take(survivors.Length));
                }
                cascades++;
            }
        }
        // Single-step spins skip the inner loop, so this proves that enough cascades were checked.
        Assert.True(cascades > 100, $"only {cascades} cascades in 300 spins");
    }

    [Fact]
    public async Task A_fight_request_gets_a_spin_result_and_a_lucky_draw_the_reel_targets()
    {
        await using var server = await DevGameServer.StartAsync(new GameServerOptions { SpinSeed = 7 });
        await using var client = await RawGameClient.ConnectAsync(server.Url, BuildConfig.Current.KeyMaskByte);
        await client.SendAsync(ProtoID.cs_login, new cs_login { type = GameAttr.GuestLoginType });
        // Reads past the login's replies, so the next message received answers the fight request.
        while ((await client.ReceiveAsync()).Id != ProtoID.sc_reward_list)
        {
        }

        await client.SendAsync(ProtoID.cs_fighting, new cs_fighting { level = 1 });
        var spin = await client.ReceiveAsync<sc_general>();
        await client.SendAsync(ProtoID.cs_lucky_draw, new cs_lucky_draw { type = 1, times = 3 });
        var draw = await client.ReceiveAsync<sc_lucky_draw>();

        Assert.Equal((uint)ProtoID.cs_fighting, spin.id);
        Assert.Null(SpinResultReader.Check(SpinResultReader.Parse(spin.value!)!.animDataList!, 42));
        Assert.Equal(3, draw.result!.Length);
        Assert.All(draw.result, t => Assert.InRange(t, 0, ReelDraw.Items - 1));
        // Each param entry is the gold for the result at the same index.
        Assert.Equal(draw.result.Select(ReelDraw.Gold), draw.param!);
    }
}
