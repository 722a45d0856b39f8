/// <summary>Where an <see cref="HttpResult"/> stands: a new record reads Processing, a delivered one Finished or Error.</summary>
public enum HttpResultState
{
    Processing = 0,
    Finished = 1,
    Error = 2,
}
