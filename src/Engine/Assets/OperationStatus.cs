namespace Engine.Assets;

/// <summary>Where an operation or handle stands.</summary>
public enum OperationStatus
{
    /// <summary>Not begun.</summary>
    None = 0,

    /// <summary>Begun and not done.</summary>
    Processing = 1,

    /// <summary>Done, with a result.</summary>
    Succeeded = 2,

    /// <summary>Done, with an error text.</summary>
    Failed = 3,
}
