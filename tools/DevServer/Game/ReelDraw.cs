namespace DevServer.Game;

/// <summary>The reel of the lucky draw: how many items it has and what each stands for.</summary>
public static class ReelDraw
{
    /// <summary>Items on the reel; a draw's targets are 0 to <see cref="Items"/> − 1.</summary>
    public const int Items = 10;

    /// <summary>The gold an item shows: even items a gold amount, odd ones a picture (-1).</summary>
    public static int Gold(int item) => item % 2 == 0 ? (item + 1) * 50 : -1;
}
