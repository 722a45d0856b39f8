using System.Globalization;
using System.Text.Json;

namespace DevServer.Game;

/// <summary>
/// Computes one spin of the 7×6 tile board as the client plays it: a random board, then while runs of three or more
/// equal ordinary tiles stand in a row or a column, each run is a clear group; ingot tiles in a group survive, the
/// others vanish, and in each column the survivors fall to the bottom in order while new tiles fill the top. The
/// last step shows the board without groups. Positions are 0-based and column-major (q = (column − 1) × 7 + row − 1).
/// </summary>
public static class BoardSpin
{
    public const int Rows = 7;
    public const int Columns = 6;
    public const int Cells = Rows * Columns;

    /// <summary>The ordinary tile types the server deals: 2 to 7 (0 is the wild tile and 1 the Hu tile).</summary>
    public const int FirstType = 2;
    public const int TypeCount = 6;

    /// <summary>At most this many clear steps in one spin; the step after the last shows the board as it stands.</summary>
    public const int MaxClearSteps = 5;

    private const int RewardPerTile = 10;

    private static readonly JsonSerializerOptions _json = new() { IncludeFields = true, DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull };

    /// <summary>The spin result as the JSON text the board reads.</summary>
    public static string ComputeJson(Random random) => JsonSerializer.Serialize(Compute(random), _json);

    /// <summary>The steps of one spin.</summary>
    public static AnimDataListRoot Compute(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var board = new int[Cells];
        for (var q = 0; q < Cells; q++)
        {
            board[q] = Deal(random);
        }
        var steps = new List<AnimData>();
        for (var step = 0; ; step++)
        {
            var ingots = Ingots(random, board);
            var data = new AnimData
            {
                infoList = [.. board],
                yuanBaoList = ingots.Select((q, k) => (q, k)).ToDictionary(p => "y" + p.k.ToString(CultureInfo.InvariantCulture), p => p.q),
                rewardTypeList = [],
            };
            steps.Add(data);
            var groups = step < MaxClearSteps ? Runs(board) : [];
            if (groups.Count == 0)
            {
                break;
            }
            data.clearDict = groups.Select((g, k) => (g, k)).ToDictionary(p => "g" + p.k.ToString(CultureInfo.InvariantCulture), p => p.g);
            var cleared = new bool[Cells];
            foreach (var q in groups.SelectMany(g => g).Where(q => !ingots.Contains(q)))
            {
                cleared[q] = true;
            }
            data.totalReward = cleared.Count(c => c) * RewardPerTile;
            board = Cascade(random, board, cleared);
        }
        return new AnimDataListRoot { animDataList = steps };
    }

    /// <summary>Every horizontal and vertical run of three or more equal ordinary types, each a group in board order.</summary>
    public static List<List<int>> Runs(int[] board)
    {
        var groups = new List<List<int>>();
        for (var c = 0; c < Columns; c++)
        {
            Collect(groups, board, Enumerable.Range(0, Rows).Select(r => c * Rows + r).ToArray());
        }
        for (var r = 0; r < Rows; r++)
        {
            Collect(groups, board, Enumerable.Range(0, Columns).Select(c => c * Rows + r).ToArray());
        }
        return groups;
    }

    /// <summary>The next board: per column the survivors keep their order at the bottom and new tiles fill the top.</summary>
    public static int[] Cascade(Random random, int[] board, bool[] cleared)
    {
        var next = new int[Cells];
        for (var c = 0; c < Columns; c++)
        {
            var row = Rows - 1;
            for (var r = Rows - 1; r >= 0; r--)
            {
                if (!cleared[c * Rows + r])
                {
                    next[c * Rows + row--] = board[c * Rows + r];
                }
            }
            for (; row >= 0; row--)
            {
                next[c * Rows + row] = Deal(random);
            }
        }
        return next;
    }

    private static void Collect(List<List<int>> groups, int[] board, int[] line)
    {
        var start = 0;
        for (var i = 1; i <= line.Length; i++)
        {
            if (i < line.Length && board[line[i]] == board[line[start]])
            {
                continue;
            }
            if (i - start >= 3 && board[line[start]] >= FirstType)
            {
                groups.Add(line[start..i].ToList());
            }
            start = i;
        }
    }

    private static List<int> Ingots(Random random, int[] board)
    {
        // One or two ordinary tiles of the board carry an ingot.
        var ingots = new List<int>();
        if (!board.Any(t => t >= FirstType))
        {
            return ingots;
        }
        for (var n = 1 + random.Next(2); ingots.Count < n;)
        {
            var q = random.Next(Cells);
            if (board[q] >= FirstType && !ingots.Contains(q))
            {
                ingots.Add(q);
            }
        }
        return ingots;
    }

    // Mostly ordinary tiles, now and then a wild or a Hu tile.
    private static int Deal(Random random) => random.Next(40) switch
    {
        0 => 0,
        1 => 1,
        _ => FirstType + random.Next(TypeCount),
    };
}
