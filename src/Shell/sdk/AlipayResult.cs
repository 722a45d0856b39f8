namespace sdk;

/// <summary>The payment SDK's result record, filled from JSON by member name; members it lacks are ignored.</summary>
public class AlipayResult
{
    /// <summary>The client result code ("9000" success, "6001" cancelled, ...).</summary>
    public string? resultStatus;

    public string? result;

    public string? memo;
}
